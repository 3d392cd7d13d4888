using System.Numerics;
using Tavitrack.Engines;

namespace Tavitrack.Vision.Pipeline;

/// <summary>
/// Everything HandInfo carries that follows from one set of 21 landmarks (upright-image pixels, y down, z in the
/// same pixel scale, smaller z nearer the camera). Reports x from 0 at the left to 1 at the right and y from 0 at
/// the bottom to 1 at the top of the upright image; skeleton and contour in their own conventions.
/// </summary>
internal static class HandGeometry
{
    public const int Wrist = 0, ThumbTip = 4, IndexMcp = 5, IndexPip = 6, IndexTip = 8, MiddleMcp = 9,
        MiddleTip = 12, RingMcp = 13, RingPip = 14, RingTip = 16, PinkyMcp = 17, PinkyTip = 20;

    /// <summary>Joint → the joint it grows from (the wrist is its own parent).</summary>
    private static readonly int[] ParentOf = [0, 0, 1, 2, 3, 0, 5, 6, 7, 0, 9, 10, 11, 0, 13, 14, 15, 0, 17, 18, 19];

    public static ReadOnlySpan<int> Parent => ParentOf;

    public static float PalmSize(ReadOnlySpan<Vector3> lm) =>
        MathF.Max(Vector3.Distance(lm[Wrist], lm[MiddleMcp]), 1e-3f);

    /// <summary>Sign of the palm's normal towards the camera: positive when wrist → index base → little-finger base turns clockwise on screen.</summary>
    public static float PalmNormalZ(ReadOnlySpan<Vector3> lm)
    {
        var a = lm[IndexMcp] - lm[Wrist];
        var b = lm[PinkyMcp] - lm[Wrist];
        return a.X * b.Y - a.Y * b.X;
    }

    /// <summary>
    /// A right hand shows its palm when its normal points one way, a left hand when it points the other: the two
    /// are mirror images, so the normal alone cannot tell them apart.
    /// </summary>
    public static HandSide SideOf(ReadOnlySpan<Vector3> lm, bool isRight) =>
        (PalmNormalZ(lm) < 0) == isRight ? HandSide.Palmside : HandSide.Backside;

    private static Vec3 Point(Vector3 p, float w, float h) => HandReport.Point(Xy(p), w, h);

    /// <summary>Distance from the lens, 0 (at the lens) to 1 (arm's length or farther), from the hand's size in the image.</summary>
    public static float DepthEstimation(ReadOnlySpan<Vector3> lm, int width, int height)
    {
        // Length and width of the palm, so a hand turned sideways still measures its true size.
        var length = Vector2.Distance(Xy(lm[Wrist]), Xy(lm[MiddleMcp]));
        var across = Vector2.Distance(Xy(lm[IndexMcp]), Xy(lm[PinkyMcp])) * 1.25f;
        var size = MathF.Max(length, across) / Math.Max(width, height);
        // A palm measures ~10 cm this way; at arm's length (~60 cm) a usual webcam's view is ~70 cm wide.
        return Math.Clamp(0.15f / MathF.Max(size, 1e-3f), 0f, 1f);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    public static void Fill(ReadOnlySpan<Vector3> lm, int width, int height, float presence, bool isRight,
        in Features features, ref HandInfo hand)
    {
        float w = width, h = height;
        ref var t = ref hand.tracking_info;
        var palm = PalmSize(lm);

        // The joints are centres; the skin reaches about a finger's half width beyond them.
        var margin = 0.12f * palm;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in lm)
        {
            min = Vector2.Min(min, Xy(p));
            max = Vector2.Max(max, Xy(p));
        }

        HandReport.Box(min - new Vector2(margin), max + new Vector2(margin), w, h, ref t.bounding_box);

        t.poi = Point(lm[IndexTip], w, h);
        var center = (lm[Wrist] + lm[IndexMcp] + lm[MiddleMcp] + lm[RingMcp] + lm[PinkyMcp]) / 5;
        t.palm_center = Point(center, w, h);
        t.depth_estimation = DepthEstimation(lm, width, height);
        // Counter-clockwise as the user sees it, 0 with the fingers up.
        t.rotation = -HandRegion.RotationOf(Xy(lm[Wrist]), Xy(lm[MiddleMcp]));
        t.finger_tips[0] = Point(lm[ThumbTip], w, h);
        t.finger_tips[1] = Point(lm[IndexTip], w, h);
        t.finger_tips[2] = Point(lm[MiddleTip], w, h);
        t.finger_tips[3] = Point(lm[RingTip], w, h);
        t.finger_tips[4] = Point(lm[PinkyTip], w, h);

        var axis = Xy(lm[MiddleMcp]) - Xy(lm[Wrist]);
        if (features.wrist_info != 0)
        {
            var half = 0.4f * Vector2.Distance(Xy(lm[IndexMcp]), Xy(lm[PinkyMcp]));
            HandReport.Wrist(Xy(lm[Wrist]), axis, half, w, h, ref t.wristInfo);
        }

        if (features.finger_info != 0)
        {
            // Half the finger's width, from the spacing of the knuckles beside it.
            var mcp = Xy(lm[RingMcp]);
            var half = 0.42f * (Vector2.Distance(Xy(lm[MiddleMcp]), mcp) + Vector2.Distance(Xy(lm[PinkyMcp]), mcp)) / 2;
            HandReport.Finger(mcp, Xy(lm[RingPip]), axis, half, w, h, ref t.fingerInfo);
        }

        ref var s = ref t.skeleton;
        s.confidence = presence;
        var depth3d = features.skeleton_3d != 0;
        for (var i = 0; i < 21; i++)
        {
            var rel = depth3d ? (lm[i].Z - lm[Wrist].Z) / w : 0;
            s.joints[i] = HandReport.SkeletonJoint(Xy(lm[i]), rel, w, h);
            s.orientation_joints[i] = depth3d ? BoneAngles(lm, i) : default;
        }

        if (features.contour != 0)
        {
            HandContour.Trace(lm, t.contour_points.AsSpan(), w, h);
            t.amount_of_contour_points = TrackingInfo.ContourPointCount;
        }

        hand.gesture_info.is_right = isRight ? 1 : 0;
        hand.gesture_info.hand_side = (int)SideOf(lm, isRight);
        hand.warning = (int)HandReport.EdgeWarning(t.bounding_box);
    }

    /// <summary>
    /// Angles of the bone that ends in the joint (x: tilt towards the camera, z: turn in the image from pointing
    /// up, counter-clockwise as the user sees it); the wrist takes the palm's direction.
    /// </summary>
    public static Vec3 BoneAngles(ReadOnlySpan<Vector3> lm, int joint)
    {
        var from = joint == Wrist ? lm[Wrist] : lm[Parent[joint]];
        var to = joint == Wrist ? lm[MiddleMcp] : lm[joint];
        var d = to - from;
        var planar = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var roll = MathF.Atan2(-d.X, -d.Y);
        var tilt = MathF.Atan2(-d.Z, planar);
        return new Vec3(tilt, 0, roll);
    }
}
