using Engine;

/// <summary>The grey of a pixel as the window's shaders compute it, so CPU and GPU images agree.</summary>
internal static class Luminance
{
    public const float R = 0.299f;
    public const float G = 0.587f;
    public const float B = 0.114f;

    // The same weights in 16-bit fixed point (they sum to 65536), for the full-grey case.
    private const int RFixed = 19595;
    private const int GFixed = 38470;
    private const int BFixed = 7471;

    /// <summary>Blends every pixel toward its grey by <paramref name="amount"/> (0 leaves it, 1 makes it grey); alpha stays.</summary>
    public static void Blend(Span<Rgba32> pixels, float amount)
    {
        var t = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (t <= 0f)
        {
            return;
        }

        if (t >= 1f)
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                ref var p = ref pixels[i];
                var y = (byte)(((RFixed * p.R) + (GFixed * p.G) + (BFixed * p.B) + 32768) >> 16);
                p.R = p.G = p.B = y;
            }

            return;
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            ref var p = ref pixels[i];
            var y = (R * p.R) + (G * p.G) + (B * p.B);

            // A blend of two values in 0..255 stays in 0..255, so rounding needs no clamp.
            p.R = (byte)(p.R + ((y - p.R) * t) + 0.5f);
            p.G = (byte)(p.G + ((y - p.G) * t) + 0.5f);
            p.B = (byte)(p.B + ((y - p.B) * t) + 0.5f);
        }
    }
}
