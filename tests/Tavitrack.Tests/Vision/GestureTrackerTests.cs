/*
 * Runs synthetic landmark sets through HandPoseReader and GestureTracker at a fixed frame rate and
 * checks the class, continuous gesture and trigger of each frame. Parse and Hold turn a script
 * such as "open 10, pinch 6" into frames of still hands, Moving makes frames of a hand in motion,
 * and Run plays either through a fresh tracker, so no state passes from one run to the next.
 * OneEuroTests checks the smoothing filter by itself, for steadiness at rest and for lag in
 * motion.
 */
using System.Numerics;
using Tavitrack.Vision;
using static Tavitrack.Tests.Vision.SyntheticHands;

namespace Tavitrack.Tests.Vision;

public class GestureTrackerTests
{
    /// <summary>
    /// Scripts count frames, so this sets their length in time: 6 frames are 0.2 s, 30 are 1 s.
    /// </summary>
    private const double Fps = 30;

    /// <summary>Runs landmark sets through the pose reader and the tracker, one frame each, as the engine does.</summary>
    private static List<(TaviClass Class, TaviGestureContinuous Continuous, TaviGestureTrigger Trigger)> Run(
        IEnumerable<Vector3[]> frames, float smoothing = Session.DefaultGestureSmoothing)
    {
        var tracker = new GestureTracker();
        var results = new List<(TaviClass, TaviGestureContinuous, TaviGestureTrigger)>();
        var t = 0.0;
        foreach (var lm in frames)
        {
            // The reader is told whether the tracker was in a pinch after the frame before, so the
            // pose has to be read before Update changes that state.
            var pose = HandPoseReader.Read(lm, tracker.Pose == HandPose.Pinch);
            // Landmarks are in pixels with y down, the tracker takes shares of the image with y
            // up: a y of 120 becomes 1 - 120 / 480 = 0.75.
            var palm = new Vector2(lm[9].X / 640, 1 - lm[9].Y / 480);
            results.Add(tracker.Update(pose, palm, 640, 480, t, smoothing));
            t += 1 / Fps;
        }
        return results;
    }

    /// <summary>
    /// Every frame is the same array, so code that takes these frames must not change them in
    /// place.
    /// </summary>
    private static IEnumerable<Vector3[]> Hold(Shape shape, int frames) => Enumerable.Repeat(RightPalm(shape), frames);

    /// <summary>
    /// Repeats are kept, so a trigger that lasted two frames would appear twice and fail the
    /// comparison.
    /// </summary>
    private static TaviGestureTrigger[] Triggers(List<(TaviClass, TaviGestureContinuous, TaviGestureTrigger Trigger)> r) =>
        r.Select(x => x.Trigger).Where(x => x != TaviGestureTrigger.NO_GESTURE).ToArray();

    public static TheoryData<string, string[]> Sequences => new()
    {
        // Thumb and index close and open quickly (0.2 s).
        { "open 10, pinch 6, open 10", ["CLICK"] },
        // Close and stay closed (1 s), then open.
        { "open 10, pinch 30, open 10", ["PICK", "DROP"] },
        { "open 10, fist 10, open 10", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        // A fist opened only to pointing is not released yet.
        { "open 10, fist 10, pointing 10", ["GRAB_GESTURE"] },
        { "open 10, fist 10, pointing 10, open 10", ["GRAB_GESTURE", "RELEASE_GESTURE"] },
        { "open 30", [] },
        // A hand that comes into view already closed has made no gesture.
        { "fist 10", [] },
        { "fist 10, open 10", [] },
        { "pointing 30", [] },
        { "open 10, pinch 6, open 10, pinch 30, open 10, fist 10, open 10", ["CLICK", "PICK", "DROP", "GRAB_GESTURE", "RELEASE_GESTURE"] },
    };

    /// <summary>
    /// Steps are split at a comma and a space, and a shape name that does not exist throws. "open
    /// 10, pinch 6" gives 16 frames.
    /// </summary>
    private static IEnumerable<Vector3[]> Parse(string script) => script.Split(", ").SelectMany(step =>
    {
        var parts = step.Split(' ');
        return Hold(Enum.Parse<Shape>(parts[0], ignoreCase: true), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    });

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EachGestureGivesOneTriggerForExactlyOneFrame(string script, string[] expected)
    {
        var r = Run(Parse(script));
        Assert.Equal(expected, Triggers(r).Select(t => t.ToString()).ToArray());
    }

    [Fact]
    public void ContinuousGestureAndClassFollowThePose()
    {
        // Open fills frames 0 to 9, pinch 10 to 39, fist 40 to 49 and pointing 50 to 59. The two
        // pinch steps are one unbroken pinch of 30 frames.
        var r = Run(Parse("open 10, pinch 6, pinch 24, fist 10, pointing 10"));
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE), (r[9].Class, r[9].Continuous));
        // Only the fifth frame of the pinch, too early for a pick.
        Assert.Equal((TaviClass.PINCH_GESTURE, TaviGestureContinuous.OPEN_PINCH_GESTURE), (r[14].Class, r[14].Continuous));
        // After the pick the pinch is held.
        Assert.Equal((TaviClass.PINCH_GESTURE, TaviGestureContinuous.HOLD_GESTURE), (r[39].Class, r[39].Continuous));
        Assert.Equal((TaviClass.GRAB_GESTURE, TaviGestureContinuous.CLOSED_HAND_GESTURE), (r[49].Class, r[49].Continuous));
        Assert.Equal((TaviClass.POINTER_GESTURE, TaviGestureContinuous.POINTER_GESTURE), (r[59].Class, r[59].Continuous));
    }

