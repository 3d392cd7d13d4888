using System.Numerics;
using Tavitrack.Engines;

namespace Tavitrack.Simulated;

/// <summary>
/// Reports the simulated hand as a tracking library would, in the coordinates the application maps: box, points and
/// tips as (x, y) with y up, skeleton joints as (1 − x, y, depth), contour points as (1 − x, 1 − y, depth). It does not
/// look at the pixels; with no smoothing its result matches what <see cref="HandPainter"/> draws for the same pose.
/// </summary>
public sealed class SimulatedEngine : ITrackingEngine
{
    public const float EdgeMargin = 0.03f;
    public const float Confidence = 0.95f;

    private readonly HandGeometry _geometry = new();
    private readonly HandRaster _raster = new();
    private int[] _boundary = [];
    private HandPose _smoothed;
    private FingerCurls _gestureCurls;
    private float _gesturePinch;
    private bool _tracking;

    public SimulatedEngine(SimulatedHand? hand = null) => Hand = hand ?? new SimulatedHand();

    public SimulatedHand Hand { get; }

    public string Name => "Simulated";

    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        session.flag = Hand.SaveBattery ? (int)Flags.ANDROID_SAVE_BATTERY_ON : 0;
        HandInfo.SetInitial(ref hand);
        var target = Hand.DrawnPose ?? Hand.Pose;
        if (target.Hidden || width <= 0 || height <= 0)
        {
            Lose(ref hand);
            return;
        }

        Smooth(target, session.smoothing_controller, session.gesture_smoothing_controller);
        var pose = _smoothed;
        _geometry.Compute(pose, width, height);
        var map = new DisplayMap(session.orientation);

        var palm = Display(map, (_geometry.Joints[0] + _geometry.Joints[5] + _geometry.Joints[9] + _geometry.Joints[13] + _geometry.Joints[17]) / 5);
        if (palm.X is < 0 or > 1 || palm.Y is < 0 or > 1)
        {
            Lose(ref hand);
            return;
        }

        ref var t = ref hand.tracking_info;
        ref var g = ref hand.gesture_info;
        ref readonly var features = ref session.enabled_features;

        var (cls, gesture) = SimulatedGestures.Classify(_gestureCurls, _gesturePinch);
        g.tavi_class = (int)cls;
        g.state = SimulatedGestures.State(_gestureCurls);
        g.hand_side = (int)pose.Side;
        g.is_right = pose.IsRight ? 1 : 0;
        bool hasTrigger = Hand.TryTakeTrigger(out var trigger);
        if (features.gestures != 0)
        {
            g.tavi_gesture_continuous = (int)gesture;
            g.tavi_gesture_trigger = (int)(hasTrigger ? trigger : TaviGestureTrigger.NO_GESTURE);
        }

        FillBox(map, ref t.bounding_box);
        t.palm_center = new Vec3(palm.X, palm.Y, 0);
        t.poi = cls switch
        {
            TaviClass.POINTER_GESTURE => Point(map, _geometry.Joints[8]),
            TaviClass.PINCH_GESTURE => Point(map, (_geometry.Joints[4] + _geometry.Joints[8]) / 2),
            _ => t.palm_center,
        };
        t.depth_estimation = Math.Clamp(pose.Distance, 0, 1);
        t.rotation = pose.Rotation + map.Angle;
        for (int i = 0; i < 5; i++)
        {
            t.finger_tips[i] = Point(map, _geometry.Joints[4 + (i * 4)]);
        }

        var axis = Display(map, _geometry.Joints[9]) - Display(map, _geometry.Joints[0]);
        if (features.wrist_info != 0)
        {
            FillAcross(map, axis, _geometry.WristThumbSide, _geometry.WristLittleSide, out t.wristInfo.left_point, out t.wristInfo.right_point);
        }

        if (features.finger_info != 0)
        {
            FillFinger(map, axis, ref t.fingerInfo);
        }

        if (features.skeleton_3d != 0)
        {
            FillSkeleton(map, pose, width, height, ref t.skeleton);
        }

        if (features.contour != 0)
        {
            FillContour(map, ref t);
        }

