/*
 * Drives two simulated hands through the in-process library and checks the HandInfo records that
 * come back. Rig connects the hands, the engine, the session and the pinned buffers. A test sets
 * poses or fires triggers on First and Second, calls Step for one frame, and then reads entries 0
 * and 1 of Hands. Step writes to the same buffer each time, so a record needed later has to be
 * copied first.
 */
using Tavitrack.Simulated;
using Tavitrack.Tests.Support;

namespace Tavitrack.Tests.Simulated;

/// <summary>The simulated pair through the library's hands entry point, as the application calls it.</summary>
public class SimulatedPairTests
{
    private const int W = 640, H = 480;

    private sealed class Rig
    {
        public readonly SimulatedHand First = new(), Second = new();
        /// <summary>
        /// The library gets bare addresses, so these arrays must not move. The length has to match
        /// the 2 that Step passes.
        /// </summary>
        public readonly Pinned<HandInfo> Hands = new(2);
        public readonly Pinned<Session> Session = Pinned<Session>.Of(Tavitrack.Records.Session.CreateDefault(orientation: 3));
        public readonly InProcessTaviTrackLibrary Library;
        /// <summary>
        /// An address is no reference to the garbage collector, so this field keeps the frame alive
        /// after the constructor has handed its address over.
        /// </summary>
        private readonly Pinned<Rgba32> _frame = new(W * H);

        public Rig()
        {
            Session.Value.enabled_features = SimulatedFixture.AllFeatures;
            // With both smoothings at 0 a record should show the current pose and trigger at once,
            // which the tests that take a single step rely on.
            Session.Value.smoothing_controller = 0;
            Session.Value.gesture_smoothing_controller = 0;
            Library = new InProcessTaviTrackLibrary(new SimulatedEngine(First, Second));
            Library.SetResolution(W, H);
            Library.SetFrameArray(_frame.Address);
        }

        public int Step() => Library.ProcessFrameHands(Hands.Address, 2, Session.Address);

        /// <summary>
        /// Returns a reference into the buffer, not a copy, so what it shows changes with the next
        /// step.
        /// </summary>
        public ref GestureInfo Gesture(int entry) => ref Hands.Items[entry].gesture_info;
    }

    [Fact]
    public void Each_hand_keeps_its_entry_through_a_crossing_one_leaving_and_one_entering()
    {
        var rig = new Rig();
        var timeline = HandTimeline.Parse("""
            0    pose x=0.25 gesture=open hand=right
            0    hand 2 pose x=0.75 gesture=pinch hand=left
            2    pose x=0.75
            2    hand 2 pose x=0.25
            2.5  pose hidden=yes
            3    pose hidden=no
            """);
        var player = new TimelinePlayer(timeline, rig.First, loop: false, second: rig.Second);
        var seen = new List<string>();
        for (var t = 0.0; t <= 3.5; t += 0.1)
        {
            // The first frame advances by 0 so that the start of the timeline is seen too.
            player.Advance(t == 0 ? 0 : 0.1);
            // The count stays 2 while the first hand is hidden; its entry says NO_HAND instead of
            // being dropped or filled by the other hand.
            Assert.Equal(2, rig.Step());
            var x0 = rig.Hands.Items[0].tracking_info.palm_center.x;
            var x1 = rig.Hands.Items[1].tracking_info.palm_center.x;
            // "-" is an empty entry and "?" the wrong hand, so swapped entries would show up in
            // the result as "??".
            var first = rig.Gesture(0).tavi_class == (int)TaviClass.NO_HAND ? "-" : rig.Gesture(0).is_right == 1 ? "R" : "?";
            var second = rig.Gesture(1).tavi_class == (int)TaviClass.NO_HAND ? "-" : rig.Gesture(1).is_right == 0 ? "L" : "?";
            // Positions are compared only when both hands are there.
            seen.Add(first + second + (first + second == "RL" ? (x0 < x1 ? "<" : ">") : ""));
        }

        // Right hand left of the left one, then past it, gone, and back: each always in its own entry.
        var runs = string.Join(" ", seen.Where((s, i) => i == 0 || s != seen[i - 1]));
        // Equal neighbours are merged, so the exact frame of a change does not matter. The hands
        // meet at x=0.5 after 1 s, and the first one is hidden from 2.5 to 3 s.
        Assert.Equal("RL< RL> -L RL>", runs);
    }

    [Fact]
    public void Both_hands_report_their_own_gestures_and_triggers_in_the_same_frame()
    {
        var rig = new Rig();
        rig.First.Pose = HandPose.Default.WithGesture(TaviGestureContinuous.CLOSED_HAND_GESTURE) with { X = 0.3f };
        rig.Second.Pose = HandPose.SecondDefault.WithGesture(TaviGestureContinuous.POINTER_GESTURE);
        rig.First.Fire(TaviGestureTrigger.GRAB_GESTURE);
        rig.Second.Fire(TaviGestureTrigger.SWIPE_UP);
        rig.Step();

        Assert.Equal(
            ((int)TaviGestureContinuous.CLOSED_HAND_GESTURE, (int)TaviGestureTrigger.GRAB_GESTURE, 1),
            (rig.Gesture(0).tavi_gesture_continuous, rig.Gesture(0).tavi_gesture_trigger, rig.Gesture(0).is_right));
        Assert.Equal(
            ((int)TaviGestureContinuous.POINTER_GESTURE, (int)TaviGestureTrigger.SWIPE_UP, 0),
            (rig.Gesture(1).tavi_gesture_continuous, rig.Gesture(1).tavi_gesture_trigger, rig.Gesture(1).is_right));
        // Each record is a whole hand of its own: box, contour and skeleton where that hand is.
        var (box0, box1) = (rig.Hands.Items[0].tracking_info.bounding_box, rig.Hands.Items[1].tracking_info.bounding_box);
        // Both edges are compared, so the boxes may overlap but must lie in the order of the
        // hands.
        Assert.True(box0.top_left.x + box0.width < box1.top_left.x + box1.width && box0.top_left.x < box1.top_left.x);
        Assert.True(rig.Hands.Items[1].tracking_info.skeleton.confidence > 0.9f);
        Assert.NotEqual(default, rig.Hands.Items[1].tracking_info.contour_points[0]);
    }

    [Fact]
    public void A_caller_of_ProcessFrame_sees_entry_0_and_the_second_hand_loses_nothing_it_was_not_asked_for()
    {
        var rig = new Rig();
        rig.Second.Pose = HandPose.SecondDefault;
        rig.Step();
        // Copies the record, to compare it with what the call for one hand returns for the same
        // unchanged pose.
        var pair = rig.Hands.Items[0];

        var one = Pinned<HandInfo>.Of(default);
        rig.Second.Fire(TaviGestureTrigger.CLICK);
        rig.Library.ProcessFrame(one.Address, rig.Session.Address);
        // Comparing raw bytes covers every field, including ones added to the record later.
        Assert.True(Bytes(pair).SequenceEqual(Bytes(one.Value)));

        // A trigger fired while only one hand was asked for is not reported later.
        rig.Step();
        Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, rig.Gesture(1).tavi_gesture_trigger);
        Assert.Equal(0, rig.Gesture(1).is_right);
    }

    /// <summary>
    /// ToArray copies the bytes out, since the span points at the parameter, which ends with the
    /// call.
    /// </summary>
    private static byte[] Bytes(HandInfo hand) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<HandInfo>(in hand)).ToArray();
}
