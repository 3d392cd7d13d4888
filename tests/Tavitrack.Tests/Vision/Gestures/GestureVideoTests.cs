using System.Globalization;
using Tavitrack.Vision.Gestures;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Gestures;

/// <summary>
/// Gestures on real hand pixels through the whole engine at each video's own 25 fps clock: the finger-spelling
/// video as free movement, and the photographs slid across a larger plain frame by ffmpeg.
/// </summary>
public sealed class GestureVideoTests : IDisposable
{
    private const double Fps = 25;
    private readonly string _dir = Directory.CreateTempSubdirectory("gesture-videos-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Every frame's gesture fields, frame i at i / fps s: null where no hand was found, unless that frame
    /// reports the stroke that took the hand away.
    /// </summary>
    private static List<GestureInfo?> Track(string file, double fps = Fps)
    {
        var (w, h) = RealHands.Probe(file);
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = Session.CreateDefault(orientation: 3);
        session.enabled_features.gestures = 1;
        var hand = HandInfo.CreateInitial();
        var frames = new List<GestureInfo?>();
        foreach (var frame in RealHands.Frames(file))
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            var lost = hand.gesture_info.tavi_class == (int)TaviClass.NO_HAND;
            frames.Add(lost && hand.gesture_info.tavi_gesture_trigger == (int)TaviGestureTrigger.NO_GESTURE ? null : hand.gesture_info);
            t += 1 / fps;
        }
        return frames;
    }

    private static List<(int Frame, TaviGestureTrigger Trigger)> Triggers(List<GestureInfo?> frames) =>
        frames.Select((g, i) => (i, (TaviGestureTrigger)(g?.tavi_gesture_trigger ?? -1)))
            .Where(x => x.Item2 != TaviGestureTrigger.NO_GESTURE).ToList();

    [VideoModelFact]
    public void TheSpellingVideoFiresNoTriggerAndReadsItsLetters()
    {
        var frames = Track(RealHands.Video);
        var triggers = Triggers(frames);
        Console.WriteLine("spelling video triggers: " + (triggers.Count == 0 ? "none" : string.Join(", ", triggers.Select(x => $"{x.Trigger} at frame {x.Frame}"))));

        var pairs = triggers.Where(x => x.Trigger is TaviGestureTrigger.GRAB_GESTURE or TaviGestureTrigger.RELEASE_GESTURE).ToList();
        for (var i = 1; i < pairs.Count; i++)
        {
            Assert.True((pairs[i].Frame - pairs[i - 1].Frame) / Fps >= GestureTracker.PairSeconds,
                $"{pairs[i - 1].Trigger} at frame {pairs[i - 1].Frame}, {pairs[i].Trigger} at frame {pairs[i].Frame}");
        }

        // Letters and fists, nothing open, nothing pinched: nobody means a trigger here.
        Assert.Empty(triggers);
        void Reads(TaviGestureContinuous expected, int from, int to)
        {
            for (var i = from; i <= to; i++)
            {
                Assert.True(frames[i]?.tavi_gesture_continuous == (int)expected, $"frame {i}: {(TaviGestureContinuous?)frames[i]?.tavi_gesture_continuous}, expected {expected}");
            }
        }

        Reads(TaviGestureContinuous.POINTER_GESTURE, 135, 160); // the index up
        Reads(TaviGestureContinuous.NO_GESTURE, 60, 80); // the little finger up
        Reads(TaviGestureContinuous.NO_GESTURE, 89, 91); // a V
        Reads(TaviGestureContinuous.CLOSED_HAND_GESTURE, 100, 118);
        Reads(TaviGestureContinuous.CLOSED_HAND_GESTURE, 215, 250); // the fingertips down on the thumb
    }

    /// <summary>Where the photograph's top-left corner is at time t (ffmpeg expressions), and for how long.</summary>
    private static readonly Dictionary<string, (string X, string Y, double Seconds)> Paths = new()
    {
        // 45 % of the frame in 0.6 s after 0.6 s at rest.
        ["right"] = ("60+324*S", "220", 2.2),
        ["left"] = ("384-324*S", "220", 2.2),
        ["up"] = ("255", "400-324*S", 2.2),
        ["down"] = ("255", "76+324*S", 2.2),
        // Round a circle of 0.42 of the frame in 1.6 s, at about the speed of the straight slides.
        ["circle"] = ("255+150*cos(2*PI*C)", "220+150*sin(2*PI*C)", 3.0),
        // Up and down again while moving right: two legs ~50° from the horizontal.
        ["caret"] = ("60+324*K", "350-200*(1-abs(2*K-1))", 2.4),
    };

    /// <summary>Makes the sliding video; <paramref name="hidden"/> is an ffmpeg condition on t while the photo is away.</summary>
    private string Slide(string photo, string path, string? hidden = null)
    {
        var (x, y, seconds) = Paths[path];
        string Expr(string e) => e.Replace("S", "clip((t-0.6)/0.6,0,1)", StringComparison.Ordinal)
            .Replace("C", "clip((t-0.6)/1.6,0,1)", StringComparison.Ordinal).Replace("K", "clip((t-0.6)/0.8,0,1)", StringComparison.Ordinal);
        // The open hand is the left one of the two-hands photograph.
        var (file, fit) = photo == "open" ? ("two_open_hands_back.jpg", "crop=340:382:0:0,scale=250:281") : ("pointing.jpg", "scale=210:280");
        var output = Path.Combine(_dir, $"{photo}-{path}.mkv");
        var d = seconds.ToString(CultureInfo.InvariantCulture);
        var enable = hidden is null ? "" : $":enable='not({hidden})'";
        TestData.Run(TestData.Ffmpeg, "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=0xCABEB0:s=720x720:r=25:d={d}",
            "-loop", "1", "-framerate", "25", "-i", Path.Combine(RealHands.Folder, file),
            "-filter_complex", $"[1]{fit},format=rgba[p];[0][p]overlay=x='{Expr(x)}':y='{Expr(y)}':shortest=1:eval=frame{enable},format=yuv444p",
            "-t", d, "-c:v", "ffv1", output);
        return output;
    }

