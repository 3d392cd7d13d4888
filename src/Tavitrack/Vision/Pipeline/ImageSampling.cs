using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tavitrack.Vision.Pipeline;

/// <summary>
/// A 2-D affine map p' = (A·x + B·y + C, D·x + E·y + F). Points are continuous pixel coordinates: pixel (i, j)
/// covers [i, i+1) × [j, j+1) and its centre is (i + 0.5, j + 0.5).
/// </summary>
internal readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static Affine Identity => new(1, 0, 0, 0, 1, 0);

    public Vector2 Apply(Vector2 p) => new(A * p.X + B * p.Y + C, D * p.X + E * p.Y + F);

    /// <summary>This map after <paramref name="first"/>: x ↦ this(first(x)).</summary>
    public Affine After(Affine first) => new(
        A * first.A + B * first.D, A * first.B + B * first.E, A * first.C + B * first.F + C,
        D * first.A + E * first.D, D * first.B + E * first.E, D * first.C + E * first.F + F);

    /// <summary>
    /// From the upright image (what the user sees) to the camera frame, for a frame turned by
    /// <paramref name="quarterTurns"/> clockwise quarter turns to become upright.
    /// </summary>
    public static Affine UprightToFrame(int quarterTurns, int frameWidth, int frameHeight) => (quarterTurns & 3) switch
    {
        1 => new(0, 1, 0, -1, 0, frameHeight),
        2 => new(-1, 0, frameWidth, 0, -1, frameHeight),
        3 => new(0, -1, frameWidth, 1, 0, 0),
        _ => Identity,
    };
}

/// <summary>Pure sampling functions that fill model inputs (NHWC, RGB in [0, 1]) from an RGBA frame.</summary>
internal static class ImageSampling
{
    /// <summary>
    /// Fills a size × size × 3 tensor with a bilinear sample of the frame at map(tensor pixel centre), where map
    /// takes tensor coordinates to frame coordinates. Points outside the frame read as <paramref name="border"/>
    /// (0, as the detector is trained with) or, when <paramref name="replicate"/>, as the nearest edge pixel.
    /// </summary>
    public static void Sample(ReadOnlySpan<Rgba32> frame, int width, int height, Affine tensorToFrame,
        Span<float> tensor, int outWidth, int outHeight, bool replicate)
    {
        const float Scale = 1f / 255f;
        const float FixedScale = 1f / (255f * 65536f);
        if (tensor.Length < outWidth * outHeight * 3 || frame.Length < width * height)
        {
            throw new ArgumentException("Tensor or frame smaller than their sizes");
        }

        ref var origin = ref MemoryMarshal.GetReference(frame);
        var i = 0;
        for (var y = 0; y < outHeight; y++)
        {
            var cy = y + 0.5f;
            // Walk the row incrementally: the map is affine, so each step adds (A, D).
            var sx = tensorToFrame.A * 0.5f + tensorToFrame.B * cy + tensorToFrame.C - 0.5f;
            var sy = tensorToFrame.D * 0.5f + tensorToFrame.E * cy + tensorToFrame.F - 0.5f;
            for (var x = 0; x < outWidth; x++, sx += tensorToFrame.A, sy += tensorToFrame.D, i += 3)
            {
                if (!replicate && (sx < -1 || sy < -1 || sx > width || sy > height))
                {
                    tensor[i] = tensor[i + 1] = tensor[i + 2] = 0;
                    continue;
                }
                var x0f = MathF.Floor(sx);
                var y0f = MathF.Floor(sy);
                var fx = sx - x0f;
                var fy = sy - y0f;
                int x0 = (int)x0f, y0 = (int)y0f;
                if ((uint)x0 < (uint)(width - 1) && (uint)y0 < (uint)(height - 1))
                {
                    // Inside: the four neighbours at fixed offsets, weights in 8-bit fixed point (finer than the
                    // camera's own noise), one conversion to float per channel.
                    int ix = (int)(fx * 256), iy = (int)(fy * 256);
                    int q00 = (256 - ix) * (256 - iy), q10 = ix * (256 - iy), q01 = (256 - ix) * iy, q11 = ix * iy;
                    ref var a = ref Unsafe.Add(ref origin, y0 * width + x0);
                    ref var b = ref Unsafe.Add(ref a, 1);
                    ref var c = ref Unsafe.Add(ref a, width);
                    ref var d = ref Unsafe.Add(ref c, 1);
                    tensor[i] = (a.R * q00 + b.R * q10 + c.R * q01 + d.R * q11) * FixedScale;
                    tensor[i + 1] = (a.G * q00 + b.G * q10 + c.G * q01 + d.G * q11) * FixedScale;
                    tensor[i + 2] = (a.B * q00 + b.B * q10 + c.B * q01 + d.B * q11) * FixedScale;
                    continue;
                }
                var p00 = Pixel(frame, width, height, x0, y0, replicate);
                var p10 = Pixel(frame, width, height, x0 + 1, y0, replicate);
                var p01 = Pixel(frame, width, height, x0, y0 + 1, replicate);
                var p11 = Pixel(frame, width, height, x0 + 1, y0 + 1, replicate);
                float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
                var v = (p00 * w00 + p10 * w10 + p01 * w01 + p11 * w11) * Scale;
                tensor[i] = v.X;
                tensor[i + 1] = v.Y;
                tensor[i + 2] = v.Z;
            }
        }
    }

