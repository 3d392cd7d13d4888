/*
 * Holds a colour as read-only float channels, reads it from hex text and turns it into 8-bit
 * channels. Neither the constructor nor the arithmetic limits the channels to 0..1; that happens
 * only on the way to bytes. Equality compares the floats without tolerance, so colours that round
 * to the same bytes can still differ.
 */
using System.Globalization;

namespace Engine.Pixels;

/// <summary>A colour as four floats in 0..1.</summary>
public readonly struct ColorF : IEquatable<ColorF>
{
    public readonly float R;
    public readonly float G;
    public readonly float B;
    public readonly float A;

    public ColorF(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static ColorF White => new(1f, 1f, 1f, 1f);
    public static ColorF Black => new(0f, 0f, 0f, 1f);
    public static ColorF Clear => new(0f, 0f, 0f, 0f);
    public static ColorF Red => new(1f, 0f, 0f, 1f);
    public static ColorF Green => new(0f, 1f, 0f, 1f);
    public static ColorF Blue => new(0f, 0f, 1f, 1f);
    public static ColorF Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static ColorF Cyan => new(0f, 1f, 1f, 1f);
    public static ColorF Magenta => new(1f, 0f, 1f, 1f);
    public static ColorF Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out ColorF color)
    {
        // The caller gets white when parsing fails.
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        // The length is checked after the optional # is gone, so at most eight digits reach the
        // parser and the value fits 32 bits.
        if ((text.Length != 6 && text.Length != 8)
            || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 6)
        {
            // Adds an opaque alpha so both forms share one layout: FF8000 becomes FF8000FF, read
            // below as 1, 128/255, 0 and 1.
            v = (v << 8) | 0xFF;
        }

        color = new ColorF(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        // A t outside 0..1 gives one of the end colours, not a colour beyond them.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public Rgba32 ToRgba32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamped before the cast, which does not saturate by itself: 1.2 scales to 306 and ends as
    /// 255. Halves round to even, so 0.5 scales to 127.5 and gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public bool Equals(ColorF other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is ColorF other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(ColorF left, ColorF right) => left.Equals(right);

    public static bool operator !=(ColorF left, ColorF right) => !left.Equals(right);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
