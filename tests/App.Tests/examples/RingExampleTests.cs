/*
 * Tests RingExample, which lays a ring model on a finger when an open hand is far enough away and
 * otherwise parks it and shows an outline. Fixture writes finger points, gesture, depth and hand
 * side into the simulated hand. Running a frame lets the finger gizmo place its two spheres, and
 * the ring then takes its position, direction and scale from them. The tests therefore set the
 * hand first, run a frame, and compare the ring with the gizmo's spheres of that same frame.
 * TryOnLine, which joins those spheres, is tested at the end.
 */
using System.Numerics;
using App.Tests.Overlays;
using Engine;
using Engine.Rendering;
using Engine.Ui;

namespace App.Tests.Examples;

[Collection(OverlayCollection.Name)]
public sealed class RingExampleTests
{
    /// <summary>
    /// Used both as the ring's warning depth and in the test rows, so the rows can sit exactly on
    /// the limit or just above it.
    /// </summary>
    private const float Threshold = 0.4f;

    private sealed class Fixture
    {
        public Fixture(EngineServices? services = null)
        {
            Rig = new GizmoRig(new OverlayScene(), switches: g => g.ShowFingerInfo = true);
            var scene = S.Scene;
            var ringObject = scene.CreateObject("Ring");
            Model = scene.CreateObject("Model", ringObject);
            // The order matters: the ring receives these as ringParts, and PartsShown reports them
            // as front, stone, back.
            Parts = [scene.CreateObject("Front", Model), scene.CreateObject("Stone", Model), scene.CreateObject("Back", Model)];
            Outline = scene.CreateObject("Outline");
            Warning = scene.CreateObject("Warning").AddComponent<UiText>();
            // Starts with a leftover text so that an empty warning proves the ring cleared it.
            Warning.Text = "stale";
            Ring = ringObject.AddComponent(new RingExample
            {
                fingerInfoGizmo = Rig.Gizmos.fingerInfoGizmo,
                depthWarningText = Warning,
                depthWarning = Threshold,
                ringParts = [.. Parts],
                ringModel = Model,
                outlineImage = Outline,
            });
            S.Started();
            // The hand is set after the start and describes a case where the ring is placed: open,
            // seen from the back, at depth 0.8 against a limit of 0.4. Tests change only what they
            // are about and must run a frame to see an effect.
            Finger(new Vec3(0.4f, 0.5f, 0f), new Vec3(0.5f, 0.5f, 0f));
            Hand(TaviGestureContinuous.OPEN_HAND_GESTURE, 0.8f, HandSide.Backside);
        }

        public GizmoRig Rig { get; }

        public OverlayScene S => Rig.S;

        public SceneObject Model { get; }

        public SceneObject[] Parts { get; }

        public SceneObject Outline { get; }

        public UiText Warning { get; }

        public RingExample Ring { get; }

        public FingerInfoGizmo Gizmo => Rig.Gizmos.fingerInfoGizmo!;

        public bool[] PartsShown => [.. Parts.Select(p => p.ActiveSelf)];

        /// <summary>
        /// The parking position doubles as the sign for "not placed", so it is compared exactly.
        /// </summary>
        public bool Placed => Ring.Transform.Position != RingExample.Parked;

        /// <summary>
        /// The two points across the finger; their distance gives the ring's width.
        /// </summary>
        public void Finger(Vec3 left, Vec3 right)
        {
            S.Hand.tracking_info.fingerInfo.left_point = left;
            S.Hand.tracking_info.fingerInfo.right_point = right;
        }

        /// <summary>
        /// The two points along the finger, which give the direction the ring's hole runs in.
        /// </summary>
        public void Along(Vec3 down, Vec3 up)
        {
            S.Hand.tracking_info.fingerInfo.down_point = down;
            S.Hand.tracking_info.fingerInfo.up_point = up;
        }

