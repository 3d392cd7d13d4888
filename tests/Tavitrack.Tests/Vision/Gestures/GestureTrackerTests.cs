using System.Globalization;
using System.Numerics;
using Tavitrack.Vision.Gestures;

using static Tavitrack.Tests.Vision.SyntheticHands;

namespace Tavitrack.Tests.Vision.Gestures;

/// <summary>
/// The gesture rules as functions of landmark sequences: each script runs at 25 and at 60 frames a second and must
/// give the same triggers, since every rule is by time.
/// </summary>
public class GestureTrackerTests
{
    private const int W = 640, H = 480;

    private sealed record Result(double Time, TaviClass Class, TaviGestureContinuous Continuous, TaviGestureTrigger Trigger);

    /// <summary>
    /// Landmark sets at their times, through the pose reader and the tracker as the engine runs them; a frame
    /// without landmarks is one in which the hand was not found.
    /// </summary>
    private static List<Result> Run(IEnumerable<(double Time, Vector3[]? Landmarks)> frames, float smoothing = Session.DefaultGestureSmoothing)
    {
        var tracker = new GestureTracker();
        var results = new List<Result>();
        foreach (var (t, lm) in frames)
        {
            if (lm is null)
            {
                results.Add(new Result(t, TaviClass.NO_HAND, TaviGestureContinuous.NO_GESTURE, tracker.Lost(t)));
                continue;
            }

            var pose = HandPoseReader.Read(lm, tracker.RawPose == PoseReading.Pinch);
            var (cls, cont, trig) = tracker.Update(pose, Palm(lm), W, H, t, smoothing);
            results.Add(new Result(t, cls, cont, trig));
        }
        return results;
    }

    /// <summary>The palm centre as the engine reports it: x right, y up, 0 to 1 across the image.</summary>
    private static Vector2 Palm(Vector3[] lm)
    {
        var c = (lm[0] + lm[5] + lm[9] + lm[13] + lm[17]) / 5;
        return new Vector2(c.X / W, 1 - c.Y / H);
    }

    private static string[] Triggers(List<Result> r) =>
        r.Where(x => x.Trigger != TaviGestureTrigger.NO_GESTURE).Select(x => x.Trigger.ToString()).ToArray();

    /// <summary>"open 0.5, pinch 0.2, gap 0.1, open 0.5": shapes held for seconds; a gap is time without a tracked frame.</summary>
    private static IEnumerable<(double, Vector3[]?)> Poses(string script, double fps)
    {
        var frame = 0;
        var end = 0.0;
        foreach (var step in script.Split(", "))
        {
            var parts = step.Split(' ');
            end += double.Parse(parts[1], CultureInfo.InvariantCulture);
            var lm = parts[0] == "gap" ? null : RightPalm(Enum.Parse<Shape>(parts[0], ignoreCase: true));
            for (; frame / fps < end - 1e-9; frame++)
            {
                if (lm is not null)
                {
                    yield return (frame / fps, lm);
                }
            }
        }
    }

