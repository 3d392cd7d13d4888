/*
 * Plain value types for points and pixels whose memory layout is part of the exchange with the
 * library. The hand records place Vec3 at fixed byte offsets, and the in-process library reads the
 * caller's frame memory directly as Rgba32. Implicit conversions copy component by component to
 * and from System.Numerics, so arithmetic can be done there. In each type, the operators and the
 * object overload of Equals go through the typed Equals.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavitrack.Records;

/// <summary>Three floats, 12 bytes, as the library exchanges them.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vec3 : IEquatable<Vec3>
{
    /// <summary>
    /// Field order and size are fixed: 21 of these take 252 bytes, which is why SkeletonInfo has
    /// joints at 4 and orientation_joints at 256.
    /// </summary>
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vec3 Zero => default;

    public readonly Vector3 ToVector3() => new(x, y, z);

    public static implicit operator Vector3(Vec3 v) => new(v.x, v.y, v.z);

    public static implicit operator Vec3(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Exact comparison without tolerance: a NaN component makes a value unequal even to itself,
    /// while 0 and -0 are equal.
    /// </summary>
    public readonly bool Equals(Vec3 other) => x == other.x && y == other.y && z == other.z;

    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public static bool operator ==(Vec3 a, Vec3 b) => a.Equals(b);

    public static bool operator !=(Vec3 a, Vec3 b) => !a.Equals(b);

    /// <summary>
    /// The invariant culture keeps the decimal point, so a decimal comma cannot blend with the
    /// separators.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}

/// <summary>Two floats, 8 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static implicit operator Vector2(Vec2 v) => new(v.x, v.y);

    public static implicit operator Vec2(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Exact as in Vec3, so rounding differences count as unequal.
    /// </summary>
    public readonly bool Equals(Vec2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);

    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}

/// <summary>One pixel in r, g, b, a order; layout-identical to the engine's pixel so spans cast between them.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Rgba32 : IEquatable<Rgba32>
{
    /// <summary>
    /// Reordering these bytes would swap channels in every frame read through a span.
    /// </summary>
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    /// <summary>
    /// Alpha is opaque when omitted, whereas default(Rgba32) has alpha 0.
    /// </summary>
    public Rgba32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public readonly bool Equals(Rgba32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Rgba32 c && Equals(c);

    /// <summary>
    /// Packs the four bytes without overlap, so different colours never share a hash; (1, 2, 3,
    /// 255) gives 0xFF030201, negative as an int.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public static bool operator ==(Rgba32 a, Rgba32 b) => a.Equals(b);

    public static bool operator !=(Rgba32 a, Rgba32 b) => !a.Equals(b);

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