    /// <summary>
    /// <see cref="Sample"/> eight tensor pixels at a time where the CPU has AVX2: the same weights and sums on
    /// the same four neighbours, with each sample position computed from its column rather than accumulated (so a
    /// weight may differ by its last fixed-point step). Runs of eight that reach past the frame, and the row ends,
    /// go through <see cref="Sample"/> itself.
    /// </summary>
    public static unsafe void SampleFast(ReadOnlySpan<Rgba32> frame, int width, int height, Affine tensorToFrame,
        Span<float> tensor, int outWidth, int outHeight, bool replicate)
    {
        if (!Avx2.IsSupported || width < 2 || height < 2)
        {
            Sample(frame, width, height, tensorToFrame, tensor, outWidth, outHeight, replicate);
            return;
        }
        if (tensor.Length < outWidth * outHeight * 3 || frame.Length < width * height)
        {
            throw new ArgumentException("Tensor or frame smaller than their sizes");
        }

        const float FixedScale = 1f / (255f * 65536f);
        var m = tensorToFrame;
        var lanes = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7) + Vector256.Create(0.5f);
        var xLimit = Vector256.Create((uint)(width - 1));
        var yLimit = Vector256.Create((uint)(height - 1));
        var stride = Vector256.Create(width);
        var minusOne = Vector256.Create(-1f);
        var right = Vector256.Create((float)width);
        var lower = Vector256.Create((float)height);
        var scale = Vector128.Create(FixedScale);
        var offsets = stackalloc int[8];
        var weightsX = stackalloc int[8];
        var weightsY = stackalloc int[8];
        fixed (Rgba32* pixels = frame)
        fixed (float* tensorStart = tensor)
        {
            var tensorEnd = tensorStart + outWidth * outHeight * 3;
            var below = width * 4;
            for (var y = 0; y < outHeight; y++)
            {
                var cy = y + 0.5f;
                var rowX = Vector256.Create(m.B * cy + m.C - 0.5f);
                var rowY = Vector256.Create(m.E * cy + m.F - 0.5f);
                var x = 0;
                for (; x + 8 <= outWidth; x += 8)
                {
                    var cx = lanes + Vector256.Create((float)x);
                    var sx = rowX + cx * m.A;
                    var sy = rowY + cx * m.D;
                    var floorX = Vector256.Floor(sx);
                    var floorY = Vector256.Floor(sy);
                    // Out of range or NaN converts to int.MinValue, which fails the unsigned bound below.
                    var x0 = Vector256.ConvertToInt32Native(floorX);
                    var y0 = Vector256.ConvertToInt32Native(floorY);
                    var inside = Vector256.LessThan(x0.AsUInt32(), xLimit) & Vector256.LessThan(y0.AsUInt32(), yLimit);
                    if (inside.ExtractMostSignificantBits() != 0xFF)
                    {
                        if (!replicate && (Vector256.LessThan(sx, minusOne) | Vector256.LessThan(sy, minusOne)
                            | Vector256.GreaterThan(sx, right) | Vector256.GreaterThan(sy, lower)).ExtractMostSignificantBits() == 0xFF)
                        {
                            // All eight on the letterbox's padding.
                            tensor.Slice((y * outWidth + x) * 3, 24).Clear();
                            continue;
                        }


                        SampleRun(frame, width, height, m, tensor, outWidth, x, y, 8, replicate);
                        continue;
                    }
                    (y0 * stride + x0).Store(offsets);
                    Vector256.ConvertToInt32Native((sx - floorX) * 256f).Store(weightsX);
                    Vector256.ConvertToInt32Native((sy - floorY) * 256f).Store(weightsY);
                    var dst = tensorStart + (y * outWidth + x) * 3;
                    for (var k = 0; k < 8; k++, dst += 3)
                    {
                        int ix = weightsX[k], iy = weightsY[k];
                        // a|b and c|d, RGBA each, widened to eight ints; weighted, the halves summed give R, G, B, A.
                        var top = Avx2.ConvertToVector256Int32((byte*)(pixels + offsets[k]));
                        var bottom = Avx2.ConvertToVector256Int32((byte*)(pixels + offsets[k]) + below);
                        var wTop = Vector256.Create(Vector128.Create((256 - ix) * (256 - iy)), Vector128.Create(ix * (256 - iy)));
                        var wBottom = Vector256.Create(Vector128.Create((256 - ix) * iy), Vector128.Create(ix * iy));
                        var sum = top * wTop + bottom * wBottom;
                        var rgba = Vector128.ConvertToSingle(sum.GetLower() + sum.GetUpper()) * scale;
                        if (dst + 4 <= tensorEnd)
                        {
                            // The fourth float lands on the next pixel's red, written next.
                            rgba.Store(dst);
                        }
                        else
                        {
                            dst[0] = rgba.GetElement(0);
                            dst[1] = rgba.GetElement(1);
                            dst[2] = rgba.GetElement(2);
                        }
                    }
                }
                if (x < outWidth)
                {
                    SampleRun(frame, width, height, m, tensor, outWidth, x, y, outWidth - x, replicate);
                }
            }
        }
    }

    /// <summary><see cref="Sample"/> for <paramref name="count"/> tensor pixels of row y from column x.</summary>
    private static void SampleRun(ReadOnlySpan<Rgba32> frame, int width, int height, Affine m, Span<float> tensor,
        int outWidth, int x, int y, int count, bool replicate)
    {
        var shifted = new Affine(m.A, m.B, m.A * x + m.B * y + m.C, m.D, m.E, m.D * x + m.E * y + m.F);
        Sample(frame, width, height, shifted, tensor.Slice((y * outWidth + x) * 3, count * 3), count, 1, replicate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Pixel(ReadOnlySpan<Rgba32> frame, int width, int height, int x, int y, bool replicate)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            if (!replicate)
            {
                return Vector3.Zero;
            }

            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        return Rgb(frame[y * width + x]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Rgb(Rgba32 p) => new(p.R, p.G, p.B);

    /// <summary>
    /// The letterbox of an upright image of uprightWidth × uprightHeight into a size × size square: the image
    /// scaled to fit, centred, with the rest padded. Returns the map from square to upright coordinates and the
    /// scale and offsets of the inverse.
    /// </summary>
    public static (Affine SquareToUpright, float Scale, float OffsetX, float OffsetY) Letterbox(int uprightWidth, int uprightHeight, int size)
    {
        var s = Math.Min((float)size / uprightWidth, (float)size / uprightHeight);
        var ox = (size - uprightWidth * s) / 2;
        var oy = (size - uprightHeight * s) / 2;
        return (new Affine(1 / s, 0, -ox / s, 0, 1 / s, -oy / s), s, ox, oy);
    }
}