    public static TheoryData<string, string[]> PoseScripts => new()
    {
        { "open 0.5, pinch 0.2, open 0.5", ["CLICK"] },
        { "open 0.5, pinch 1, open 0.5", ["PICK", "DROP"] },
        { "open 0.5, closedpinch 1, open 0.5", ["PICK", "DROP"] },
        // Shorter than a pose must hold: noise.
        { "open 0.5, pinch 0.05, open 0.5", [] },
        { "open 0.5, fist 0.05, open 0.5", [] },
        // A resting hand: half-bent fingers, thumb near the index.
        { "open 0.5, relaxed 1, open 0.5", [] },
        { "relaxed 2", [] },
        { "open 0.5, fist 0.6, open 0.5", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        // Closing slowly passes through half-bent fingers.
        { "open 0.5, relaxed 0.3, fist 0.6, open 0.5", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        // The open hand was not held: no grab, so no release.
        { "fist 0.5, open 0.1, fist 0.6, open 0.5", [] },
        // A hand that comes into view closed has made no gesture.
        { "fist 0.5, open 0.5", [] },
        // A pointing or pinching hand that closes grabs nothing.
        { "pointing 0.5, fist 0.5, pointing 0.5, fist 0.5", [] },
        { "open 0.5, pinch 0.2, fist 0.6, open 0.5", [] },
        // A fist opened only to pointing is not released yet.
        { "open 0.5, fist 0.5, pointing 0.5", ["GRAB_GESTURE"] },
        { "open 0.5, fist 0.5, pointing 0.5, open 0.5", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        { "open 0.5, v 0.5, open 0.5, pointing 0.5, open 0.5", [] },
        { "open 0.5, pinch 0.2, open 0.5, pinch 1, open 0.5, fist 0.6, open 0.5", ["CLICK", "PICK", "DROP", "GRAB_GESTURE", "RELEASE_GESTURE"] },
        // A short loss of the hand keeps the pinch: one pick and its drop, not two clicks.
        { "open 0.5, pinch 0.3, gap 0.15, pinch 0.4, open 0.5", ["PICK", "DROP"] },
        { "open 0.5, fist 0.4, gap 0.15, open 0.5", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        // Gone for half a second: the hand starts afresh, as if first seen.
        { "open 0.5, fist 0.4, gap 0.5, open 0.5", ["GRAB_GESTURE"] },
        { "open 0.5, pinch 0.2, gap 0.5, open 0.5", [] },
    };

    [Theory]
    [MemberData(nameof(PoseScripts))]
    public void PosesHeldForTheirTimeGiveEachTriggerOnce(string script, string[] expected)
    {
        foreach (var fps in new[] { 25.0, 60.0 })
        {
            Assert.True(expected.SequenceEqual(Triggers(Run(Poses(script, fps)))),
                $"{fps} fps: [{string.Join(", ", Triggers(Run(Poses(script, fps))))}], expected [{string.Join(", ", expected)}]");
        }
    }

    [Theory]
    [InlineData("open 0.5, fist 0.15, open 0.5")]
    [InlineData("open 0.5, fist 0.12, open 0.12, fist 0.12, open 0.12, fist 0.12, open 0.5")]
    public void GrabAndReleaseNeverComeCloserThanThePairTime(string script)
    {
        foreach (var fps in new[] { 25.0, 60.0 })
        {
            var grabs = Run(Poses(script, fps)).Where(r => r.Trigger is TaviGestureTrigger.GRAB_GESTURE or TaviGestureTrigger.RELEASE_GESTURE).ToList();
            // A quick closing is still a grab, and its release waits: every grab gets its release.
            Assert.Equal(TaviGestureTrigger.GRAB_GESTURE, grabs[0].Trigger);
            Assert.Equal(TaviGestureTrigger.RELEASE_GESTURE, grabs[^1].Trigger);
            for (var i = 1; i < grabs.Count; i++)
            {
                Assert.NotEqual(grabs[i - 1].Trigger, grabs[i].Trigger);
                Assert.True(grabs[i].Time - grabs[i - 1].Time >= GestureTracker.PairSeconds - 1e-9,
                    $"{fps} fps: {grabs[i - 1].Trigger} at {grabs[i - 1].Time:F3} s, {grabs[i].Trigger} at {grabs[i].Time:F3} s");
            }
        }
    }

    [Theory]
    // At the default smoothing a pose counts after it has held ~0.1 s, at any frame rate; without smoothing at once.
    [InlineData(25, 0.65f, 0.1)]
    [InlineData(60, 0.65f, 0.1)]
    [InlineData(60, 0f, 0)]
    public void APoseCountsOnceItHasHeldItsTime(double fps, float smoothing, double hold)
    {
        var r = Run(Poses("open 0.5, fist 0.5", fps), smoothing);
        var closed = r.First(x => x.Continuous == TaviGestureContinuous.CLOSED_HAND_GESTURE).Time - 0.5;
        // The first frame of the fist stands for a frame's time too.
        Assert.InRange(closed, hold - 1 / fps - 1e-6, hold + 1e-6);
    }

    [Fact]
    public void ContinuousGestureAndClassFollowTheHeldPose()
    {
        var r = Run(Poses("open 0.5, pinch 0.2, pinch 0.8, fist 0.5, pointing 0.5, v 0.5, relaxed 0.5", 30));
        (TaviClass, TaviGestureContinuous) At(double t) => r.Last(x => x.Time <= t + 1e-9) is var x ? (x.Class, x.Continuous) : default;
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE), At(0.4));
        Assert.Equal((TaviClass.PINCH_GESTURE, TaviGestureContinuous.OPEN_PINCH_GESTURE), At(0.7));
        // After the pick the pinch is held.
        Assert.Equal((TaviClass.PINCH_GESTURE, TaviGestureContinuous.HOLD_GESTURE), At(1.4));
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.CLOSED_HAND_GESTURE), At(1.9));
        Assert.Equal((TaviClass.POINTER_GESTURE, TaviGestureContinuous.POINTER_GESTURE), At(2.4));
        // No code fits a V or a resting hand.
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.NO_GESTURE), At(2.9));
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.NO_GESTURE), At(3.4));
    }

    private static double Ease(double u) => (1 - Math.Cos(Math.PI * Math.Clamp(u, 0, 1))) / 2;

    /// <summary>A leg of a path: from its start, <paramref name="by"/> (image shares, x right, y up) over the seconds from <paramref name="t0"/>.</summary>
    private static Vector2 Leg(double t, double t0, double seconds, Vector2 by) => by * (float)Ease((t - t0) / seconds);

    /// <summary>A leg at an even pace.</summary>
    private static Vector2 Steady(double t, double t0, double seconds, Vector2 by) => by * (float)Math.Clamp((t - t0) / seconds, 0, 1);

    /// <summary>Paths of the palm, image shares from the middle of the image, over 5 s; the hand rests before and after.</summary>
    private static readonly Dictionary<string, Func<double, Vector2>> Paths = new()
    {
        ["right"] = t => Leg(t, 0.5, 0.5, new(0.4f, 0)),
        ["left"] = t => Leg(t, 0.5, 0.5, new(-0.4f, 0)),
        ["up"] = t => Leg(t, 0.5, 0.5, new(0, 0.4f)),
        ["down"] = t => Leg(t, 0.5, 0.5, new(0, -0.4f)),
        // A quarter of the image and a little more, slightly off the axis.
        ["short tilted right"] = t => Leg(t, 0.5, 0.5, new(0.28f, 0.08f)),
        ["right and back"] = t => Leg(t, 0.5, 0.45, new(0.4f, 0)) + Leg(t, 0.95, 0.45, new(-0.4f, 0)),
        ["wind-up and left"] = t => Leg(t, 0.5, 0.15, new(0.05f, 0)) + Leg(t, 0.65, 0.45, new(-0.4f, 0)),
        ["right twice"] = t => new Vector2(-0.3f, 0) + Leg(t, 0.5, 0.5, new(0.3f, 0)) + Leg(t, 1.6, 0.5, new(0.3f, 0)),
        ["too short"] = t => Leg(t, 0.5, 0.3, new(0.15f, 0)),
        ["too slow"] = t => Leg(t, 0.5, 2, new(0.4f, 0)),
        ["diagonal"] = t => Leg(t, 0.5, 0.5, new(0.35f, 0.3f)),
        ["circle"] = t =>
        {
            var a = 2 * Math.PI * Math.Clamp((t - 0.5) / 1.2, 0, 1);
            return new Vector2((float)(0.2 * (Math.Cos(a) - 1)), (float)(0.2 * Math.Sin(a) * W / H));
        },
        ["arc"] = t =>
        {
            var a = Math.PI * Math.Clamp((t - 0.5) / 0.7, 0, 1);
            return new Vector2((float)(0.25 * (1 - Math.Cos(a))), (float)(0.25 * Math.Sin(a) * W / H));
        },
        ["caret"] = t => Leg(t, 0.5, 0.4, new(0.2f, 0.25f)) + Leg(t, 0.9, 0.4, new(0.2f, -0.25f)),
        ["steep caret"] = t => Leg(t, 0.5, 0.4, new(0.1f, 0.35f)) + Leg(t, 0.9, 0.4, new(0.1f, -0.35f)),
        ["tick"] = t => Leg(t, 0.5, 0.2, new(0.05f, -0.1f)) + Leg(t, 0.7, 0.45, new(0.22f, 0.45f)),
        ["zigzag"] = t => Leg(t, 0.5, 0.3, new(0.3f, 0)) + Leg(t, 0.8, 0.3, new(-0.15f, 0.25f)) + Leg(t, 1.1, 0.3, new(0.3f, 0)),
        // Slow and long: 0.6 of the image in 3 s, half of it in 2 s.
        ["slow sweep left"] = t => new Vector2(0.3f, 0) + Steady(t, 0.5, 3, new(-0.6f, 0)),
        ["slow sweep up"] = t => new Vector2(0, -0.3f) + Steady(t, 0.5, 2, new(0, 0.5f)),
        // A hand finding its place: slow and not that far; or far but dawdling.
        ["slow reposition"] = t => Steady(t, 0.5, 2, new(0.3f, 0)),
        ["dawdle"] = t => new Vector2(-0.3f, 0) + Steady(t, 0.5, 4.5, new(0.6f, 0)),
        ["slow circle"] = t =>
        {
            var a = 2 * Math.PI * Math.Clamp((t - 0.5) / 3.5, 0, 1);
            return new Vector2((float)(0.25 * (Math.Cos(a) - 1) + 0.125), (float)(0.25 * Math.Sin(a) * W / H));
        },
        ["slow caret"] = t => new Vector2(-0.3f, -0.2f) + Steady(t, 0.5, 1.5, new(0.3f, 0.45f)) + Steady(t, 2, 1.5, new(0.3f, -0.45f)),
        // Out of the image: quickly, slowly but far, drifting, or resting by the edge before the hand is lost.
        ["out right"] = t => Leg(t, 0.5, 0.5, new(0.6f, 0)),
        ["out left"] = t => Leg(t, 0.5, 0.5, new(-0.6f, 0)),
        ["out up"] = t => Leg(t, 0.5, 0.5, new(0, 0.6f)),
        ["out down"] = t => Leg(t, 0.5, 0.5, new(0, -0.6f)),
        ["slow out left"] = t => new Vector2(0.35f, 0) + Steady(t, 0.5, 4, new(-0.8f, 0)),
        ["drift out right"] = t => new Vector2(0.1f, 0) + Steady(t, 0.5, 4, new(0.4f, 0)),
        ["rest by the edge"] = t => new Vector2(0.4f, 0) + Steady(t, 1.5, 0.2, new(0.06f, 0)),
    };

    /// <summary>The palm near an edge (within this of it, image shares) is where a hand is lost as it leaves.</summary>
    private const float LostNearEdge = 0.05f;

    /// <summary>
    /// A hand of one shape moving along a path; frames whose time falls in <paramref name="lost"/>, and those whose
    /// palm is within <see cref="LostNearEdge"/> of the image's edge or past it, are not tracked.
    /// </summary>
    private static IEnumerable<(double, Vector3[]?)> Moving(Shape shape, string path, double fps, (double From, double To)? lost = null)
    {
        // The palm in the middle of the image.
        var hand = Transform(RightPalm(shape), 0.8f, new Vector2(20, -96));
        for (var i = 0; i / fps < 5; i++)
        {
            var t = i / fps;
            var d = Paths[path](t);
            var lm = Transform(hand, 1, new Vector2(d.X * W, -d.Y * H));
            var palm = Palm(lm);
            var outside = MathF.Min(MathF.Min(palm.X, 1 - palm.X), MathF.Min(palm.Y, 1 - palm.Y)) <= LostNearEdge;
            yield return (t, outside || (lost is { } l && t >= l.From && t < l.To) ? null : lm);
        }
    }

    public static TheoryData<string, string, string[]> Strokes => new()
    {
        { "open", "right", ["SWIPE_RIGHT"] },
        { "open", "left", ["SWIPE_LEFT"] },
        { "pointing", "up", ["SWIPE_UP"] },
        { "pointing", "down", ["SWIPE_DOWN"] },
        { "open", "short tilted right", ["SWIPE_RIGHT"] },
        // The way back, and a wind-up before, are no swipes of their own.
        { "open", "right and back", ["SWIPE_RIGHT"] },
        { "open", "wind-up and left", ["SWIPE_LEFT"] },
        { "pointing", "right twice", ["SWIPE_RIGHT", "SWIPE_RIGHT"] },
        { "open", "too short", [] },
        { "open", "too slow", [] },
        { "open", "diagonal", [] },
        { "pointing", "circle", [] },
        { "pointing", "arc", [] },
        { "pointing", "caret", [] },
        { "pointing", "steep caret", [] },
        { "pointing", "tick", [] },
        { "pointing", "zigzag", [] },
        { "open", "slow sweep left", ["SWIPE_LEFT"] },
        { "pointing", "slow sweep up", ["SWIPE_UP"] },
        { "open", "slow reposition", [] },
        { "open", "dawdle", [] },
        { "pointing", "slow circle", [] },
        { "pointing", "slow caret", [] },
        // Only an open or a pointing hand swipes.
        { "fist", "right", [] },
        { "pinch", "right", ["PICK"] },
        { "relaxed", "left", [] },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void StraightQuickStrokesAreSwipesAndOtherPathsAreNone(string shape, string path, string[] expected)
    {
        foreach (var fps in new[] { 25.0, 60.0 })
        {
            var got = Triggers(Run(Moving(Enum.Parse<Shape>(shape, ignoreCase: true), path, fps)));
            Assert.True(expected.SequenceEqual(got), $"{fps} fps: [{string.Join(", ", got)}], expected [{string.Join(", ", expected)}]");
        }
    }

    [Theory]
    [InlineData("open", "out right", "SWIPE_RIGHT")]
    [InlineData("open", "out left", "SWIPE_LEFT")]
    [InlineData("pointing", "out up", "SWIPE_UP")]
    [InlineData("pointing", "out down", "SWIPE_DOWN")]
    [InlineData("open", "slow out left", "SWIPE_LEFT")]
    [InlineData("open", "drift out right", null)]
    [InlineData("open", "rest by the edge", null)]
    [InlineData("fist", "out right", null)]
    public void AStrokeThatCarriesTheHandOutOfTheImageSwipesWhenTheHandIsLost(string shape, string path, string? expected)
    {
        foreach (var fps in new[] { 25.0, 60.0 })
        {
            var frames = Moving(Enum.Parse<Shape>(shape, ignoreCase: true), path, fps).ToList();
            var results = Run(frames);
            var got = Triggers(results);
            Assert.True((expected is null ? [] : new[] { expected }).SequenceEqual(got), $"{fps} fps: [{string.Join(", ", got)}]");
            if (expected is not null)
            {
                // Decided in the first frame without the hand, not when it comes back.
                var firstLost = frames.FindIndex(f => f.Item2 is null);
                Assert.Equal(firstLost, results.FindIndex(r => r.Trigger != TaviGestureTrigger.NO_GESTURE));
            }
        }
    }

    [Fact]
    public void AHandThatComesBackAfterSwipingOutSwipesNoMore()
    {
        // Out to the right, gone 0.2 s, then back the way it went: the return is no swipe of its own.
        var hand = Transform(RightPalm(Shape.Open), 0.8f, new Vector2(20, -96));
        var frames = Enumerable.Range(0, 75).Select(i => i / 25.0).Select(t =>
        {
            var x = t < 1.0 ? Leg(t, 0.5, 0.5, new(0.6f, 0)).X : 0.6f - Leg(t, 1.2, 0.5, new(0.6f, 0)).X;
            return (t, t is >= 0.9 and < 1.2 ? null : Transform(hand, 1, new Vector2(x * W, 0)));
        });
        Assert.Equal(["SWIPE_RIGHT"], Triggers(Run(frames)));
    }

    [Theory]
    // Lost mid-stroke for 0.15 s the stroke goes on; for 0.3 s it is cut and each part is too short.
    [InlineData(0.15, new[] { "SWIPE_RIGHT" })]
    [InlineData(0.3, new string[0])]
    public void AStrokeGoesOnAcrossAShortLossOfTheHand(double seconds, string[] expected)
    {
        foreach (var fps in new[] { 25.0, 60.0 })
        {
            var got = Triggers(Run(Moving(Shape.Open, "right", fps, (0.65, 0.65 + seconds))));
            Assert.True(expected.SequenceEqual(got), $"{fps} fps: [{string.Join(", ", got)}]");
        }
    }
}