    [Theory]
    // A one-frame fist in an open hand is noise at the usual gesture smoothing, a grab without smoothing.
    [InlineData(0.65f, new string[0])]
    [InlineData(0f, new[] { "GRAB_GESTURE", "RELEASE_GESTURE" })]
    public void GestureSmoothingFiltersBriefPoses(float smoothing, string[] expected)
    {
        var r = Run(Parse("open 10, fist 1, open 10"), smoothing);
        Assert.Equal(expected, Triggers(r).Select(t => t.ToString()).ToArray());
    }

    /// <summary>An open hand moving across the image at the given speed (image sizes per second).</summary>
    private static IEnumerable<Vector3[]> Moving(Vector2 velocity, int frames)
    {
        var open = RightPalm(Shape.Open);
        for (var i = 0; i < frames; i++)
        {
            // Worked out from the frame number, not added up, so rounding errors do not grow. A
            // speed of 2.5 moves the hand 0.083 of the image per frame.
            var d = velocity * (float)(i / Fps);
            // Velocity has y up and pixels have y down, hence the minus sign.
            yield return Transform(open, 0.6f, new Vector2(d.X * 640, -d.Y * 480) + new Vector2(-150, 0));
        }
    }

    [Theory]
    [InlineData(2.5f, 0f, "SWIPE_RIGHT")]
    [InlineData(-2.5f, 0f, "SWIPE_LEFT")]
    [InlineData(0f, 2.5f, "SWIPE_UP")]
    [InlineData(0f, -2.5f, "SWIPE_DOWN")]
    public void FastPalmMovesAreSwipes(float vx, float vy, string swipe)
    {
        // The resting frames use the same scale and offset as the first moving frame; a jump
        // between them would itself look like a fast move. The six moving frames cover 5 / 30 *
        // 2.5 = 0.42 of the image.
        var frames = Hold(Shape.Open, 5).Select(lm => Transform(lm, 0.6f, new Vector2(-150, 0)))
            .Concat(Moving(new Vector2(vx, vy), 6)).ToList();
        var r = Run(frames);
        // One swipe for the whole move, not one for each fast frame.
        Assert.Equal([swipe], Triggers(r).Select(t => t.ToString()).ToArray());
    }

    [Fact]
    public void SlowOrDiagonalMovesAreNoSwipes()
    {
        // This covers about 0.32 of the image width, but at a fifth of the speed of the swipes
        // above.
        Assert.Empty(Triggers(Run(Moving(new Vector2(0.5f, 0), 20))));
        // Fast on both axes, but neither one leads, so there is no direction to report.
        Assert.Empty(Triggers(Run(Moving(new Vector2(2f, 2f), 8))));
    }
}

public class OneEuroTests
{
    private static double Jitter(float strength)
    {
        // The filter is a struct that keeps its state between calls, so it has to stay in one
        // variable; filtering a copy would lose the history.
        var f = default(OneEuro);
        // The fixed seed gives every strength the same noise, so only the smoothing differs
        // between two results.
        var rng = new Random(5);
        double sum = 0;
        for (var i = 0; i < 300; i++)
        {
            // The input is 100 px with noise of up to 2 px either way.
            var y = f.Filter(100 + (float)(rng.NextDouble() - 0.5) * 4, 1 / 30f, OneEuro.MinCutoff(strength), 0.02f);
            // Leaves out the start, while the filter is still settling.
            if (i > 30)
            {
                sum += Math.Abs(y - 100);
            }
        }
        return sum / 270;
    }

    [Fact]
    public void StrongerSmoothingSteadiesAStillHand()
    {
        var light = Jitter(0.15f);
        var strong = Jitter(0.9f);
        Assert.True(strong < light / 3, $"jitter {strong:F3} px at 0.9 against {light:F3} px at 0.15");
    }

    [Fact]
    public void AMovingHandIsFollowedWithoutLastingLag()
    {
        var f = default(OneEuro);
        float y = 0;
        for (var i = 0; i <= 30; i++)
        {
            // The input rises 10 px a frame and ends at 300. A one euro filter raises its cutoff
            // with speed, so the output may trail by one frame's step at most, and must not
            // overshoot.
            y = f.Filter(i * 10f, 1 / 30f, OneEuro.MinCutoff(0.15f), 0.02f);
        }

        Assert.InRange(y, 290f, 300f);
    }
}
