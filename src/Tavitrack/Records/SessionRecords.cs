using System.Runtime.InteropServices;

namespace Tavitrack.Records;

/// <summary>Optional results the library is asked to compute: 1 compute, 0 do not.</summary>
[StructLayout(LayoutKind.Explicit, Size = 28)]
public struct Features
{
    [FieldOffset(0)] public int pinch_poi;
    [FieldOffset(4)] public int skeleton_3d;
    [FieldOffset(8)] public int gestures;
    [FieldOffset(12)] public int fast_mode;
    [FieldOffset(16)] public int wrist_info;
    [FieldOffset(20)] public int finger_info;
    [FieldOffset(24)] public int contour;
}

/// <summary>Per-session settings and state handed by address with every frame.</summary>
[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct Session
{
    public const float DefaultSmoothing = 0.15f;
    public const float DefaultGestureSmoothing = 0.65f;

    /// <summary>A <see cref="Flags"/> code written by the library; 0 when nothing to report.</summary>
    [FieldOffset(0)] public int flag;
    /// <summary>Device orientation code (0 unknown, 1 portrait, 2 upside down, 3 landscape left, 4 landscape right, 5 face up, 6 face down).</summary>
    [FieldOffset(4)] public int orientation;
    /// <summary>An <see cref="AddOn"/> code.</summary>
    [FieldOffset(8)] public int add_on;
    [FieldOffset(12)] public float smoothing_controller;
    [FieldOffset(16)] public float gesture_smoothing_controller;
    [FieldOffset(20)] public Features enabled_features;

    /// <summary>flag 0, add-on DEFAULT, default smoothing values, no optional feature.</summary>
    public static Session CreateDefault(int orientation = 0) => new()
    {
        orientation = orientation,
        add_on = (int)AddOn.DEFAULT,
        smoothing_controller = DefaultSmoothing,
        gesture_smoothing_controller = DefaultGestureSmoothing,
    };
}

/// <summary>Given by value to the library's start call.</summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct TaviSettings
{
    /// <summary>A <see cref="Platform"/> code.</summary>
    [FieldOffset(0)] public int platform;
    /// <summary>An <see cref="ImageFormat"/> code.</summary>
    [FieldOffset(4)] public int image_format;

    public TaviSettings(int platform, int image_format)
    {
        this.platform = platform;
        this.image_format = image_format;
    }
}
