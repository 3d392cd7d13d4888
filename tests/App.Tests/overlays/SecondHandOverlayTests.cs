/*
 * Feeds the overlay scene two tracked hands at once and checks that what is drawn for the second
 * stays apart from what is drawn for the first. Build assembles the scene with two skeletons and
 * the gizmo canvas, then Hand fills in one entry at a chosen x. Each test writes to S.Hand and
 * S.Second, runs frames, and reads the gizmos, pop-ups or example objects. Hand replaces the whole
 * entry, so a test sets warnings and triggers after calling it.
 */
using System.Numerics;
using Engine.Ui;

namespace App.Tests.Overlays;

/// <summary>The second hand entry drawn beside the first, on the scene the application builds.</summary>
[Collection(OverlayCollection.Name)]
public sealed class SecondHandOverlayTests
{
    private sealed record Built(OverlayScene S, GizmoManager Gizmos, SkeletonManager First, SkeletonManager Second);

    /// <summary>
    /// Everything is put in the scene before Started runs, and the session is changed only
    /// afterwards. With a null example neither the ring nor the box example is built.
    /// </summary>
    private static Built Build(string? example = null)
    {
        var s = new OverlayScene(1280, 720);
        BackgroundLayer.Build(s.Scene);
        var first = SkeletonModels.Build(s.Scene);
        // handEntry: 1 makes this manager follow the second hand and lets it live beside the
        // first. SkeletonTests shows a second manager made without it being switched off with a
        // warning.
        var second = SkeletonModels.Build(s.Scene, handEntry: 1);
        var gizmos = GizmoCanvas.Build(s.Scene);
        if (example is not null)
        {
            ExampleScene.Build(s.Scene, new AppConfig { Example = example });
        }

        gizmos.ShowWristInfo = gizmos.ShowFingerInfo = gizmos.ShowContour = true;
        s.Started();
        // The nested with expressions change only the contour feature and carry the rest of the
        // session over. The outline checks need both this and ShowContour.
        s.SetSession(x => x with { enabled_features = x.enabled_features with { contour = 1 } });
        return new Built(s, gizmos, first, second);
    }

    /// <summary>A hand of the given side around (x, 0.5), its joints, points and box there.</summary>
    private static void Hand(ref HandInfo hand, float x, bool right, TaviClass cls, TaviGestureContinuous gesture)
    {
        // Starting from the initial record wipes whatever an earlier call or test step left in the
        // entry, so nothing unset here carries over.
        hand = HandInfo.CreateInitial();
        hand.gesture_info.tavi_class = (int)cls;
        hand.gesture_info.tavi_gesture_continuous = (int)gesture;
        // -1 reports no trigger, so a hand made here pops nothing up until a test sets a code.
        hand.gesture_info.tavi_gesture_trigger = -1;
        hand.gesture_info.hand_side = (int)HandSide.Palmside;
        hand.gesture_info.is_right = right ? 1 : 0;
        hand.tracking_info.depth_estimation = 0.6f;
        // High enough for the skeleton to count as found and fade in; the fade tests use 0.0001
        // for a lost hand.
        hand.tracking_info.skeleton.confidence = 0.9f;
        for (var i = 0; i < 21; i++)
        {
            // Joints and outline points are drawn with x mirrored, so they are stored as 1 - x: a
            // hand meant for 0.3 stores 0.7 and shows at 0.3. The finger, wrist, box and palm
            // values below take x as it is.
            hand.tracking_info.skeleton.joints[i] = new Vec3(1 - x, 0.5f, 0f);
            hand.tracking_info.contour_points[i] = new Vec3(1 - x, 0.5f, 0f);
        }

        // The two points lie evenly about x, so their midpoint is the hand's own position, which
        // is where the ring is expected.
        hand.tracking_info.fingerInfo.left_point = new Vec3(x - 0.02f, 0.5f, 0f);
        hand.tracking_info.fingerInfo.right_point = new Vec3(x + 0.02f, 0.5f, 0f);
        hand.tracking_info.wristInfo.left_point = new Vec3(x - 0.03f, 0.3f, 0f);
        hand.tracking_info.wristInfo.right_point = new Vec3(x + 0.03f, 0.3f, 0f);
        // With y pointing up, the box runs from 0.7 down to 0.3 and is centred on (x, 0.5). Its
        // left edge is x - 0.1, so hands at 0.3 and 0.7 give 0.2 and 0.6.
        hand.tracking_info.bounding_box = new BoundingBox { top_left = new Vec3(x - 0.1f, 0.7f, 0f), width = 0.2f, height = 0.4f };
        hand.tracking_info.palm_center = new Vec3(x, 0.5f, 0f);
    }

    /// <summary>
    /// Gives null for a missing or switched-off panel, so a null in an expected list means that the
    /// panel is not shown. An active panel must have a Description child with a UiText, or the call
    /// throws.
    /// </summary>
    private static string? Text(SceneObject? panel) => panel is { ActiveSelf: true } ? panel.FindChild("Description")!.GetComponent<UiText>()!.Text : null;

