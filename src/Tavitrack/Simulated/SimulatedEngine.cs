/*
 * Answers each frame from the settings of two simulated hands instead of from the image. For each
 * hand asked for, Report smooths the pose in that hand's Track, has HandLayout place the joints,
 * maps them to the upright image and fills the parts of the report that the session enables. The
 * layout, raster, boundary buffer and upright size are shared and overwritten for each hand, so
 * the hands are handled one after the other, and helpers such as Upright and FillContour work only
 * once Report has computed the layout. A hand that is hidden or whose palm leaves the image goes
 * through Lose, which makes its track start afresh.
 */
using System.Numerics;
using Tavitrack.Engines;

namespace Tavitrack.Simulated;

/// <summary>
/// Reports the simulated hands as a tracking library would, through <see cref="HandReport"/> like every engine: the
/// first in entry 0 and the second, when asked for two, in entry 1. It does not look at the pixels; with no smoothing
/// its result matches what <see cref="HandPainter"/> draws for the same pose.
/// </summary>
public sealed class SimulatedEngine : IHandsEngine
{
    /// <summary>
    /// The skeleton's confidence while all joints are inside the image; FillSkeleton lowers it in
    /// proportion to those outside.
    /// </summary>
    public const float Confidence = 0.95f;

    /// <summary>The hands it reports: the first and the second.</summary>
    public const int MaxHands = 2;

    private readonly HandLayout _layout = new();
    private readonly HandRaster _raster = new();
    /// <summary>
    /// One per hand, in the order of the report entries, so that the hands do not smooth into each
    /// other.
    /// </summary>
    private readonly Track[] _tracks = [new(), new()];
    /// <summary>
    /// Pixel indices of the outline, kept between frames and sized by FillContour.
    /// </summary>
    private int[] _boundary = [];
    private int _uprightWidth, _uprightHeight;

    /// <summary>
    /// Without a second hand given, a hidden one is used, so entry 1 reports that no hand was
    /// found.
    /// </summary>
    public SimulatedEngine(SimulatedHand? hand = null, SimulatedHand? second = null)
    {
        Hand = hand ?? new SimulatedHand();
        SecondHand = second ?? new SimulatedHand { Pose = HandPose.SecondHidden };
    }

    public SimulatedHand Hand { get; }

    /// <summary>The second hand, hidden unless something brings it in.</summary>
    public SimulatedHand SecondHand { get; }

    public string Name => "Simulated";

