/// <summary>The grey of a pixel as the window's shaders compute it, so CPU and GPU images agree.</summary>
internal static class Luminance
{
    public const float R = 0.299f;
    public const float G = 0.587f;
    public const float B = 0.114f;

    // The same weights in 16-bit fixed point (they sum to 65536).
    private const int RFixed = 19595;
    private const int GFixed = 38470;
    private const int BFixed = 7471;

    /// <summary>Turns every pixel into its grey; alpha stays.</summary>
    public static void Grey(Span<Rgba32> pixels)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            ref var p = ref pixels[i];
            var y = (byte)(((RFixed * p.R) + (GFixed * p.G) + (BFixed * p.B) + 32768) >> 16);
            p.R = p.G = p.B = y;
        }
    }

    /// <summary>Turns every pixel white when its grey reaches <paramref name="threshold"/> (0 black to 1 white), else black; alpha stays.</summary>
    public static void Threshold(Span<Rgba32> pixels, float threshold)
    {
        // The grey in 0..255 against the threshold on the same scale, as the shader compares them in 0..1.
        var limit = threshold * 255f;
        for (var i = 0; i < pixels.Length; i++)
        {
            ref var p = ref pixels[i];
            var y = (R * p.R) + (G * p.G) + (B * p.B);
            p.R = p.G = p.B = y >= limit ? (byte)255 : (byte)0;
        }
    }
}
