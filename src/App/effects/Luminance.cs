using Engine;

/// <summary>The grey of a pixel as the window's shaders compute it, so CPU and GPU images agree.</summary>
internal static class Luminance
{
    public const float R = 0.299f;
    public const float G = 0.587f;
    public const float B = 0.114f;

    /// <summary>Blends every pixel toward its grey by <paramref name="amount"/> (0 leaves it, 1 makes it grey); alpha stays.</summary>
    public static void Blend(Span<Rgba32> pixels, float amount)
    {
        var t = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (t <= 0f)
        {
            return;
        }

        for (var i = 0; i < pixels.Length; i++)
        {
            ref var p = ref pixels[i];
            var y = (R * p.R) + (G * p.G) + (B * p.B);
            p.R = Mix(p.R, y, t);
            p.G = Mix(p.G, y, t);
            p.B = Mix(p.B, y, t);
        }
    }

    private static byte Mix(byte c, float y, float t) => (byte)Math.Clamp(MathF.Round(c + ((y - c) * t)), 0f, 255f);
}
