/*
 * Checks the values the engine reports, apart from how they fit the picture: gesture classes,
 * sides, warnings, depth, switched features, triggers, the battery flag, smoothing and image
 * orientation. Each test has its own fixture, sets the pose or session and steps frame by frame.
 * Hand, session and result live on in the fixture between steps, so the order of steps matters
 * where triggers, smoothing or switches are tested. Helpers at the end tell whether a feature's
 * fields are filled and compare whole results byte by byte.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

public class SimulatedEngineTests
{
    /// <summary>
    /// The last number is the closedness, from 0 for the open hand to 4 for the closed one. Pointer
    /// and the two pinch poses lie between, and the pinch poses share both class and state.
    /// </summary>
    [Theory]
    [InlineData(TaviGestureContinuous.OPEN_HAND_GESTURE, TaviClass.GRAB_GESTURE, 0)]
    [InlineData(TaviGestureContinuous.CLOSED_HAND_GESTURE, TaviClass.GRAB_GESTURE, 4)]
    [InlineData(TaviGestureContinuous.POINTER_GESTURE, TaviClass.POINTER_GESTURE, 3)]
    [InlineData(TaviGestureContinuous.OPEN_PINCH_GESTURE, TaviClass.PINCH_GESTURE, 1)]
    [InlineData(TaviGestureContinuous.HOLD_GESTURE, TaviClass.PINCH_GESTURE, 1)]
    public void Finger_curls_give_the_class_gesture_and_closedness(TaviGestureContinuous gesture, TaviClass cls, int state)
    {
        var f = new SimulatedFixture();
        ref var g = ref f.Step(HandPose.Default.WithGesture(gesture)).gesture_info;
        Assert.Equal(((int)cls, (int)gesture, state), (g.tavi_class, g.tavi_gesture_continuous, g.state));
        // No trigger was fired, so holding a pose must not produce one by itself.
        Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, g.tavi_gesture_trigger);
    }

    /// <summary>
    /// Tilt is in radians: values near 0 show the palm, values near half a turn the back, whichever
    /// way the hand turned. The left and right hand must give the same answer.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, HandSide.Palmside)]
    [InlineData(true, 3.1f, HandSide.Backside)]
    [InlineData(false, 0.5f, HandSide.Palmside)]
    [InlineData(false, -2.5f, HandSide.Backside)]
    public void Tilt_decides_the_side_and_the_pose_the_hand(bool right, float tilt, HandSide side)
    {
        var f = new SimulatedFixture();
        ref var g = ref f.Step(HandPose.Default with { IsRight = right, Tilt = tilt }).gesture_info;
        Assert.Equal(((int)side, right ? 1 : 0), (g.hand_side, g.is_right));
    }

    /// <summary>
    /// The upper, left and right edges each have a case with the hand still in view. Far enough
    /// out, at x 1.35 or y -0.5, the hand counts as not found, just like a hidden one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, false, Warning.NO_WARNING)]
    [InlineData(0.5f, 0.64f, false, Warning.WARNING_APPROACHING_UPPER_EDGE)]
    [InlineData(0.05f, 0.25f, false, Warning.WARNING_APPROACHING_LEFT_EDGE)]
    [InlineData(0.95f, 0.25f, false, Warning.WARNING_APPROACHING_RIGHT_EDGE)]
    [InlineData(1.35f, 0.25f, false, Warning.WARNING_HAND_NOT_FOUND)]
    [InlineData(0.5f, -0.5f, false, Warning.WARNING_HAND_NOT_FOUND)]
    [InlineData(0.5f, 0.25f, true, Warning.WARNING_HAND_NOT_FOUND)]
    public void Edges_and_leaving_the_image_raise_their_warning(float x, float y, bool hidden, Warning warning)
    {
        var f = new SimulatedFixture();
        ref var hand = ref f.Step(HandPose.Default with { X = x, Y = y, Hidden = hidden });
        Assert.Equal((int)warning, hand.warning);
        if (warning == Warning.WARNING_HAND_NOT_FOUND)
        {
            // A lost hand must give the initial result with only these three fields set. Comparing
            // all bytes also catches a stray value in a field that no other check reads.
            var expected = HandInfo.CreateInitial();
            expected.warning = (int)Warning.WARNING_HAND_NOT_FOUND;
            expected.gesture_info.tavi_gesture_continuous = (int)TaviGestureContinuous.NO_GESTURE;
            expected.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
            Assert.Equal(Bytes(expected), Bytes(hand));
        }
    }

    /// <summary>
    /// Depth equals distance from 0 to 1 and stays at 1 beyond that, so 1.8 still reports 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.45f)]
    [InlineData(1f, 1f)]
    [InlineData(1.8f, 1f)]
    public void Depth_runs_from_the_lens_to_arms_length(float distance, float depth)
    {
        var f = new SimulatedFixture();
        Assert.Equal(depth, f.Step(HandPose.Default with { Distance = distance, Y = 0.05f }).tracking_info.depth_estimation);
    }

    [Fact]
    public void Nearer_hand_is_drawn_and_reported_larger()
    {
        var f = new SimulatedFixture();
        // Both steps return a reference to the same result, so each height is read out before the
        // next step overwrites it.
        float far = f.Step(HandPose.Default with { Distance = 1 }).tracking_info.bounding_box.height;
        float near = f.Step(HandPose.Default with { Distance = 0.5f }).tracking_info.bounding_box.height;
        // Half the distance should roughly double the size; the range leaves room for a measured
        // box that does not scale exactly.
        Assert.InRange(near / far, 1.5f, 2.5f);
    }

    /// <summary>
    /// Feeds the theory and the loop over the other features, so a name added here also needs a
    /// case in Present and SetFeature.
    /// </summary>
    private static readonly string[] s_features = ["skeleton_3d", "gestures", "wrist_info", "finger_info", "contour"];

    public static TheoryData<string> FeatureNames() => [.. s_features];

    [Theory]
    [MemberData(nameof(FeatureNames))]
    public void Switched_off_feature_is_left_zero_from_the_next_frame(string feature)
    {
        var f = new SimulatedFixture();
        // A trigger lasts one frame, so one is fired before each of the two steps to give both the
        // same input.
        f.Hand.Fire(TaviGestureTrigger.CLICK);
        // Without ref this copies the whole result, which the second step would otherwise
        // overwrite.
        var on = f.Step();
        Assert.True(Present(on, feature));

        SetFeature(ref f.Session.enabled_features, feature, 0);
        f.Hand.Fire(TaviGestureTrigger.CLICK);
        var off = f.Step();

        Assert.False(Present(off, feature));
        // Switching one feature off must not empty another.
        foreach (var other in s_features.Where(o => o != feature))
        {
            Assert.True(Present(off, other), other);
        }

        // The box and the class belong to no feature and have to stay the same.
        Assert.Equal(on.tracking_info.bounding_box, off.tracking_info.bounding_box);
        Assert.Equal(on.gesture_info.tavi_class, off.gesture_info.tavi_class);
    }

    [Fact]
    public void Fast_mode_changes_nothing_visible()
    {
        var f = new SimulatedFixture();
        // A copy again, so that the two frames can be compared. With smoothing at 0, the repeated
        // pose leaves fast_mode as the only difference.
        var slow = f.Step(SimulatedFixture.Pose("pinch"));
        f.Session.enabled_features.fast_mode = 1;
        var fast = f.Step();
        Assert.Equal(Bytes(slow), Bytes(fast));
    }

    [Fact]
    public void Trigger_is_reported_for_exactly_one_frame_each_in_order()
    {
        var f = new SimulatedFixture();
        f.Step();
        f.Hand.Fire(TaviGestureTrigger.GRAB_GESTURE);
        f.Hand.Fire(TaviGestureTrigger.SWIPE_UP);

        // Both triggers were fired before the first of these four frames, yet each gets a frame of
        // its own: 4 for the grab, 1002 for the swipe, then -1 for none.
        int[] seen = [.. Enumerable.Range(0, 4).Select(_ => f.Step().gesture_info.tavi_gesture_trigger)];

        Assert.Equal([4, 1002, -1, -1], seen);
    }

    [Fact]
    public void Trigger_while_gestures_are_off_or_the_hand_is_lost_is_dropped()
    {
        var f = new SimulatedFixture();
        f.Session.enabled_features.gestures = 0;
        f.Hand.Fire(TaviGestureTrigger.CLICK);
        Assert.Equal(-1, f.Step().gesture_info.tavi_gesture_trigger);
        f.Hand.Fire(TaviGestureTrigger.PICK);
        f.Step(HandPose.Default with { Hidden = true });

        // Gestures are on and the hand is visible again. Had the click or the pick been kept
        // waiting, it would show up in this frame.
        f.Session.enabled_features.gestures = 1;
        Assert.Equal(-1, f.Step(HandPose.Default).gesture_info.tavi_gesture_trigger);
    }

    [Fact]
    public void Pose_drawn_into_the_frame_is_reported_until_forgotten()
    {
        var f = new SimulatedFixture();
        // The drawn pose and the current one differ on purpose: the engine has to report the drawn
        // 0.3 until the mark is cleared, then the current 0.7. It is called directly because Step
        // would also paint the current pose.
        f.Hand.MarkDrawn(HandPose.Default with { X = 0.3f });
        f.Hand.Pose = HandPose.Default with { X = 0.7f };
        f.Engine.ProcessFrame(f.Frame, f.Width, f.Height, ref f.Session, ref f.Result);
        Assert.Equal(0.3f, 1 - f.Result.tracking_info.skeleton.joints[0].x, 4);

        f.Hand.ClearDrawn();
        f.Engine.ProcessFrame(f.Frame, f.Width, f.Height, ref f.Session, ref f.Result);
        Assert.Equal(0.7f, 1 - f.Result.tracking_info.skeleton.joints[0].x, 4);
    }

    [Fact]
    public void Battery_saving_is_reported_in_the_session_flag_until_it_ends()
    {
        var f = new SimulatedFixture();
        f.Hand.SaveBattery = true;
        f.Step();
        Assert.Equal((int)Flags.ANDROID_SAVE_BATTERY_ON, f.Session.flag);
        // The flag belongs to the session, not the hand, so it stays up while no hand is seen.
        f.Step(HandPose.Default with { Hidden = true });
        Assert.Equal(2000, f.Session.flag);
        f.Hand.SaveBattery = false;
        f.Step();
        Assert.Equal(0, f.Session.flag);
    }

    [Fact]
    public void Position_smoothing_lags_the_hand_and_zero_follows_it_at_once()
    {
        var f = new SimulatedFixture();
        f.Step(HandPose.Default with { X = 0.3f });
        float start = f.Result.tracking_info.palm_center.x;
        // Smoothing is raised only after the first step, so the start position is exact. At 0.5
        // the palm covers half of the 0.2 move, which is start + 0.1; at 0 it arrives at start +
        // 0.2.
        f.Session.smoothing_controller = 0.5f;
        float half = f.Step(HandPose.Default with { X = 0.5f }).tracking_info.palm_center.x;
        f.Session.smoothing_controller = 0;
        float full = f.Step().tracking_info.palm_center.x;

        Assert.Equal(start + 0.2f, full, 4);
        Assert.Equal(start + 0.1f, half, 4);
    }

    [Fact]
    public void Gesture_smoothing_delays_a_change_of_gesture()
    {
        var f = new SimulatedFixture();
        f.Session.gesture_smoothing_controller = 0.65f;
        f.Step(HandPose.Default);
        var closed = HandPose.Default.WithGesture(TaviGestureContinuous.CLOSED_HAND_GESTURE);
        // Six frames of the closed pose: the first must still report something other than 4, the
        // last must have settled on it.
        int[] gestures = [.. Enumerable.Range(0, 6).Select(_ => f.Step(closed).gesture_info.tavi_gesture_continuous)];

        Assert.NotEqual(4, gestures[0]);
        Assert.Equal(4, gestures[^1]);
    }

    /// <summary>
    /// The wrist is posed at (0.3, 0.4). Orientation 3 keeps it; 0, 1 and 5 turn it to (y, 1 - x) =
    /// (0.4, 0.7); 4 is half a turn, (1 - x, 1 - y) = (0.7, 0.6); 2 gives (1 - y, x) = (0.6, 0.3).
    /// </summary>
    [Theory]
    [InlineData(3, 0.3f, 0.4f)]
    [InlineData(0, 0.4f, 0.7f)]
    [InlineData(5, 0.4f, 0.7f)]
    [InlineData(4, 0.7f, 0.6f)]
    [InlineData(1, 0.4f, 0.7f)]
    [InlineData(2, 0.6f, 0.3f)]
    public void Positions_are_reported_for_the_image_as_the_user_sees_it(int orientation, float x, float y)
    {
        var f = new SimulatedFixture();
        var pose = HandPose.Default with { X = 0.3f, Y = 0.4f, Curls = default, Pinch = 0 };
        f.Session.orientation = orientation;
        ref var t = ref f.Step(pose).tracking_info;

        // The wrist is joint 0; mirror x back as the application does.
        Assert.Equal(x, 1 - t.skeleton.joints[0].x, 4);
        Assert.Equal(y, t.skeleton.joints[0].y, 4);
        var box = t.bounding_box;
        // After a turn another corner of the box is top left. If only the old corner were turned,
        // the palm would fall outside these ranges.
        Assert.InRange(t.palm_center.x, box.top_left.x, box.top_left.x + box.width);
        Assert.InRange(t.palm_center.y, box.top_left.y - box.height, box.top_left.y);
    }

    // Any byte of the feature's fields set; a gesture that is not computed reads NO_GESTURE.
    private static bool Present(in HandInfo h, string feature)
    {
        ref readonly var t = ref h.tracking_info;
        return feature switch
        {
            "skeleton_3d" => t.skeleton.confidence != 0 || t.skeleton.joints.AsReadOnlySpan().ContainsAnyExcept(default(Vec3))
                || t.skeleton.orientation_joints.AsReadOnlySpan().ContainsAnyExcept(default(Vec3)),
            "gestures" => h.gesture_info.tavi_gesture_continuous != -1 || h.gesture_info.tavi_gesture_trigger != -1,
            "wrist_info" => !t.wristInfo.Equals(default(WristInfo)),
            "finger_info" => !t.fingerInfo.Equals(default(FingerInfo)),
            "contour" => t.amount_of_contour_points != 0 || t.contour_points.AsReadOnlySpan().ContainsAnyExcept(default(Vec3)),
            _ => throw new ArgumentException(feature),
        };
    }

    /// <summary>
    /// Takes the features by reference so that the fixture's own session changes. An unknown name
    /// does nothing here, but the test calls Present with it first, which throws.
    /// </summary>
    private static void SetFeature(ref Features features, string feature, int value)
    {
        switch (feature)
        {
            case "skeleton_3d": features.skeleton_3d = value; break;
            case "gestures": features.gestures = value; break;
            case "wrist_info": features.wrist_info = value; break;
            case "finger_info": features.finger_info = value; break;
            case "contour": features.contour = value; break;
        }
    }

    /// <summary>
    /// The parameter is a copy, and the span covers that copy only while the method runs, so
    /// ToArray has to take the bytes out before it returns.
    /// </summary>
    private static byte[] Bytes(HandInfo h) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(new Span<HandInfo>(ref h)).ToArray();
}