        var box = t.bounding_box;
        hand.warning = (int)(box.top_left.y > 1 - EdgeMargin ? Warning.WARNING_APPROACHING_UPPER_EDGE
            : box.top_left.x < EdgeMargin ? Warning.WARNING_APPROACHING_LEFT_EDGE
            : box.top_left.x + box.width > 1 - EdgeMargin ? Warning.WARNING_APPROACHING_RIGHT_EDGE
            : Warning.NO_WARNING);
    }

    public void Dispose()
    {
    }

    private void Lose(ref HandInfo hand)
    {
        hand.warning = (int)Warning.WARNING_HAND_NOT_FOUND;
        Hand.ClearTriggers();
        _tracking = false;
    }

    private void Smooth(in HandPose target, float smoothing, float gestureSmoothing)
    {
        float keep = Math.Clamp(float.IsFinite(smoothing) ? smoothing : 0, 0, 0.95f);
        float keepGesture = Math.Clamp(float.IsFinite(gestureSmoothing) ? gestureSmoothing : 0, 0, 0.95f);
        if (!_tracking || target.IsRight != _smoothed.IsRight)
        {
            _smoothed = target;
            _gestureCurls = target.Curls;
            _gesturePinch = target.Pinch;
            _tracking = true;
            return;
        }

        _smoothed = HandPose.Lerp(_smoothed, target, 1 - keep);
        _smoothed.IsRight = target.IsRight;
        _smoothed.Hidden = target.Hidden;
        _gestureCurls = FingerCurls.Lerp(_gestureCurls, target.Curls, 1 - keepGesture);
        _gesturePinch += (target.Pinch - _gesturePinch) * (1 - keepGesture);
    }

    private Vector2 Display(DisplayMap map, Vector3 framePixel) =>
        map.Map(new Vector2(framePixel.X / _geometry.Width, framePixel.Y / _geometry.Height));

    private Vec3 Point(DisplayMap map, Vector3 framePixel)
    {
        var p = Display(map, framePixel);
        return new Vec3(p.X, p.Y, 0);
    }

    private void FillBox(DisplayMap map, ref BoundingBox box)
    {
        var a = map.Map(new Vector2(_geometry.BoundsMin.X / _geometry.Width, _geometry.BoundsMin.Y / _geometry.Height));
        var b = map.Map(new Vector2(_geometry.BoundsMax.X / _geometry.Width, _geometry.BoundsMax.Y / _geometry.Height));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        box.top_left = new Vec3(min.X, max.Y, 0);
        box.width = max.X - min.X;
        box.height = max.Y - min.Y;
    }

    // Left is the side to the left of the hand's axis as it runs from the wrist to the fingers.
    private void FillAcross(DisplayMap map, Vector2 axis, Vector3 p, Vector3 q, out Vec3 left, out Vec3 right)
    {
        var a = Point(map, p);
        var b = Point(map, q);
        var d = new Vector2(a.x - b.x, a.y - b.y);
        bool aIsLeft = (axis.X * d.Y) - (axis.Y * d.X) > 0;
        left = aIsLeft ? a : b;
        right = aIsLeft ? b : a;
    }

    // Where a ring sits: 40 % along the ring finger's first bone.
    private void FillFinger(DisplayMap map, Vector2 axis, ref FingerInfo finger)
    {
        var j0 = _geometry.Joints[13];
        var j1 = _geometry.Joints[14];
        var centre = Vector3.Lerp(j0, j1, 0.4f);
        float r = _geometry.Radii[13];
        var along = new Vector2(j1.X - j0.X, j1.Y - j0.Y);
        if (along.LengthSquared() < r * r * 0.25f)
        {
            along = new Vector2(_geometry.Joints[9].X - _geometry.Joints[0].X, _geometry.Joints[9].Y - _geometry.Joints[0].Y);
        }

        along = Vector2.Normalize(along) * r;
        var across = new Vector3(-along.Y, along.X, 0);
        var up = new Vector3(along, 0);
        FillAcross(map, axis, centre + across, centre - across, out finger.left_point, out finger.right_point);
        finger.up_point = Point(map, centre + up);
        finger.down_point = Point(map, centre - up);
    }

    private void FillSkeleton(DisplayMap map, in HandPose pose, int width, int height, ref SkeletonInfo skeleton)
    {
        int inside = 0;
        float scale = _geometry.Scale;
        for (int i = 0; i < HandGeometry.JointCount; i++)
        {
            var j = _geometry.Joints[i];
            var p = Display(map, j);
            if (p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1)
            {
                inside++;
            }

            skeleton.joints[i] = new Vec3(1 - p.X, p.Y, j.Z / scale);

            int from = i, to = i + 1;
            if (i == 0)
            {
                to = 9;
            }
            else if (i % 4 == 0)
            {
                (from, to) = (i - 1, i);
            }

            var bone = _geometry.Joints[to] - _geometry.Joints[from];
            var d = map.Turn(new Vector2(bone.X, bone.Y));
            // z turns the joint's up axis along the bone in the image, x tips it out of the image plane.
            skeleton.orientation_joints[i] = new Vec3(MathF.Atan2(bone.Z, d.Length()), pose.Tilt, MathF.Atan2(-d.X, d.Y));
        }

        skeleton.confidence = inside == HandGeometry.JointCount ? Confidence : Confidence * inside / HandGeometry.JointCount;
    }

    private void FillContour(DisplayMap map, ref TrackingInfo t)
    {
        int w = _geometry.Width, h = _geometry.Height;
        int capacity = 16 * (w + h);
        if (_boundary.Length != capacity)
        {
            _boundary = new int[capacity];
        }

        var sink = default(NoPaint);
        _raster.Rasterise(_geometry, ref sink);
        int n = ContourTracer.Trace(_raster, _boundary);
        if (n == 0)
        {
            return;
        }

        var points = t.contour_points.AsSpan();
        for (int i = 0; i < points.Length; i++)
        {
            int index = _boundary[(int)((long)i * n / points.Length)];
            int row = index / w, col = index % w;
            var p = map.Map(new Vector2((col + 0.5f) / w, 1 - ((row + 0.5f) / h)));
            points[i] = new Vec3(1 - p.X, 1 - p.Y, _raster.DepthAt(col, row) / _geometry.Scale);
        }

        t.amount_of_contour_points = points.Length;
    }

    private struct NoPaint : IHandPixelSink
    {
        public readonly void Plot(int index, Vector3 normal)
        {
        }
    }
}