    [VideoModelTheory]
    [InlineData("pointing", "right", "SWIPE_RIGHT")]
    [InlineData("pointing", "left", "SWIPE_LEFT")]
    [InlineData("pointing", "up", "SWIPE_UP")]
    [InlineData("pointing", "down", "SWIPE_DOWN")]
    [InlineData("open", "right", "SWIPE_RIGHT")]
    [InlineData("open", "left", "SWIPE_LEFT")]
    [InlineData("open", "up", "SWIPE_UP")]
    [InlineData("open", "down", "SWIPE_DOWN")]
    [InlineData("pointing", "circle", null)]
    [InlineData("open", "circle", null)]
    [InlineData("pointing", "caret", null)]
    [InlineData("open", "caret", null)]
    public void ASlidingPhotoSwipesOnceInItsDirectionAndNotAlongACurve(string photo, string path, string? swipe)
    {
        var frames = Track(Slide(photo, path));
        Assert.All(frames, g => Assert.NotNull(g));
        Assert.Equal(swipe is null ? [] : [swipe], Triggers(frames).Select(x => x.Trigger.ToString()));
    }

    [VideoModelFact]
    public void AHandHiddenForAFewFramesMidStrokeStillSwipes()
    {
        var frames = Track(Slide("pointing", "right", hidden: "between(t,0.83,0.95)"));
        Assert.Equal([21, 22, 23], frames.Select((g, i) => (g, i)).Where(x => x.g is null).Select(x => x.i));
        Assert.Equal([(TaviGestureTrigger.SWIPE_RIGHT)], Triggers(frames).Select(x => x.Trigger));
    }

    /// <summary>
    /// The pointing photograph (240 × 320) on a grey 1280 × 720 video at 30 fps: at rest for 0.5 s, then sliding at
    /// 1,600 px/s; <paramref name="x"/> and <paramref name="y"/> are ffmpeg expressions of t for its top-left corner.
    /// </summary>
    private string SlideOut(string name, string x, string y, double seconds = 3)
    {
        var output = Path.Combine(_dir, $"slide-{name}.mkv");
        TestData.Run(TestData.Ffmpeg, "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c=gray:s=1280x720:r=30:d={seconds.ToString(CultureInfo.InvariantCulture)}",
            "-i", Path.Combine(RealHands.Folder, "pointing.jpg"), "-filter_complex", $"[1]scale=240:320[p];[0][p]overlay=x='{x}':y='{y}'",
            "-c:v", "ffv1", "-pix_fmt", "bgr0", output);
        return output;
    }

    [VideoModelTheory]
    [InlineData("right", "if(lt(t,0.5),520,520+(t-0.5)*1600)", "200", "SWIPE_RIGHT")]
    [InlineData("left", "if(lt(t,0.5),520,520-(t-0.5)*1600)", "200", "SWIPE_LEFT")]
    [InlineData("up", "520", "if(lt(t,0.5),200,200-(t-0.5)*1600)", "SWIPE_UP")]
    [InlineData("down", "520", "if(lt(t,0.5),200,200+(t-0.5)*1600)", "SWIPE_DOWN")]
    public void AStrokeThatCarriesTheHandOutOfTheImageSwipesOnceWhenTheHandIsLost(string name, string x, string y, string swipe)
    {
        var frames = Track(SlideOut(name, x, y), fps: 30);
        var trigger = Assert.Single(Triggers(frames));
        Assert.Equal(swipe, trigger.Trigger.ToString());
        // In the first frame without the hand, shown where the hand was last seen: by the edge it left.
        var lostAt = frames.FindIndex(g => g is null || g.Value.tavi_class == (int)TaviClass.NO_HAND);
        Assert.Equal(lostAt, trigger.Frame);
        Assert.True(frames.Skip(lostAt + 1).All(g => g is null), "the hand came back");
    }

    [VideoModelTheory]
    // The same stroke stopping inside the image, and a hand that drifts out at 150 px/s.
    [InlineData("inside", "if(lt(t,0.5),300,if(lt(t,0.8),300+(t-0.5)*1600,780))", "200", 3, "SWIPE_RIGHT")]
    [InlineData("drift", "if(lt(t,0.5),900,900+(t-0.5)*150)", "200", 5, null)]
    public void AStrokeInsideTheImageStillSwipesAndADriftOutDoesNot(string name, string x, string y, double seconds, string? swipe)
    {
        var frames = Track(SlideOut(name, x, y, seconds), fps: 30);
        Assert.Equal(swipe is null ? [] : [swipe], Triggers(frames).Select(t => t.Trigger.ToString()));
        if (name == "drift")
        {
            Assert.Contains(null, frames);
        }
    }
}
