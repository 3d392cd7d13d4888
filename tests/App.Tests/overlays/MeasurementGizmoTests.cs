/*
 * Tests the finger, wrist and contour gizmos by writing normalised points into the first hand,
 * running frames and reading back sphere positions, widths and line points. Most tests start from
 * Rig, which sets the switches, runs the first frame and marks a hand as present. The library
 * under the scene leaves the hand alone, so what a test writes is what the gizmos receive. Where a
 * position on screen matters, the world point is turned back into viewport coordinates through the
 * scene camera.
 */
using System.Numerics;

namespace App.Tests.Overlays;

[Collection(OverlayCollection.Name)]
public sealed class MeasurementGizmoTests
{
    /// <summary>
    /// With contourInSession false the contour is off during the first frame and switched on only
    /// afterwards. That gives a gizmo which is shown although the session does not compute its
    /// data.
    /// </summary>
    private static GizmoRig Rig(bool contourInSession = true)
    {
        var rig = new GizmoRig(new OverlayScene(), switches: g =>
        {
            g.ShowWristInfo = g.ShowFingerInfo = true;
            g.ShowContour = contourInSession;
        });
        rig.S.Started();
        rig.Gizmos.ShowContour = true;
        // Marks a hand as present; with NO_HAND the spheres would be parked instead of following
        // the points.
        rig.S.Hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        return rig;
    }

    /// <summary>
    /// The points differ only in x, so the width is 0.5 - 0.4 = 0.1. A landscape and a portrait
    /// screen must both give it, which a width in pixels or world units would not.
    /// </summary>
    [Fact]
    public void The_finger_width_is_measured_in_normalised_units_whatever_the_screen()
    {
        foreach (var (w, h) in new[] { (1280, 960), (720, 1280) })
        {
            var rig = new GizmoRig(new OverlayScene(w, h), switches: g => g.ShowFingerInfo = true);
            rig.S.Started();
            rig.S.Hand.tracking_info.fingerInfo.left_point = new Vec3(0.4f, 0.5f, 0f);
            rig.S.Hand.tracking_info.fingerInfo.right_point = new Vec3(0.5f, 0.5f, 0f);

            rig.S.Frames(1);

            Assert.Equal(0.1f, rig.Gizmos.fingerInfoGizmo!.WidthBetweenFingerPoints, 1e-6f);
        }
    }

