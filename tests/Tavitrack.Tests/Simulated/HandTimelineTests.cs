/*
 * Checks the text format of hand timelines and its playback. HandTimeline.Parse turns lines of a
 * time, a command and its arguments into keyframes and events, Sample and SampleSecond read a pose
 * at a time, and TimelinePlayer passes poses, triggers and the battery state on to SimulatedHand
 * objects. Sampling can be asked for any time in any order. A player instead keeps its time
 * between calls of Advance, and a fired trigger waits in the hand until TryTakeTrigger takes it,
 * so the order of steps matters in the player tests.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

public class HandTimelineTests
{
    [Theory]
    [InlineData("0 pose x=0.5\nabc pose x=1", 2, "expected a time in seconds, found 'abc'")]
    [InlineData("-1 pose x=0.5", 1, "expected a time in seconds, found '-1'")]
    [InlineData("0 pose x=0.5\n\n# note\n2 pose x=1\n1.5 trigger click", 5, "time 1.5 is before the previous time 2")]
    [InlineData("0 jump", 1, "unknown command 'jump' (expected pose, trigger or battery)")]
    [InlineData("0", 1, "expected pose, trigger, battery or hand after the time")]
    [InlineData("0 hand 3 pose x=1", 1, "hand needs 1 or 2 and then pose or trigger")]
    [InlineData("0 hand 2", 1, "hand needs 1 or 2 and then pose or trigger")]
    [InlineData("0 hand 2 battery on", 1, "battery is no hand's own: write it without hand")]
    [InlineData("0 hand 2 jump", 1, "unknown command 'jump' (expected pose, trigger or battery)")]
    [InlineData("0 pose gesture=wave", 1, "unknown gesture 'wave'")]
    [InlineData("0 pose gesture=NO_GESTURE", 1, "unknown gesture 'NO_GESTURE'")]
    [InlineData("0 trigger wave", 1, "unknown trigger gesture 'wave'")]
    [InlineData("0 trigger 1", 1, "unknown trigger gesture '1'")]
    [InlineData("0 trigger CLICK,PICK", 1, "unknown trigger gesture 'CLICK,PICK'")]
    [InlineData("0 trigger", 1, "trigger needs exactly one gesture name")]
    [InlineData("0 battery maybe", 1, "battery needs on or off")]
    [InlineData("0 pose x", 1, "expected key=value, found 'x'")]
    [InlineData("0 pose x=", 1, "expected key=value, found 'x='")]
    [InlineData("0 pose x=left", 1, "x needs a number, found 'left'")]
    [InlineData("0 pose y=NaN", 1, "y needs a number, found 'NaN'")]
    [InlineData("0 pose colour=red", 1, "unknown pose setting 'colour'")]
    [InlineData("0 pose side=front", 1, "side must be palm or back, found 'front'")]
    [InlineData("0 pose hand=both", 1, "hand must be left or right, found 'both'")]
    public void Damaged_timeline_is_refused_with_line_and_reason(string text, int line, string reason)
    {
        var e = Assert.Throws<TimelineFormatException>(() => HandTimeline.Parse(text));
        Assert.Equal((line, reason), (e.Line, e.Reason));
        Assert.Equal($"line {line}: {reason}", e.Message);
        // TryParse must fail on the same texts, with a null timeline and the exception's own
        // message as the error.
        Assert.False(HandTimeline.TryParse(text, out var none, out var error));
        Assert.Null(none);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Pose_lines_change_only_what_they_name_and_the_hand_moves_smoothly_between_them()
    {
        // A key left out keeps its value from the pose line before, so the line at 2 s still has
        // y=0.3, distance=0.5, the left hand and closed fingers. Two lines may share a time; only
        // a step back in time is refused.
        var timeline = HandTimeline.Parse("""
            # comment line
            0    pose x=0.2 y=0.3 distance=0.5 hand=left gesture=closed   # trailing comment
            2    pose x=0.6 side=back
            2    trigger SWIPE_RIGHT
            3    pose hand=right rotation=90
            3.5  battery on
            """);

        // The duration is the time of the last line of any kind, here the battery event, though
        // the last keyframe is at 3 s.
        Assert.Equal(3.5, timeline.Duration);
        Assert.Equal(3, timeline.Keyframes.Count);
        var second = timeline.Keyframes[1].Pose;
        Assert.Equal((0.6f, 0.3f, 0.5f, false, HandSide.Backside), (second.X, second.Y, second.Distance, second.IsRight, second.Side));
        Assert.Equal(1f, second.Curls.Middle);
        // The text gives rotation in degrees, the pose holds radians.
        Assert.Equal(MathF.PI / 2, timeline.Keyframes[2].Pose.Rotation, 5);

        // Second 1 is halfway between the keyframes at 0 and 2, where easing has covered half the
        // way: x is (0.2 + 0.6) / 2 = 0.4, and the turn from palm to back has reached a tilt of a
        // quarter turn.
        var middle = timeline.Sample(1);
        Assert.Equal(0.4f, middle.X, 5);
        Assert.Equal(MathF.PI / 2, middle.Tilt, 5);
        // Linear motion would give 0.2 + 0.4 * 0.25 = 0.3 here, so a smaller x shows the slow
        // start.
        Assert.True(timeline.Sample(0.5).X < 0.3f, "eased, not linear");
        // Left or right cannot be blended, so it stays as it was until the next keyframe's time is
        // reached.
        Assert.False(timeline.Sample(2.9).IsRight);
        Assert.True(timeline.Sample(3).IsRight);
        // Outside the timeline the nearest end pose holds.
        Assert.Equal(0.2f, timeline.Sample(-1).X);
        Assert.Equal(0.6f, timeline.Sample(99).X);
        Assert.Equal(
            [new TimelineEvent(2, TimelineEventKind.Trigger, TaviGestureTrigger.SWIPE_RIGHT, false), new TimelineEvent(3.5, TimelineEventKind.Battery, TaviGestureTrigger.NO_GESTURE, true)],
            timeline.Events);
    }

    [Fact]
    public void Second_hand_is_out_of_view_until_its_first_line_and_plays_its_own_lines_and_triggers()
    {
        // A line without a hand prefix belongs to the first hand, the same as "hand 1", so each
        // hand gets two keyframes here.
        var timeline = HandTimeline.Parse("""
            0    pose x=0.3
            1    hand 2 pose gesture=pinch y=0.4
            2    hand 2 pose x=0.9
            2    hand 2 trigger CLICK
            2    trigger GRAB_GESTURE
            3    hand 1 pose x=0.4
            """);

        Assert.Equal(3, timeline.Duration);
        Assert.Equal(2, timeline.Keyframes.Count);
        Assert.Equal(2, timeline.SecondKeyframes.Count);
        Assert.True(timeline.SampleSecond(0.99).Hidden);
        var first = timeline.SampleSecond(1);
        // Keys the line leaves out come from the second hand's own default: an open left hand on the right.
        Assert.Equal((false, false, HandPose.SecondDefault.X, 0.4f), (first.Hidden, first.IsRight, first.X, first.Y));
        Assert.Equal(0.9f, timeline.SampleSecond(5).X);
        Assert.Equal(0.4f, timeline.Sample(5).X);
        Assert.True(HandTimeline.Parse("0 pose x=0.3").SampleSecond(0).Hidden);

        var (hand, second) = (new SimulatedHand(), new SimulatedHand());
        var player = new TimelinePlayer(timeline, hand, loop: false, second: second);
        // One long step passes both triggers at 2 s, and each must land in its own hand.
        player.Advance(2.5);
        Assert.Equal((TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.CLICK), (Take(hand), Take(second)));
        Assert.Equal(timeline.SampleSecond(2.5), second.Pose);

        static TaviGestureTrigger Take(SimulatedHand h) => h.TryTakeTrigger(out var t) ? t : TaviGestureTrigger.NO_GESTURE;
    }

    [Fact]
    public void Player_fires_each_event_once_per_pass_and_loops()
    {
        var timeline = HandTimeline.Parse("0 trigger click\n0 pose x=0\n1 trigger grab\n2 pose x=1\n2 battery on");
        var hand = new SimulatedHand();
        var player = new TimelinePlayer(timeline, hand);
        var fired = new List<TaviGestureTrigger>();
        // Takes out whatever the step fired, in a loop, so that two triggers from one step would
        // both be recorded.
        void Step(double dt)
        {
            player.Advance(dt);
            while (hand.TryTakeTrigger(out var t))
            {
                fired.Add(t);
            }
        }

        Step(0);
        Step(0.5);
        Assert.Equal(timeline.Sample(0.5).X, hand.Pose.X);
        Step(0.5);
        Step(0.5);
        // The steps add up to 1.5 s. The grab lies exactly on the end of one step and the start of
        // the next, and must still fire only once.
        Assert.Equal([TaviGestureTrigger.CLICK, TaviGestureTrigger.GRAB_GESTURE], fired);
        Assert.False(hand.SaveBattery);

        // From 1.5 s this runs to 2.25 s, past the duration of 2, and wraps to 0.25. The battery
        // event on the very end must fire before the wrap, and the click at 0 fires again after
        // it.
        Step(0.75);
        Assert.True(hand.SaveBattery);
        Assert.Equal(0.25, player.Time, 6);
        Assert.Equal([TaviGestureTrigger.CLICK, TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.CLICK], fired);

        player.Loop = false;
        // Without looping the player stops at the end and holds the last pose. The only trigger
        // left on the way is the grab at 1 s, which makes four.
        Step(10);
        Assert.Equal(2, player.Time);
        Assert.Equal(1f, hand.Pose.X);
        Assert.Equal(4, fired.Count);
    }
}
