using System.Runtime.InteropServices;

namespace Tavitrack.Records;

// Exchange layouts: 4-byte scalars, little-endian, no padding. Tests pin every offset and size.

[StructLayout(LayoutKind.Explicit, Size = 20)]
public struct BoundingBox
{
    /// <summary>Top-left corner; the bottom edge is top_left.y − height.</summary>
    [FieldOffset(0)] public Vec3 top_left;
    [FieldOffset(12)] public float width;
    [FieldOffset(16)] public float height;
}

[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct WristInfo
{
    [FieldOffset(0)] public Vec3 left_point;
    [FieldOffset(12)] public Vec3 right_point;
}

[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct FingerInfo
{
    [FieldOffset(0)] public Vec3 left_point;
    [FieldOffset(12)] public Vec3 right_point;
    [FieldOffset(24)] public Vec3 up_point;
    [FieldOffset(36)] public Vec3 down_point;
}

[StructLayout(LayoutKind.Explicit, Size = 508)]
public struct SkeletonInfo
{
    public const int JointCount = 21;

    [FieldOffset(0)] public float confidence;
    [FieldOffset(4)] public Vec3x21 joints;
    [FieldOffset(256)] public Vec3x21 orientation_joints;
}

[StructLayout(LayoutKind.Explicit, Size = 3096)]
public struct TrackingInfo
{
    public const int ContourPointCount = 200;

    [FieldOffset(0)] public BoundingBox bounding_box;
    [FieldOffset(20)] public Vec3 poi;
    [FieldOffset(32)] public Vec3 palm_center;
    [FieldOffset(44)] public WristInfo wristInfo;
    [FieldOffset(68)] public float depth_estimation;
    [FieldOffset(72)] public float rotation;
    [FieldOffset(76)] public int amount_of_contour_points;
    [FieldOffset(80)] public Vec3x5 finger_tips;
    [FieldOffset(140)] public Vec3x200 contour_points;
    [FieldOffset(2540)] public SkeletonInfo skeleton;
    [FieldOffset(3048)] public FingerInfo fingerInfo;
}

[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct GestureInfo
{
    /// <summary>A <see cref="TaviClass"/> code.</summary>
    [FieldOffset(0)] public int tavi_class;
    /// <summary>A <see cref="TaviGestureContinuous"/> code.</summary>
    [FieldOffset(4)] public int tavi_gesture_continuous;
    /// <summary>A <see cref="TaviGestureTrigger"/> code, set only in the frame the trigger completes.</summary>
    [FieldOffset(8)] public int tavi_gesture_trigger;
    /// <summary>Hand-state level, 0 and up (how closed the hand is).</summary>
    [FieldOffset(12)] public int state;
    /// <summary>A <see cref="HandSide"/> code.</summary>
    [FieldOffset(16)] public int hand_side;
    /// <summary>Non-zero for a right hand.</summary>
    [FieldOffset(20)] public int is_right;
}

/// <summary>Everything the library reports about one hand in one frame.</summary>
[StructLayout(LayoutKind.Explicit, Size = 3124)]
public struct HandInfo
{
    [FieldOffset(0)] public TrackingInfo tracking_info;
    [FieldOffset(3096)] public GestureInfo gesture_info;
    /// <summary>A <see cref="Warning"/> code.</summary>
    [FieldOffset(3120)] public int warning;

    /// <summary>The result before any frame: all zero but class and side −1.</summary>
    public static HandInfo CreateInitial()
    {
        var hand = default(HandInfo);
        hand.gesture_info.tavi_class = (int)TaviClass.NO_HAND;
        hand.gesture_info.hand_side = (int)HandSide.None;
        return hand;
    }

    /// <summary>
    /// Overwrites <paramref name="hand"/> in place with the library's answer for a frame with no hand: the initial
    /// result, but with no continuous gesture and no trigger (NO_GESTURE), since 0 is no code of either table.
    /// </summary>
    public static void SetNoHand(ref HandInfo hand)
    {
        hand = default;
        hand.gesture_info.tavi_class = (int)TaviClass.NO_HAND;
        hand.gesture_info.hand_side = (int)HandSide.None;
        hand.gesture_info.tavi_gesture_continuous = (int)TaviGestureContinuous.NO_GESTURE;
        hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
    }
}