    [Fact]
    public void The_second_hand_gets_its_own_column_skeleton_and_points_while_it_is_found()
    {
        var b = Build();
        Hand(ref b.S.Hand, 0.3f, right: true, TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        Hand(ref b.S.Second, 0.7f, right: false, TaviClass.PINCH_GESTURE, TaviGestureContinuous.OPEN_PINCH_GESTURE);
        // Joint materials gain a tenth of alpha per frame, so ten frames reach full alpha and
        // twelve leave a margin.
        b.S.Frames(12);

        var g = b.Gizmos;
        Assert.Equal(
            ["Right hand", "Taviclass: Grab Class", "Handside: Palm Side", "Continuous: Open Hand"],
            new[] { g.handLabelGizmo, g.taviClassGizmo, g.handSideGizmo, g.continuousGestureGizmo }.Select(Text));
        Assert.Equal(
            ["Left hand", "Taviclass: Pinch Class", "Handside: Palm Side", "Continuous: Open Pinch"],
            new[] { g.secondHandLabelGizmo, g.secondTaviClassGizmo, g.secondHandSideGizmo, g.secondContinuousGestureGizmo }.Select(Text));

        // Each skeleton, pair of spheres and outline stands on its own hand: the second right of the first.
        var x0 = b.First._listOfJoints[0].Transform.Position.X;
        var x1 = b.Second._listOfJoints[0].Transform.Position.X;
        Assert.True(x1 > x0 + 0.1f, $"skeletons at {x0} and {x1}");
        Assert.All(b.Second.jointsMaterial, m => Assert.Equal(1f, m.Color.A, 1e-5f));
        // Compares the inner points of the two pairs, the second's left at 0.68 with the first's
        // right at 0.32, so the pairs may not even overlap.
        Assert.True(g.secondFingerInfoGizmo!.LeftFingerPoint3DPosition.X > g.fingerInfoGizmo!.RightFingerPoint3DPosition.X);
        Assert.False(MarkerParking.IsParked(g.secondWristInfoGizmo!.leftWrist3D));
        Assert.True(g.secondContourGizmo!.ContourPoints[0].X > g.contourGizmo!.ContourPoints[0].X);

        // Gone: its column, heading and points go, and the first hand's panels stay as they were.
        b.S.Second = HandInfo.CreateInitial();
        // The skeleton fades out at the same rate as it came in, so it again takes ten of these
        // twelve frames to reach zero.
        b.S.Frames(12);
        Assert.All(new[] { g.secondHandLabelGizmo, g.secondTaviClassGizmo, g.secondHandSideGizmo, g.secondContinuousGestureGizmo },
            panel => Assert.False(panel!.ActiveSelf));
        // Points are hidden by parking their markers, unlike the panels, which are switched off.
        // That is why the two are checked differently.
        Assert.True(MarkerParking.IsParked(g.secondFingerInfoGizmo.leftFingerPoint3D) && MarkerParking.IsParked(g.secondWristInfoGizmo.rightWrist3D));
        Assert.All(b.Second.jointsMaterial, m => Assert.Equal(0f, m.Color.A, 1e-5f));
        Assert.Equal("Taviclass: Grab Class", Text(g.taviClassGizmo));

        // No hand at all: the first column says so as it always did, with no heading.
        b.S.Hand = HandInfo.CreateInitial();
        // One frame is enough, because the panels change without a fade.
        b.S.Frames(1);
        Assert.Equal([null, "Taviclass: No Hand"], new[] { g.handLabelGizmo, g.taviClassGizmo }.Select(Text));
    }

    /// <summary>
    /// Plays three frames of triggers on both hands. A pop-up for the second hand carries the
    /// suffix -2 in its name, which is how the test tells whose it is.
    /// </summary>
    [Fact]
    public void Each_hand_pops_up_its_own_triggers_and_a_click_takes_down_only_its_own_pick()
    {
        var b = Build();
        Hand(ref b.S.Hand, 0.3f, right: true, TaviClass.PINCH_GESTURE, TaviGestureContinuous.HOLD_GESTURE);
        Hand(ref b.S.Second, 0.7f, right: false, TaviClass.PINCH_GESTURE, TaviGestureContinuous.HOLD_GESTURE);
        // Sorted by name, so the expected lists are alphabetical and say nothing about the order
        // in which the pop-ups appeared.
        string[] Running() => [.. b.Gizmos.triggerObjectPool.Where(p => p.ActiveSelf).Select(p => p.Name).Order()];

        b.S.Hand.gesture_info.tavi_gesture_trigger = b.S.Second.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.PICK;
        // Just one frame per report, since a code held for a second frame would show a second
        // pop-up.
        b.S.Frames(1);
        Assert.Equal(["PICK", "PICK-2"], Running());

        b.S.Hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.CLICK;
        // Clearing the second hand's code keeps it from popping up another pick, and means its
        // drop in the next frame does not follow a click.
        b.S.Second.gesture_info.tavi_gesture_trigger = -1;
        b.S.Frames(1);
        Assert.Equal(["CLICK", "PICK-2"], Running());

        // The drop that follows the first hand's click is its own; the second hand's drop shows.
        b.S.Hand.gesture_info.tavi_gesture_trigger = b.S.Second.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.DROP;
        b.S.Frames(1);
        // The second hand's pick is still listed because a pop-up takes seven fade steps to leave,
        // and only a few frames have passed.
        Assert.Equal(["CLICK", "DROP-2", "PICK-2"], Running());

        // Each pop-up stands at its own hand.
        var x = b.Gizmos.triggerObjectPool.Where(p => p.ActiveSelf).ToDictionary(p => p.Name, p => p.Transform.Position.X);
        Assert.True(x["DROP-2"] > x["CLICK"]);
    }

    /// <summary>
    /// The flags shown are the union of both hands' warnings: left on one and right on the other
    /// raises both. A hand that is not found adds no flag and does not take down the other's.
    /// </summary>
    [Theory]
    [InlineData(Warning.NO_WARNING, Warning.WARNING_APPROACHING_RIGHT_EDGE, "Right")]
    [InlineData(Warning.WARNING_APPROACHING_LEFT_EDGE, Warning.WARNING_APPROACHING_RIGHT_EDGE, "Left Right")]
    [InlineData(Warning.WARNING_APPROACHING_UPPER_EDGE, Warning.WARNING_HAND_NOT_FOUND, "Top")]
    public void An_edge_flag_is_up_while_either_hand_nears_its_edge(Warning first, Warning second, string flags)
    {
        var b = Build();
        Hand(ref b.S.Hand, 0.1f, right: true, TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        Hand(ref b.S.Second, 0.9f, right: false, TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        // Set after Hand, which would otherwise reset the warning along with the rest of the
        // entry.
        b.S.Hand.warning = (int)first;
        b.S.Second.warning = (int)second;
        b.S.Frames(1);

        // Active flags are joined in name order, so Left comes before Right whichever hand raised
        // it.
        Assert.Equal(flags, string.Join(" ", b.Gizmos.flagHolderGizmo!.Children.Where(f => f.ActiveSelf).Select(f => f.Name).Order()));
    }

    [Theory]
    // Which hands are open, and on whose finger the ring sits: entry 0's when it is open, else the open one's.
    [InlineData(true, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, -1)]
    public void The_ring_goes_on_an_open_hand_and_on_entry_0_when_both_are(bool firstOpen, bool secondOpen, int on)
    {
        var b = Build(AppConfig.ExampleRing);
        Hand(ref b.S.Hand, 0.3f, right: true, TaviClass.GRAB_GESTURE, firstOpen ? TaviGestureContinuous.OPEN_HAND_GESTURE : TaviGestureContinuous.CLOSED_HAND_GESTURE);
        Hand(ref b.S.Second, 0.7f, right: false, TaviClass.GRAB_GESTURE, secondOpen ? TaviGestureContinuous.OPEN_HAND_GESTURE : TaviGestureContinuous.CLOSED_HAND_GESTURE);
        b.S.Frames(2);

        var ring = b.S.Scene.FindComponent<RingExample>()!.Transform.Position;
        // -1 stands for no open hand; the ring must then be at its fixed parking place, and there
        // is no finger to compare it with.
        if (on < 0)
        {
            Assert.Equal(RingExample.Parked, ring);
            return;
        }

        var finger = on == 0 ? b.Gizmos.fingerInfoGizmo! : b.Gizmos.secondFingerInfoGizmo!;
        // The ring belongs halfway between the two finger points. Taking them from the gizmo in
        // world space keeps the expected place independent of camera and depth.
        Assert.True(Vector3.Distance(ring, Vector3.Lerp(finger.LeftFingerPoint3DPosition, finger.RightFingerPoint3DPosition, 0.5f)) < 1e-5f);
    }

    [Fact]
    public void Each_found_hand_has_its_own_bounding_box()
    {
        var b = Build(AppConfig.ExampleBox);
        Hand(ref b.S.Hand, 0.3f, right: true, TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        Hand(ref b.S.Second, 0.7f, right: false, TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        b.S.Frames(2);

        // Inactive boxes are included so that the same list still holds both after the second hand
        // goes, and the last check can count the active ones.
        var boxes = b.S.Scene.FindComponents<BoundingBoxUI>(includeInactive: true);
        // Sorted because the order of the found components is not part of the rule; the comparer
        // absorbs the rounding of 0.3 - 0.1 and 0.7 - 0.1.
        Assert.Equal([0.2f, 0.6f], boxes.Select(x => x.normalizedTopLeftX).Order(), new FloatNear());
        Assert.All(boxes, x => Assert.True(x.SceneObject.ActiveInHierarchy));

        b.S.Second = HandInfo.CreateInitial();
        b.S.Frames(1);
        Assert.Single(boxes, x => x.SceneObject.ActiveInHierarchy);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash code. With a tolerance no hash of the value
        /// itself can promise that, so a constant leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
