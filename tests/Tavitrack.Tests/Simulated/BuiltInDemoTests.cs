/*
 * Plays the built-in demo timeline from start to end at 30 frames per second and records what the
 * simulated engine reports. The player moves two simulated hands, the engine turns them into
 * result records, and the loop collects the gestures, triggers, sides, warnings, flags and depths
 * seen. The assertions after the loop then require the demo to cover the whole range, so an edit
 * to the timeline that drops a gesture fails here.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

public class BuiltInDemoTests
{
    [Fact]
    public void Demo_shows_every_gesture_trigger_side_hand_edge_and_depth_in_about_a_minute_and_a_second_hand_for_a_few_seconds()
    {
        var timeline = HandTimeline.BuiltInDemo();
        Assert.InRange(timeline.Duration, 50, 75);

        var hand = new SimulatedHand();
        var second = new SimulatedHand();
        var player = new TimelinePlayer(timeline, hand, loop: false, second: second);
        using var engine = new SimulatedEngine(hand, second);
        // Entry 0 is the first hand and entry 1 the second; both are reused for each frame.
        var entries = new HandInfo[2];
        var secondFrames = 0;
        var secondTriggers = new List<int>();
        const int w = 640, h = 480;
        var frame = new Rgba32[w * h];
        var session = Session.CreateDefault(orientation: 3);
        session.enabled_features = SimulatedFixture.AllFeatures;
        var result = HandInfo.CreateInitial();
        const double dt = 1 / 30.0;

        var continuous = new HashSet<int>();
        var triggerFrames = new List<(int Frame, int Code)>();
        var sides = new HashSet<int>();
        var hands = new HashSet<int>();
        var warnings = new HashSet<int>();
        var flags = new HashSet<int>();
        float minDepth = 1, maxDepth = 0;
        // Runs 30 frames, one second, past the end. The player doesn't loop, so no trigger is
        // counted twice by starting over.
        int frames = (int)Math.Ceiling(timeline.Duration / dt) + 30;
        for (int i = 0; i < frames; i++)
        {
            // The first step is 0 so that the very start of the timeline is seen too.
            player.Advance(i == 0 ? 0 : dt);
            engine.ProcessFrameHands(frame, w, h, ref session, entries);
            result = entries[0];
            if (entries[1].gesture_info.tavi_class != (int)TaviClass.NO_HAND)
            {
                secondFrames++;
                Assert.Equal(0, entries[1].gesture_info.is_right);
                Assert.True(entries[1].tracking_info.palm_center.x > result.tracking_info.palm_center.x, "the second hand is right of the first");
            }

            if (entries[1].gesture_info.tavi_gesture_trigger > 0)
            {
                secondTriggers.Add(entries[1].gesture_info.tavi_gesture_trigger);
            }

            ref var g = ref result.gesture_info;
            continuous.Add(g.tavi_gesture_continuous);
            if (g.tavi_gesture_trigger > 0)
            {
                triggerFrames.Add((i, g.tavi_gesture_trigger));
            }

            warnings.Add(result.warning);
            flags.Add(session.flag);
            // A record without a hand would add its filler values to the sides and depths, so only
            // frames with a hand count.
            if (g.tavi_class != (int)TaviClass.NO_HAND)
            {
                sides.Add(g.hand_side);
                hands.Add(g.is_right);
                minDepth = MathF.Min(minDepth, result.tracking_info.depth_estimation);
                maxDepth = MathF.Max(maxDepth, result.tracking_info.depth_estimation);
            }
        }

        int[] allContinuous = [1, 2, 3, 4, 5];
        // The first argument is the superset: each of 1 to 5 must have been seen, and other values
        // such as -1 are allowed. The warnings below are checked the same way.
        Assert.Subset(continuous, allContinuous.ToHashSet());
        int[] expectedTriggers = [.. Enum.GetValues<TaviGestureTrigger>().Where(t => t != TaviGestureTrigger.NO_GESTURE).Select(t => (int)t).Order()];
        // Comparing sorted lists, not sets, means that each trigger must occur exactly once, in
        // any order.
        Assert.Equal(expectedTriggers, triggerFrames.Select(t => t.Code).Order());
        Assert.True(triggerFrames[0].Frame * dt < 10, $"first trigger at {triggerFrames[0].Frame * dt:0.0} s");
        for (int i = 1; i < triggerFrames.Count; i++)
        {
            // A trigger on frame 10 allows the next on frame 12 at the earliest.
            Assert.True(triggerFrames[i].Frame > triggerFrames[i - 1].Frame + 1, "two triggers on neighbouring frames");
        }

        Assert.Equal([0, 1], sides.Order());
        Assert.Equal([0, 1], hands.Order());
        Assert.Subset(warnings, new HashSet<int> { 1, 4, 5, 6 });
        Assert.Contains(0, warnings);
        Assert.Equal([0, 2000], flags.Order());
        // Smoothing approaches the ends without quite reaching them.
        Assert.InRange(minDepth, 0, 0.01f);
        Assert.InRange(maxDepth, 0.99f, 1);
        // At 30 frames per second this is about 120 to 180 frames with the second hand in view.
        Assert.InRange(secondFrames * dt, 4, 6);
        // The second hand clicks exactly once and does nothing else that triggers.
        Assert.Equal([(int)TaviGestureTrigger.CLICK], secondTriggers);
    }
}
