/*
 * Runs the engine with its default precision on real pictures and holds the hand it reports
 * against MediaPipe's recorded results. The video test keeps one engine for all frames and so
 * covers tracking; the photo test gives a new engine a single frame; the hard-frame test reuses
 * one engine but clears the hand with a grey frame before each picture. In all three, session and
 * hand info are passed by reference to ProcessFrame, and the outcome is read from the hand info
 * afterwards. A tavi_class of NO_HAND means that nothing was found.
 */
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

public class RealHandTests
{
    [VideoModelFact]
    public void VideoIsTrackedInEveryFrameCloseToMediaPipe()
    {
        var file = RealHands.Video;
        var (w, h) = RealHands.Probe(file);
        using var doc = RealHands.Reference();
        var frames = doc.RootElement.GetProperty("video").GetProperty("frames").EnumerateArray().ToArray();
        // The engine reads the time through the lambda, so the test decides how much passes
        // between frames: 1 / 25 s, however long the processing takes.
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = RealHands.DefaultSession();
        var hand = HandInfo.CreateInitial();
        var n = 0;
        // Frame numbers are collected instead of failing at once, so a failure names every frame
        // concerned.
        var missed = new List<int>();
        var wrongSide = new List<int>();
        var palmSide = 0;
        double total = 0, worst = 0;
        foreach (var frame in RealHands.Frames(file))
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            // The reference is looked up by frame number, so n has to advance for each decoded
            // frame, also when no hand was found.
            var reference = RealHands.Hands(frames[n].GetProperty("hands"));
            if (hand.gesture_info.tavi_class == (int)TaviClass.NO_HAND)
            {
                missed.Add(n);
            }
            else if (reference.Length > 0)
            {
                // Only the first reference hand is compared, unlike in the tests on single
                // pictures, which take the nearest.
                var e = RealHands.JointError(hand, reference[0].Landmarks, w, h);
                total += e;
                worst = Math.Max(worst, e);
                // MediaPipe names the hand as in a mirror: "Left" is a right hand.
                if ((hand.gesture_info.is_right != 0) != (reference[0].Label == "Left"))
                {
                    wrongSide.Add(n);
                }

                if (hand.gesture_info.hand_side == (int)HandSide.Palmside)
                {
                    palmSide++;
                }
            }
            n++;
            t += 1 / 25.0;
        }
        Assert.Equal(325, n);
        Assert.Empty(missed);
        Assert.Empty(wrongSide);
        // The video shows the palm throughout.
        Assert.Equal(n, palmSide);
        // The landmarks carry the hand from frame to frame: the detector is needed only to find it.
        Assert.True(engine.DetectorRuns <= 3, $"detector ran {engine.DetectorRuns} times");
        // Dividing by all frames is right only because the assertions above have passed: palmSide
        // equals n only if every frame had both a found hand and a reference hand, and so added an
        // error to the total.
        var mean = total / n;
        Console.WriteLine($"video: mean joint error {mean:P2} of the image, worst frame {worst:P2}, detector runs {engine.DetectorRuns}, palm side {palmSide}");
        Assert.True(mean <= 0.01, $"mean joint error {mean:P2} of the image's larger side");
    }

    [ModelTheory]
    [InlineData("pointing.jpg", HandSide.None)]
    [InlineData("index_half_curled.jpg", HandSide.None)]
    [InlineData("fist.jpg", HandSide.None)]
    [InlineData("two_open_hands_back.jpg", HandSide.Backside)]
    public void PhotoHandIsFoundWhereMediaPipeFindsOne(string name, HandSide side)
    {
        var file = Path.Combine(RealHands.Folder, name);
        var (w, h) = RealHands.Probe(file);
        using var doc = RealHands.Reference();
        var reference = RealHands.Hands(doc.RootElement.GetProperty("images").GetProperty(name));
        // A single frame is processed, so the clock can stand still.
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = RealHands.DefaultSession();
        var hand = HandInfo.CreateInitial();
        engine.ProcessFrame(RealHands.Frames(file).First(), w, h, ref session, ref hand);

        Assert.NotEqual((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        // One hand is tracked: it must be one of MediaPipe's.
        var nearest = reference.MinBy(r => RealHands.JointError(hand, r.Landmarks, w, h))!;
        var error = RealHands.JointError(hand, nearest.Landmarks, w, h);
        Console.WriteLine($"{name}: joint error {error:P2}, is_right {hand.gesture_info.is_right} (MediaPipe {nearest.Label} {nearest.Score}), side {hand.gesture_info.hand_side}");
        Assert.True(error <= 0.01, $"{name}: joint error {error:P2}");
        // Where MediaPipe itself is unsure of the hand, its label is no reference.
        if (nearest.Score >= 0.8f)
        {
            Assert.Equal(nearest.Label == "Left", hand.gesture_info.is_right != 0);
        }

        // None in the test data means that the side is not checked for this photo, not that the
        // engine should report None.
        if (side != HandSide.None)
        {
            Assert.Equal((int)side, hand.gesture_info.hand_side);
        }
    }

    /// <summary>
    /// Darkened, low-contrast and backlit frames made from the shared ones, each run from scratch after a grey
    /// frame as MediaPipe's reference was: a hand exactly where MediaPipe finds one, and the same hand.
    /// </summary>
    [ModelFact]
    public void HardFramesFromScratchGiveAHandExactlyWhereMediaPipeFindsOne()
    {
        var folder = Path.Combine(RealHands.Folder, "detector");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "mediapipe-reference.json")));
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = RealHands.DefaultSession();
        var hand = HandInfo.CreateInitial();
        var grey = Enumerable.Repeat(new Rgba32(128, 128, 128), 640 * 480).ToArray();
        var disagreements = new List<string>();
        // Both counts serve the check at the end that the pictures themselves are a meaningful
        // mix.
        int frames = 0, withHand = 0;
        foreach (var entry in doc.RootElement.GetProperty("images").EnumerateObject())
        {
            engine.ProcessFrame(grey, 640, 480, ref session, ref hand);
            // Without this check a hand left over from the previous picture could pass for one
            // found in the next.
            Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
            t += 0.04;

            var file = Path.Combine(folder, entry.Name);
            var (w, h) = RealHands.Probe(file);
            // Read after the grey frame, so that a detector run spent on that one is not counted.
            // The picture itself must then cost exactly one run, which shows that the hand came
            // from detection and not from tracking.
            var runs = engine.DetectorRuns;
            engine.ProcessFrame(RealHands.Frames(file).First(), w, h, ref session, ref hand);
            t += 0.04;
            Assert.Equal(runs + 1, engine.DetectorRuns);

            var reference = RealHands.Hands(entry.Value);
            var found = hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;
            frames++;
            withHand += reference.Length > 0 ? 1 : 0;
            // The comparison with 0 binds tighter than the inequality, so this reads found !=
            // (reference.Length > 0) and catches both a missed hand and an invented one.
            if (found != reference.Length > 0)
            {
                disagreements.Add($"{entry.Name}: {(found ? "a hand" : "no hand")}, MediaPipe {reference.Length}");
            }
            else if (found)
            {
                var error = reference.Min(r => RealHands.JointError(hand, r.Landmarks, w, h));
                Console.WriteLine($"{entry.Name}: joint error {error:P3}");
                // A hand in the wrong place is no agreement either: beyond 1 % from the nearest
                // reference hand the picture is listed with the others, and the loop goes on.
                if (error > 0.01)
                {
                    disagreements.Add($"{entry.Name}: joint error {error:P2} from MediaPipe's nearest hand");
                }
            }
        }
        // Guards against a reference that proves little: with too few pictures, or with a hand in
        // all or hardly any of them, an empty list of disagreements would say nothing about one of
        // the two cases.
        Assert.True(frames >= 10 && withHand >= 6 && withHand < frames, $"{frames} frames, {withHand} with a hand");
        Assert.Empty(disagreements);
    }
}