    /// <summary>
    /// Wraps the one HandInfo as a span over the caller's own variable. This counts as asking for
    /// one hand, so the second hand's triggers are dropped.
    /// </summary>
    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) =>
        ProcessFrameHands(frame, width, height, ref session, new Span<HandInfo>(ref hand));

    /// <summary>
    /// Returns the number of entries filled in, not of hands found: a hidden hand still counts,
    /// with its warning set. Entries beyond MaxHands are left untouched.
    /// </summary>
    public int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        // Set before the empty check, so the battery state is reported even when no hand is asked
        // for. Only the first hand's setting is read.
        session.flag = Hand.SaveBattery ? (int)Flags.ANDROID_SAVE_BATTERY_ON : 0;
        if (hands.IsEmpty)
        {
            return 0;
        }

        var count = Math.Min(hands.Length, MaxHands);
        Report(Hand, _tracks[0], width, height, session, ref hands[0]);
        if (count > 1)
        {
            Report(SecondHand, _tracks[1], width, height, session, ref hands[1]);
        }
        else
        {
            // Not asked for: its triggers would come out long after their moment.
            SecondHand.ClearTriggers();
            // When the second hand is asked for again, it starts at its current pose instead of
            // gliding from an old one.
            _tracks[1].Tracking = false;
        }

        return count;
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Fills one entry from one hand. SetNoHand runs first, so the parts whose feature is off keep
    /// what it wrote.
    /// </summary>
    private void Report(SimulatedHand simulated, Track track, int width, int height, in Session session, ref HandInfo hand)
    {
        HandInfo.SetNoHand(ref hand);
        var target = simulated.DrawnPose ?? simulated.Pose;
        if (target.Hidden || width <= 0 || height <= 0)
        {
            Lose(simulated, track, ref hand);
            return;
        }

        track.Smooth(target, session.smoothing_controller, session.gesture_smoothing_controller);
        var pose = track.Smoothed;
        _layout.Compute(pose, width, height);
        // The map and the upright size must come from the same turns and be set before the first
        // call to Upright, which uses both.
        int turns = HandReport.QuarterTurns(session.orientation);
        var map = new DisplayMap(turns);
        (_uprightWidth, _uprightHeight) = HandReport.UprightSize(turns, width, height);

        // Palm centre as the mean of the wrist (0) and the four finger bases (5, 9, 13, 17). It
        // alone decides whether the hand is lost, even if fingertips are still in the image.
        var palm = Upright(map, (_layout.Joints[0] + _layout.Joints[5] + _layout.Joints[9] + _layout.Joints[13] + _layout.Joints[17]) / 5);
        if (!Inside(palm))
        {
            Lose(simulated, track, ref hand);
            return;
        }

        ref var t = ref hand.tracking_info;
        ref var g = ref hand.gesture_info;
        ref readonly var features = ref session.enabled_features;

        // Uses the track's own gesture curls and pinch, not those of the smoothed pose, because
        // gestures have a separate smoothing setting.
        var (cls, gesture) = SimulatedGestures.Classify(track.GestureCurls, track.GesturePinch);
        g.tavi_class = (int)cls;
        g.state = SimulatedGestures.State(track.GestureCurls);
        g.hand_side = (int)pose.Side;
        g.is_right = pose.IsRight ? 1 : 0;
        // Taken even when gestures are switched off, so that a trigger does not wait and come out
        // later.
        bool hasTrigger = simulated.TryTakeTrigger(out var trigger);
        if (features.gestures != 0)
        {
            g.tavi_gesture_continuous = (int)gesture;
            g.tavi_gesture_trigger = (int)(hasTrigger ? trigger : TaviGestureTrigger.NO_GESTURE);
        }

        FillBox(map, ref t.bounding_box);
        t.palm_center = Point(palm);
        // The point of interest follows the gesture: the index tip when pointing, midway between
        // thumb and index tips when pinching, otherwise the palm centre.
        t.poi = cls switch
        {
            TaviClass.POINTER_GESTURE => Point(map, _layout.Joints[8]),
            TaviClass.PINCH_GESTURE => Point(map, (_layout.Joints[4] + _layout.Joints[8]) / 2),
            _ => t.palm_center,
        };
        t.depth_estimation = Math.Clamp(pose.Distance, 0, 1);
        t.rotation = pose.Rotation + map.Angle;
        for (int i = 0; i < 5; i++)
        {
            // Each finger has four joints after the wrist, so the tips are joints 4, 8, 12, 16 and
            // 20.
            t.finger_tips[i] = Point(map, _layout.Joints[4 + (i * 4)]);
        }

        var axis = Upright(map, _layout.Joints[9]) - Upright(map, _layout.Joints[0]);
        if (features.wrist_info != 0)
        {
            var sides = _layout.WristThumbSide - _layout.WristLittleSide;
            // Measured in frame pixels without depth; a quarter turn does not change a length, so
            // it needs no mapping.
            float half = new Vector2(sides.X, sides.Y).Length() / 2;
            HandReport.Wrist(Upright(map, _layout.Joints[0]), axis, half, _uprightWidth, _uprightHeight, ref t.wristInfo);
        }

        if (features.finger_info != 0)
        {
            // Joints 13 and 14 are the lowest segment of the ring finger.
            HandReport.Finger(Upright(map, _layout.Joints[13]), Upright(map, _layout.Joints[14]), axis, _layout.Radii[13],
                _uprightWidth, _uprightHeight, ref t.fingerInfo);
        }

        if (features.skeleton_3d != 0)
        {
            FillSkeleton(map, pose, ref t.skeleton);
        }

        if (features.contour != 0)
        {
            FillContour(map, ref t);
        }

        // Comes after FillBox because it judges the finished bounding box.
        hand.warning = (int)HandReport.EdgeWarning(t.bounding_box);
    }

    /// <summary>
    /// Clears waiting triggers so they do not fire when the hand returns, and ends tracking so that
    /// its next pose is taken over at once.
    /// </summary>
    private static void Lose(SimulatedHand simulated, Track track, ref HandInfo hand)
    {
        hand.warning = (int)Warning.WARNING_HAND_NOT_FOUND;
        simulated.ClearTriggers();
        track.Tracking = false;
    }

    /// <summary>What the engine keeps of one hand between frames: its smoothed pose and the gesture's own smoothing.</summary>
    private sealed class Track
    {
        public HandPose Smoothed;
        public FingerCurls GestureCurls;
        public float GesturePinch;
        public bool Tracking;

        /// <summary>
        /// Each smoothing value is the share of the old pose kept per frame: at 0.8, x goes from
        /// 0.5 towards 1 as 0.6, then 0.68.
        /// </summary>
        public void Smooth(in HandPose target, float smoothing, float gestureSmoothing)
        {
            // NaN and infinity count as no smoothing. The cap of 0.95 leaves at least a twentieth
            // of the gap to close each frame, so the hand cannot freeze.
            float keep = Math.Clamp(float.IsFinite(smoothing) ? smoothing : 0, 0, 0.95f);
            float keepGesture = Math.Clamp(float.IsFinite(gestureSmoothing) ? gestureSmoothing : 0, 0, 0.95f);
            // A new hand, or a change between left and right, has nothing sensible to blend from,
            // so the target is copied whole.
            if (!Tracking || target.IsRight != Smoothed.IsRight)
            {
                Smoothed = target;
                GestureCurls = target.Curls;
                GesturePinch = target.Pinch;
                Tracking = true;
                return;
            }

            Smoothed = HandPose.Lerp(Smoothed, target, 1 - keep);
            // Lerp keeps the flags of its first pose while t is below 1, so they are set from the
            // target here.
            Smoothed.IsRight = target.IsRight;
            Smoothed.Hidden = target.Hidden;
            GestureCurls = FingerCurls.Lerp(GestureCurls, target.Curls, 1 - keepGesture);
            GesturePinch += (target.Pinch - GesturePinch) * (1 - keepGesture);
        }
    }

    // Frame pixels (y up) to pixels of the upright image (y down), where the report takes its points.
    private Vector2 Upright(DisplayMap map, Vector3 framePixel)
    {
        // Scaled to 0..1 before mapping, since a quarter turn can swap width and height. Where Map
        // leaves the point as it is, pixel (160, 120) of a 640 × 480 frame becomes (160, 360).
        var p = map.Map(new Vector2(framePixel.X / _layout.Width, framePixel.Y / _layout.Height));
        return new Vector2(p.X * _uprightWidth, (1 - p.Y) * _uprightHeight);
    }

    private bool Inside(Vector2 p) => p.X >= 0 && p.X <= _uprightWidth && p.Y >= 0 && p.Y <= _uprightHeight;

    private Vec3 Point(Vector2 upright) => HandReport.Point(upright, _uprightWidth, _uprightHeight);

    private Vec3 Point(DisplayMap map, Vector3 framePixel) => Point(Upright(map, framePixel));

    // The silhouette's own bounds: the simulated hand knows exactly where its skin ends.
    private void FillBox(DisplayMap map, ref BoundingBox box)
    {
        // The y flip or a turn can swap which corner is lower, hence the Min and Max below.
        var a = Upright(map, new Vector3(_layout.BoundsMin, 0));
        var b = Upright(map, new Vector3(_layout.BoundsMax, 0));
        HandReport.Box(Vector2.Min(a, b), Vector2.Max(a, b), _uprightWidth, _uprightHeight, ref box);
    }

    private void FillSkeleton(DisplayMap map, in HandPose pose, ref SkeletonInfo skeleton)
    {
        int inside = 0;
        float scale = _layout.Scale;
        for (int i = 0; i < HandLayout.JointCount; i++)
        {
            var j = _layout.Joints[i];
            var p = Upright(map, j);
            if (Inside(p))
            {
                inside++;
            }

            skeleton.joints[i] = HandReport.SkeletonJoint(p, j.Z / scale, _uprightWidth, _uprightHeight);

            // Picks the bone that gives a joint its direction: the next one along the finger (5 to
            // 6), for the wrist the one to joint 9, and for a tip the one leading to it (7 to 8).
            // Zero is tested first because it also divides by 4.
            int from = i, to = i + 1;
            if (i == 0)
            {
                to = 9;
            }
            else if (i % 4 == 0)
            {
                (from, to) = (i - 1, i);
            }

            var bone = _layout.Joints[to] - _layout.Joints[from];
            // A direction is turned, not mapped as a position. A d of (0, 1) gives a z angle of 0,
            // and (-1, 0) gives π/2.
            var d = map.Turn(new Vector2(bone.X, bone.Y));
            // z turns the joint's up axis along the bone in the image, x tips it out of the image plane.
            skeleton.orientation_joints[i] = new Vec3(MathF.Atan2(bone.Z, d.Length()), pose.Tilt, MathF.Atan2(-d.X, d.Y));
        }

        // With two thirds of the joints inside, 0.95 falls to about 0.63.
        skeleton.confidence = inside == HandLayout.JointCount ? Confidence : Confidence * inside / HandLayout.JointCount;
    }

    private void FillContour(DisplayMap map, ref TrackingInfo t)
    {
        int w = _layout.Width, h = _layout.Height;
        int capacity = 16 * (w + h);
        if (_boundary.Length != capacity)
        {
            _boundary = new int[capacity];
        }

        var sink = default(NoPaint);
        // Only the raster's own record is needed, so the pixels go to a sink that ignores them.
        // This must run before Trace and DepthAt, which read that record.
        _raster.Rasterise(_layout, ref sink);
        int n = ContourTracer.Trace(_raster, _boundary);
        if (n == 0)
        {
            return;
        }

        var points = t.contour_points.AsSpan();
        for (int i = 0; i < points.Length; i++)
        {
            // Spreads the fixed number of points evenly over the outline: with n 1000 and 200
            // points, i = 1 takes entry 5 and i = 199 entry 995. A shorter outline repeats
            // entries. The long keeps the product from overflowing.
            int index = _boundary[(int)((long)i * n / points.Length)];
            int row = index / w, col = index % w;
            // The half moves to the pixel's centre, and 1 minus turns rows counted from the top
            // into y upwards, as Map takes it.
            var p = map.Map(new Vector2((col + 0.5f) / w, 1 - ((row + 0.5f) / h)));
            var upright = new Vector2(p.X * _uprightWidth, (1 - p.Y) * _uprightHeight);
            points[i] = HandReport.ContourPoint(upright, _raster.DepthAt(col, row) / _layout.Scale, _uprightWidth, _uprightHeight);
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
