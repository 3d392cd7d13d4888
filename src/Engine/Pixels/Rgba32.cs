/*
 * Stores a pixel as four adjacent bytes, so an array of pixels is one plain run of r, g, b, a. The
 * field order is the memory layout: moving or adding a field changes what raw readers see.
 */
using System.Runtime.InteropServices;

namespace Engine.Pixels;

/// <summary>One pixel, four bytes in r, g, b, a order; layout-identical to the library's pixel type.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Rgba32 : IEquatable<Rgba32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Rgba32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public readonly ColorF ToColorF() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public readonly bool Equals(Rgba32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Rgba32 other && Equals(other);

    /// <summary>
    /// Each byte gets its own eight bits, so different pixels have different hashes: (1, 2, 0, 0)
    /// gives 1 + 512 = 513.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public static bool operator ==(Rgba32 left, Rgba32 right) => left.Equals(right);

    public static bool operator !=(Rgba32 left, Rgba32 right) => !left.Equals(right);

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