        /// <summary>
        /// Drops the depth, so lengths and distances computed from the result are in pixels.
        /// </summary>
        public Vector2 OnScreen(Vector3 world)
        {
            var p = S.Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The class stays at a grab, meaning a hand is present, so only the continuous gesture
        /// decides whether the hand counts as open.
        /// </summary>
        public void Hand(TaviGestureContinuous gesture, float depth, HandSide side)
        {
            S.Hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
            S.Hand.gesture_info.tavi_gesture_continuous = (int)gesture;
            S.Hand.gesture_info.hand_side = (int)side;
            S.Hand.tracking_info.depth_estimation = depth;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A depth equal to the limit still counts as too close; 0.401 is the first row that passes.
    /// The NO_GESTURE row at depth 0.1 shows that the warning is given only for an open hand.
    /// </summary>
    [Theory]
    [InlineData(TaviGestureContinuous.CLOSED_HAND_GESTURE, 0.9f, false, "")]
    [InlineData(TaviGestureContinuous.OPEN_PINCH_GESTURE, 0.9f, false, "")]
    [InlineData(TaviGestureContinuous.NO_GESTURE, 0.1f, false, "")]
    [InlineData(TaviGestureContinuous.OPEN_HAND_GESTURE, Threshold, false, RingExample.HandToCloseText)]
    [InlineData(TaviGestureContinuous.OPEN_HAND_GESTURE, 0.1f, false, RingExample.HandToCloseText)]
    [InlineData(TaviGestureContinuous.OPEN_HAND_GESTURE, Threshold + 0.001f, true, "")]
    public void Each_frame_decides_whether_the_ring_is_placed(TaviGestureContinuous gesture, float depth, bool placed, string warning)
    {
        var f = new Fixture();
        f.Hand(gesture, depth, HandSide.Backside);

        f.S.Frames(1);

        Assert.Equal(placed, f.Placed);
        // The outline is the counterpart of the ring: exactly one of them is shown.
        Assert.Equal(!placed, f.Outline.ActiveSelf);
        Assert.Equal(warning, f.Warning.Text);
        Assert.Equal(placed, f.Model.ActiveSelf);
        if (!placed)
        {
            Assert.Equal(RingExample.Parked, f.Ring.Transform.Position);
        }
    }

    [Fact]
    public void A_placed_ring_is_parked_again_when_the_hand_closes()
    {
        var f = new Fixture();
        f.S.Frames(1);
        // Makes sure the ring has really left the parking place, since it would otherwise pass the
        // final check without moving.
        Assert.True(f.Placed);

        f.Hand(TaviGestureContinuous.CLOSED_HAND_GESTURE, 0.8f, HandSide.Backside);
        f.S.Frames(1);

        Assert.Equal(RingExample.Parked, f.Ring.Transform.Position);
        Assert.True(f.Outline.ActiveSelf);
    }

    /// <summary>
    /// The points are 0.1 apart and the scale is 0.75 of that, 0.075. The palm side negates it,
    /// which mirrors the ring, and shows the back part in place of front and stone. An unknown side
    /// is treated like the back of the hand.
    /// </summary>
    [Theory]
    [InlineData(HandSide.Backside, 0.075f, new[] { true, true, false })]
    [InlineData(HandSide.None, 0.075f, new[] { true, true, false })]
    [InlineData(HandSide.Palmside, -0.075f, new[] { false, false, true })]
    public void The_ring_scales_with_the_finger_and_mirrors_on_the_palm_side(HandSide side, float scale, bool[] parts)
    {
        var f = new Fixture();
        f.Hand(TaviGestureContinuous.OPEN_HAND_GESTURE, 0.8f, side);

        f.S.Frames(1);

        Assert.Equal(0.1f, f.Gizmo.WidthBetweenFingerPoints, 1e-6f);
        AssertNear(new Vector3(scale), f.Ring.Transform.LocalScale);
        Assert.Equal(parts, f.PartsShown);
    }

    [Fact]
    public void The_front_setting_picks_which_parts_count_as_the_visible_side()
    {
        var f = new Fixture();

        f.Ring.ActivateRingParts(false);
        Assert.Equal([false, false, true], f.PartsShown);

        // With the setting reversed, the fixture's back-side hand, which normally shows front and
        // stone, now shows the back part.
        f.Ring.isFront = false;
        f.S.Frames(1);
        Assert.Equal([false, false, true], f.PartsShown);
    }

    /// <summary>
    /// The setting is a fraction of the way from the left to the right point and is clamped: -2
    /// acts as 0 and 3 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    public void The_ring_sits_along_the_finger_points_and_looks_at_the_right_one(float center, float along)
    {
        var f = new Fixture();
        f.Ring.centerPosition = center;

        f.S.Frames(1);

        var left = f.Gizmo.LeftFingerPoint3DPosition;
        var right = f.Gizmo.RightFingerPoint3DPosition;
        AssertNear(Vector3.Lerp(left, right, along), f.Ring.Transform.Position);
        AssertNear(f.Ring.Transform.Position, f.Ring.ringPlacement);
        // The direction is taken between the two finger points, not from the ring to the right
        // one: at a setting of 1 the ring sits on the right point and that difference would be
        // zero.
        AssertNear(Vector3.Normalize(right - left), f.Ring.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void The_ring_reads_the_spheres_of_the_same_frame()
    {
        var f = new Fixture();
        f.S.Frames(1);

        // Moves and narrows the finger for the second frame. A ring updated before the gizmo would
        // still show the first frame's position and its scale of 0.075 instead of 0.04 * 0.75 =
        // 0.03.
        f.Finger(new Vec3(0.6f, 0.3f, 0f), new Vec3(0.64f, 0.3f, 0f));
        f.S.Frames(1);

        AssertNear(Vector3.Lerp(f.Gizmo.LeftFingerPoint3DPosition, f.Gizmo.RightFingerPoint3DPosition, 0.5f), f.Ring.Transform.Position);
        AssertNear(new Vector3(0.04f * 0.75f), f.Ring.Transform.LocalScale);
    }

    // The last row puts the finger at the left edge, where a point a fixed distance from the camera would lie
    // closer along the view than the near plane.
    [Theory]
    [InlineData(HandSide.Backside, 1, 0.4f)]
    [InlineData(HandSide.Palmside, -1, 0.4f)]
    [InlineData(HandSide.Backside, 1, 0f)]
    public void The_model_is_laid_round_the_finger_as_wide_as_it_on_the_rings_line_of_sight(HandSide side, int mirror, float x)
    {
        // A finger pointing up the picture, its points 0.1 apart across it.
        var f = new Fixture();
        f.Finger(new Vec3(x, 0.5f, 0f), new Vec3(x + 0.1f, 0.5f, 0f));
        // These points share the middle x and differ only in y, so the finger runs at right angles
        // to the pair above.
        f.Along(new Vec3(x + 0.05f, 0.46f, 0f), new Vec3(x + 0.05f, 0.54f, 0f));
        f.Hand(TaviGestureContinuous.OPEN_HAND_GESTURE, 0.8f, side);

        f.S.Frames(1);

        var model = f.Model.Transform;
        var eye = f.S.Camera.Transform.Position;
        // The model is placed by depth along the view, so it keeps the same depth at the picture's
        // edge as in the middle.
        Assert.Equal(f.Ring.drawDistance, f.S.Camera.WorldToCamera(model.Position).Z, 4);
        Assert.True(f.Ring.drawDistance - (0.5f * MathF.Abs(model.LossyScale.X)) > f.S.Camera.Near, "the whole band lies beyond the near plane");
        Assert.True(Vector2.Distance(f.OnScreen(f.Ring.ringPlacement), f.OnScreen(model.Position)) < 0.01f, "on the ring's line of sight");

        // The hole runs up the finger, tipped toward the camera; the front faces the camera.
        var toCamera = Vector3.Normalize(eye - model.Position);
        var tilt = f.Ring.tilt * MathF.PI / 180f;
        // Up is a unit vector tipped from the vertical toward the camera, so its vertical share is
        // the cosine of the tilt and its share toward the camera the sine. This holds because the
        // finger is at mid-height, where the direction to the camera has no vertical part.
        Assert.Equal(MathF.Cos(tilt), Vector3.Dot(model.Up, Vector3.UnitY), 3);
        Assert.Equal(MathF.Sin(tilt), Vector3.Dot(model.Up, toCamera), 3);

        // Mirrored on the palm side, as the ring object is; as wide on screen as the finger points are apart, times the fit.
        Assert.Equal(mirror, MathF.Sign(model.LocalToWorld.GetDeterminant()));
        // The band's width runs along the model's local z from -0.5 to 0.5; both ends are
        // projected so that perspective is included.
        var across = f.OnScreen(model.TransformPoint(new Vector3(0f, 0f, 0.5f))) - f.OnScreen(model.TransformPoint(new Vector3(0f, 0f, -0.5f)));
        var points = f.OnScreen(f.Gizmo.RightFingerPoint3DPosition) - f.OnScreen(f.Gizmo.LeftFingerPoint3DPosition);
        Assert.InRange(across.Length() / (points.Length() * f.Ring.fit), 0.99f, 1.01f);
        Assert.True(MathF.Abs(across.Y) < 0.01f * across.Length(), "the band lies across the finger");
    }

    [Fact]
    public void Without_finger_points_there_is_nothing_to_put_the_ring_on()
    {
        var f = new Fixture();
        f.S.Frames(1);
        Assert.True(f.Model.ActiveSelf);

        // Only one sphere is parked, and ShowRing is called directly because another frame would
        // let the gizmo place the sphere again from the hand data.
        MarkerParking.Park(f.Gizmo.leftFingerPoint3D);
        f.Ring.ShowRing();

        Assert.Equal(RingExample.Parked, f.Ring.Transform.Position);
        Assert.False(f.Model.ActiveSelf);
        Assert.True(f.Outline.ActiveSelf);
    }

    [Fact]
    public void Portrait_is_asked_for_at_start_and_a_desktop_says_what_it_does_instead()
    {
        // The fake device simply takes on the requested orientation, so no message is expected.
        var phone = new Fixture();
        Assert.Equal(RingExample.Portrait, phone.S.Device.ScreenOrientation);
        Assert.DoesNotContain(phone.S.Log.Lines, l => l.Text == RingExample.DesktopPortraitText);

        var log = new MemoryLog();
        var clock = new ManualClock();
        // Only the device is swapped for the desktop one; the clock and log remain the ones whose
        // output is read below.
        var desktop = new DesktopDeviceServices(log, clock, 1280, 720);
        var scene = new Scene(EngineServices.CreateFakes(clock, log).With(device: desktop));
        // The ring gets no references at all here, so its start and first step must cope with
        // missing ones.
        scene.CreateObject("Ring").AddComponent<RingExample>();
        scene.Step();

        Assert.Equal(RingExample.Portrait, desktop.RequestedScreenOrientation);
        Assert.Equal([RingExample.DesktopPortraitText], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_try_on_line_joins_its_points_where_this_frames_updates_left_them()
    {
        var f = new Fixture();
        var obj = f.S.Scene.CreateObject("TryOnLine");
        var line = obj.AddComponent<LineRenderer>();
        // Starts with five points so that ending with two proves the component sets the count
        // itself.
        line.PositionCount = 5;
        obj.AddComponent(new TryOnLine { leftPoint = f.Gizmo.leftFingerPoint3D, rightPoint = f.Gizmo.rightFingerPoint3D, lineRenderer = line });

        f.S.Frames(1);
        // The finger moves between the frames, so a line that read the spheres before the gizmo's
        // update would still hold the first frame's points.
        f.Finger(new Vec3(0.2f, 0.7f, 0f), new Vec3(0.3f, 0.7f, 0f));
        f.S.Frames(1);

        Assert.Equal(2, line.PositionCount);
        Assert.Equal(f.Gizmo.LeftFingerPoint3DPosition, line.GetPosition(0));
        Assert.Equal(f.Gizmo.RightFingerPoint3DPosition, line.GetPosition(1));
    }
}
