/*
 * Checks how the scene turns clock time into frame times and fixed steps. Tests choose a frame
 * length, run frames through TestScene and compare the counts and durations that the engine
 * reports.
 */
namespace Engine.Tests.Timing;

public class FrameTimeTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float FixedDelta;

        public override void FixedUpdate()
        {
            Steps++;
            // Read inside FixedUpdate, the delta is the fixed step of 0.02 and not the frame's own
            // length.
            FixedDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// The steps are the total time divided by 0.02: 10 × 0.01 s gives 5, 60 frames of 1/60 s give
    /// 50, and 4 × 0.05 s gives 10, with several steps in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.02, 10, 10)]
    [InlineData(0.01, 10, 5)]
    [InlineData(1.0 / 60.0, 60, 50)]
    [InlineData(0.05, 4, 10)]
    public void Fixed_steps_follow_the_elapsed_time(double frame, int frames, int expectedSteps)
    {
        var t = new TestScene(frame);
        var counter = t.Scene.CreateObject("c").AddComponent<FixedCounter>();

        t.Frames(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(0.02f, counter.FixedDelta);
    }

    [Fact]
    public void A_stalled_frame_counts_as_the_maximum_and_runs_a_bounded_number_of_steps()
    {
        var t = new TestScene(5.0);
        var counter = t.Scene.CreateObject("c").AddComponent<FixedCounter>();

        t.Frames(1);

        Assert.True(t.Scene.Time.IsRunningSlowly);
        Assert.Equal(1f / 3f, t.Scene.Time.DeltaTime);
        Assert.Equal(5f, t.Scene.Time.UnscaledDeltaTime);
        // The 5 seconds are capped at 1/3, and 0.3333 / 0.02 = 16.67 leaves 16 whole steps.
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void Frame_durations_are_exact_in_single_precision_and_utc_follows_the_clock()
    {
        var t = new TestScene(0.025);
        t.Frames(3);

        Assert.Equal(0.025f, t.Scene.Time.DeltaTime);
        Assert.Equal(3, t.Scene.Time.FrameCount);
        // Three frames of 25 ms.
        Assert.Equal(75, t.Scene.Time.UtcNow.Millisecond);
    }
}