    /// <summary>
    /// The expected distance is 1 plus the depth held to 0..1: 0.3 gives 1.3, 1.7 is capped at 1
    /// and gives 2, and -0.5 is raised to 0 and gives 1. The points' own z of 0.9 must have no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.3f)]
    [InlineData(1.7f, 2f)]
    [InlineData(-0.5f, 1f)]
    public void Finger_and_wrist_spheres_ride_the_depth_estimate(float depth, float ahead)
    {
        var rig = Rig();
        rig.S.Hand.tracking_info.depth_estimation = depth;
        rig.S.Hand.tracking_info.fingerInfo.left_point = new Vec3(0.4f, 0.5f, 0.9f);
        rig.S.Hand.tracking_info.fingerInfo.right_point = new Vec3(0.5f, 0.5f, 0.9f);
        rig.S.Hand.tracking_info.wristInfo.left_point = new Vec3(0.45f, 0.2f, 0.9f);
        rig.S.Hand.tracking_info.wristInfo.right_point = new Vec3(0.55f, 0.2f, 0.9f);

        rig.S.Frames(1);

        var finger = rig.Gizmos.fingerInfoGizmo!;
        var wrist = rig.Gizmos.wristInfoGizmo!;
        Assert.Equal(ahead, finger.LeftFingerPoint3DPosition.Z, 1e-5f);
        Assert.Equal(ahead, finger.RightFingerPoint3DPosition.Z, 1e-5f);
        Assert.Equal(ahead, wrist.leftWrist3D!.Transform.Position.Z, 1e-5f);
        // The right finger point was written at the image centre, so it must project back to the
        // centre at whatever depth it rides.
        var viewport = rig.S.Camera.WorldToViewportPoint(finger.RightFingerPoint3DPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), new Vector2(viewport.X, viewport.Y));
        Assert.Equal(0.1f, wrist.WidthBetweenWristPoints, 1e-6f);
    }

    [Fact]
    public void With_no_hand_the_spheres_are_parked()
    {
        var rig = Rig();
        // A usable point is written on purpose: the hand class alone must park the spheres, at a
        // spot behind the camera.
        rig.S.Hand.tracking_info.fingerInfo.left_point = new Vec3(0.4f, 0.5f, 0f);
        rig.S.Hand.gesture_info.tavi_class = (int)TaviClass.NO_HAND;

        rig.S.Frames(1);

        var parked = new Vector3(-1f, -1f, -1f);
        Assert.Equal(parked, rig.Gizmos.fingerInfoGizmo!.LeftFingerPoint3DPosition);
        Assert.Equal(parked, rig.Gizmos.fingerInfoGizmo.RightFingerPoint3DPosition);
        Assert.Equal(parked, rig.Gizmos.wristInfoGizmo!.leftWrist3D!.Transform.Position);
        Assert.Equal(parked, rig.Gizmos.wristInfoGizmo.rightWrist3D!.Transform.Position);
    }

    [Fact]
    public void Spheres_left_empty_are_found_by_name()
    {
        // Built without Rig, because the reference has to be cleared before the first frame, when
        // the lookup happens. The right sphere stays assigned and must be kept as it is.
        var rig = new GizmoRig(new OverlayScene());
        var finger = rig.Gizmos.fingerInfoGizmo!;
        var (left, right) = (finger.leftFingerPoint3D, finger.rightFingerPoint3D);
        finger.leftFingerPoint3D = null;

        rig.S.Started();

        Assert.Same(left, finger.leftFingerPoint3D);
        Assert.Same(right, finger.rightFingerPoint3D);
    }

    /// <summary>
    /// Viewport x and y become 1 - x and 1 - y, and the distance is 2 + z. The untouched point 0
    /// lands at (1, 1, 2), and (0.25, 0.75, 0.5) lands at (0.75, 0.25, 2.5).
    /// </summary>
    [Fact]
    public void The_contour_mirrors_both_axes_and_lies_two_units_ahead()
    {
        var rig = Rig();
        rig.S.Hand.tracking_info.contour_points[1] = new Vec3(0.25f, 0.75f, 0.5f);

        rig.S.Frames(1);

        Assert.Equal(200, rig.ContourLine.PositionCount);
        var corner = rig.S.Camera.WorldToViewportPoint(rig.ContourLine.GetPosition(0));
        BackgroundTests.AssertClose(new Vector3(1f, 1f, 2f), corner, 1e-5f);
        var point = rig.S.Camera.WorldToViewportPoint(rig.ContourLine.GetPosition(1));
        BackgroundTests.AssertClose(new Vector3(0.75f, 0.25f, 2.5f), point, 1e-5f);
    }

    [Fact]
    public void The_contour_is_not_refreshed_while_the_session_does_not_compute_it()
    {
        var rig = Rig(contourInSession: false);
        // Copied, so that the later comparison is against the old values and not the live line.
        var before = rig.ContourLine.Positions.ToArray();
        rig.S.Hand.tracking_info.contour_points[0] = new Vec3(0.25f, 0.75f, 0f);

        rig.S.Frames(2);

        Assert.True(rig.Contour.ActiveSelf);
        Assert.Equal(before, rig.ContourLine.Positions.ToArray());
        // The gizmo did receive the new point, so the unchanged line comes from skipping the
        // refresh and not from missing data.
        Assert.Equal(new Vec3(0.25f, 0.75f, 0f), rig.Gizmos.contourGizmo!.trackingInfo.contour_points[0]);
    }

    [Fact]
    public void Switched_off_gizmos_hide_their_objects_and_stop_moving()
    {
        var rig = Rig();
        rig.S.Hand.tracking_info.fingerInfo.left_point = new Vec3(0.4f, 0.5f, 0f);
        rig.S.Frames(1);
        var placed = rig.Gizmos.fingerInfoGizmo!.LeftFingerPoint3DPosition;

        // The first frame has placed the sphere; the point then moves while the gizmo is off, so a
        // position that still equals the first one proves that updates stopped.
        rig.Gizmos.ShowFingerInfo = false;
        rig.S.Hand.tracking_info.fingerInfo.left_point = new Vec3(0.9f, 0.9f, 0f);
        rig.S.Frames(1);

        Assert.False(rig.Finger.ActiveSelf);
        // Checked in the hierarchy, since hiding the parent object is enough to hide the sphere.
        Assert.False(rig.Gizmos.fingerInfoGizmo.leftFingerPoint3D!.ActiveInHierarchy);
        Assert.Equal(placed, rig.Gizmos.fingerInfoGizmo.LeftFingerPoint3DPosition);
    }
}
