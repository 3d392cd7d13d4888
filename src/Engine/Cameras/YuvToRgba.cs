using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Cameras;

/// <summary>
/// Raw 8-bit YUV frames to Rgba32, as many pixels at a time as the CPU's vectors hold. Integer arithmetic with
/// 16 fractional bits, rounded, so every pixel is within half a level of the exact colour; the scalar version is
/// the reference the vector one must equal bit for bit. The vector loops are compiled fully optimised at their
/// first call: the quick first tier runs them many times slower, for the first frames of every video.
/// </summary>
public static class YuvToRgba
{
    /// <summary>Fractional bits of the fixed-point coefficients.</summary>
    private const int Shift = 16;

    /// <summary>Converts one frame; the frame and destination must hold at least a whole image.</summary>
    public static void Convert(ReadOnlySpan<byte> frame, YuvFormat format, int width, int height, Span<Rgba32> destination)
    {
        Check(frame, format, width, height, destination);
        // The vector loops pack a pixel as one little-endian word.
        if (!Vector.IsHardwareAccelerated || !BitConverter.IsLittleEndian)
        {
            ConvertScalar(frame, format, width, height, destination);
            return;
        }

        var k = new Kernel(Coefficients.For(format.Matrix, format.FullRange));
        var output = MemoryMarshal.Cast<Rgba32, uint>(destination);
        switch (format.Layout)
        {
            case YuvLayout.Planar444:
                Planar444(frame, width * height, k, output);
                break;
            case YuvLayout.Planar420:
            case YuvLayout.Planar422:
                PlanarSubsampled(frame, format, width, height, k, output);
                break;
            default:
                SemiPlanar(frame, format.Layout == YuvLayout.Nv21, width, height, k, output);
                break;
        }
    }

    /// <summary>One pixel at a time: the reference for <see cref="Convert"/>.</summary>
    public static void ConvertScalar(ReadOnlySpan<byte> frame, YuvFormat format, int width, int height, Span<Rgba32> destination)
    {
        Check(frame, format, width, height, destination);
        var c = Coefficients.For(format.Matrix, format.FullRange);
        var (sx, sy) = format.ChromaShift;
        var luma = width * height;
        var chromaWidth = width >> sx;
        var semi = format.Layout is YuvLayout.Nv12 or YuvLayout.Nv21;
        var chromaPlane = (width >> sx) * (height >> sy);
        for (var row = 0; row < height; row++)
        {
            var chromaRow = (row >> sy) * chromaWidth;
            for (var x = 0; x < width; x++)
            {
                var at = chromaRow + (x >> sx);
                int u, v;
                if (semi)
                {
                    u = frame[luma + (2 * at)];
                    v = frame[luma + (2 * at) + 1];
                    if (format.Layout == YuvLayout.Nv21)
                    {
                        (u, v) = (v, u);
                    }
                }
                else
                {
                    u = frame[luma + at];
                    v = frame[luma + chromaPlane + at];
                }

                destination[(row * width) + x] = c.Pixel(frame[(row * width) + x], u, v);
            }
        }
    }

    private static void Check(ReadOnlySpan<byte> frame, YuvFormat format, int width, int height, Span<Rgba32> destination)
    {
        var (sx, sy) = format.ChromaShift;
        if (width <= 0 || height <= 0 || (width & ((1 << sx) - 1)) != 0 || (height & ((1 << sy) - 1)) != 0)
        {
            throw new ArgumentException($"a {format.Layout} frame cannot be {width}x{height}");
        }

        if (frame.Length < format.FrameBytes(width, height) || destination.Length < width * height)
        {
            throw new ArgumentException($"a {width}x{height} {format.Layout} frame needs {format.FrameBytes(width, height)} bytes and {width * height} pixels");
        }
    }

    // Y, U and V planes of the same size are one long row: the last vector overlaps the one before it, which
    // writes the same pixels again rather than leaving a scalar tail.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Planar444(ReadOnlySpan<byte> frame, int pixels, in Kernel k, Span<uint> output)
    {
        var step = Vector<byte>.Count;
        if (pixels < step)
        {
            Scalar444(frame, pixels, k.Coefficients, output);
            return;
        }

        ref var y = ref MemoryMarshal.GetReference(frame);
        ref var u = ref Unsafe.Add(ref y, pixels);
        ref var v = ref Unsafe.Add(ref u, pixels);
        ref var o = ref MemoryMarshal.GetReference(output);
        for (var i = 0; ; i += step)
        {
            var at = (nuint)Math.Min(i, pixels - step);
            Vector.Widen(Vector.LoadUnsafe(ref y, at), out var y0, out var y1);
            Vector.Widen(Vector.LoadUnsafe(ref u, at), out var u0, out var u1);
            Vector.Widen(Vector.LoadUnsafe(ref v, at), out var v0, out var v1);
            Half(y0, u0, v0, k, ref Unsafe.Add(ref o, at));
            Half(y1, u1, v1, k, ref Unsafe.Add(ref o, at + (nuint)Vector<ushort>.Count));
            if ((int)at == pixels - step)
            {
                return;
            }
        }
    }

    private static void Scalar444(ReadOnlySpan<byte> frame, int pixels, in Coefficients c, Span<uint> output)
    {
        for (var i = 0; i < pixels; i++)
        {
            output[i] = Unsafe.BitCast<Rgba32, uint>(c.Pixel(frame[i], frame[pixels + i], frame[(2 * pixels) + i]));
        }
    }

    // A vector of chroma bytes covers twice as many pixels: each value is repeated for the two pixels it belongs to.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PlanarSubsampled(ReadOnlySpan<byte> frame, YuvFormat format, int width, int height, in Kernel k, Span<uint> output)
    {
        var step = 2 * Vector<byte>.Count;
        var sy = format.ChromaShift.Y;
        var chromaWidth = width / 2;
        var luma = width * height;
        var chromaPlane = chromaWidth * (height >> sy);
        ref var frameStart = ref MemoryMarshal.GetReference(frame);
        ref var o = ref MemoryMarshal.GetReference(output);
        var half = (nuint)Vector<ushort>.Count;
        for (var row = 0; row < height; row++)
        {
            ref var y = ref Unsafe.Add(ref frameStart, row * width);
            ref var u = ref Unsafe.Add(ref frameStart, luma + ((row >> sy) * chromaWidth));
            ref var v = ref Unsafe.Add(ref u, chromaPlane);
            ref var line = ref Unsafe.Add(ref o, row * width);
            if (width < step)
            {
                ScalarRow(ref y, ref u, ref v, 1, width, k.Coefficients, ref line);
                continue;
            }

            for (var x = 0; ; x += step)
            {
                var at = (nuint)Math.Min(x, width - step);
                Vector.Widen(Vector.LoadUnsafe(ref y, at), out var y0, out var y1);
                Vector.Widen(Vector.LoadUnsafe(ref y, at + (nuint)Vector<byte>.Count), out var y2, out var y3);
                Vector.Widen(Vector.LoadUnsafe(ref u, at / 2), out var u01, out var u23);
                Vector.Widen(Vector.LoadUnsafe(ref v, at / 2), out var v01, out var v23);
                Repeat(u01, out var u0, out var u1);
                Repeat(v01, out var v0, out var v1);
                Half(y0, u0, v0, k, ref Unsafe.Add(ref line, at));
                Half(y1, u1, v1, k, ref Unsafe.Add(ref line, at + half));
                Repeat(u23, out var u2, out var u3);
                Repeat(v23, out var v2, out var v3);
                Half(y2, u2, v2, k, ref Unsafe.Add(ref line, at + (2 * half)));
                Half(y3, u3, v3, k, ref Unsafe.Add(ref line, at + (3 * half)));
                if ((int)at == width - step)
                {
                    break;
                }
            }
        }
    }

    // U and V pairs read as one 16-bit lane each: U in the low byte, V in the high one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SemiPlanar(ReadOnlySpan<byte> frame, bool vFirst, int width, int height, in Kernel k, Span<uint> output)
    {
        var step = Vector<byte>.Count;
        var luma = width * height;
        ref var frameStart = ref MemoryMarshal.GetReference(frame);
        ref var o = ref MemoryMarshal.GetReference(output);
        var low = new Vector<ushort>(0xFF);
        for (var row = 0; row < height; row++)
        {
            ref var y = ref Unsafe.Add(ref frameStart, row * width);
            // A chroma row holds width / 2 pairs: width bytes.
            ref var uv = ref Unsafe.Add(ref frameStart, luma + ((row >> 1) * width));
            ref var line = ref Unsafe.Add(ref o, row * width);
            if (width < step)
            {
                ref var first = ref vFirst ? ref Unsafe.Add(ref uv, 1) : ref uv;
                ref var second = ref vFirst ? ref uv : ref Unsafe.Add(ref uv, 1);
                ScalarRow(ref y, ref first, ref second, 2, width, k.Coefficients, ref line);
                continue;
            }

            for (var x = 0; ; x += step)
            {
                var at = (nuint)Math.Min(x, width - step);
                Vector.Widen(Vector.LoadUnsafe(ref y, at), out var y0, out var y1);
                var pairs = Vector.AsVectorUInt16(Vector.LoadUnsafe(ref uv, at));
                var first = pairs & low;
                var second = pairs >> 8;
                var (uc, vc) = vFirst ? (second, first) : (first, second);
                Repeat(uc, out var u0, out var u1);
                Repeat(vc, out var v0, out var v1);
                Half(y0, u0, v0, k, ref Unsafe.Add(ref line, at));
                Half(y1, u1, v1, k, ref Unsafe.Add(ref line, at + (nuint)Vector<ushort>.Count));
                if ((int)at == width - step)
                {
                    break;
                }
            }
        }
    }

    // A narrow row, shorter than one vector: chroma at every stride-th byte, one value for two pixels.
    private static void ScalarRow(ref byte y, ref byte u, ref byte v, int stride, int width, in Coefficients c, ref uint line)
    {
        for (var x = 0; x < width; x++)
        {
            var at = (x >> 1) * stride;
            Unsafe.Add(ref line, x) = Unsafe.BitCast<Rgba32, uint>(c.Pixel(Unsafe.Add(ref y, x), Unsafe.Add(ref u, at), Unsafe.Add(ref v, at)));
        }
    }

    /// <summary>Each 16-bit lane twice: [a, b, c, …] becomes [a, a, b, b] and [c, c, …].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Repeat(Vector<ushort> chroma, out Vector<ushort> low, out Vector<ushort> high)
    {
        Vector.Widen(chroma, out var a, out var b);
        low = Vector.AsVectorUInt16(a | (a << 16));
        high = Vector.AsVectorUInt16(b | (b << 16));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Half(Vector<ushort> y, Vector<ushort> u, Vector<ushort> v, in Kernel k, ref uint destination)
    {
        Vector.Widen(y, out var y0, out var y1);
        Vector.Widen(u, out var u0, out var u1);
        Vector.Widen(v, out var v0, out var v1);
        Vector.StoreUnsafe(Pack(y0, u0, v0, k), ref destination);
        Vector.StoreUnsafe(Pack(y1, u1, v1, k), ref destination, (nuint)Vector<uint>.Count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<uint> Pack(Vector<uint> y, Vector<uint> u, Vector<uint> v, in Kernel k)
    {
        var yi = Vector.AsVectorInt32(y) * k.Y;
        var ui = Vector.AsVectorInt32(u);
        var vi = Vector.AsVectorInt32(v);
        var r = Vector.ShiftRightArithmetic(yi + (vi * k.Rv) + k.RBias, Shift);
        var g = Vector.ShiftRightArithmetic(yi + (ui * k.Gu) + (vi * k.Gv) + k.GBias, Shift);
        var b = Vector.ShiftRightArithmetic(yi + (ui * k.Bu) + k.BBias, Shift);
        r = Vector.Min(Vector.Max(r, Vector<int>.Zero), k.Top);
        g = Vector.Min(Vector.Max(g, Vector<int>.Zero), k.Top);
        b = Vector.Min(Vector.Max(b, Vector<int>.Zero), k.Top);
        return Vector.AsVectorUInt32(r) | (Vector.AsVectorUInt32(g) << 8) | (Vector.AsVectorUInt32(b) << 16) | k.Alpha;
    }

    /// <summary>
    /// R = Y·(Y − y0) + Rv·(V − 128), G = Y·(Y − y0) − Gu·(U − 128) − Gv·(V − 128), B = Y·(Y − y0) + Bu·(U − 128),
    /// each ×2¹⁶ and rounded.
    /// </summary>
    internal readonly record struct Coefficients(int Y, int YOffset, int Rv, int Gu, int Gv, int Bu)
    {
        public static Coefficients For(YuvMatrix matrix, bool fullRange)
        {
            // The luma weights of red and blue in each standard.
            var (kr, kb) = matrix switch
            {
                YuvMatrix.Bt709 => (0.2126, 0.0722),
                YuvMatrix.Bt2020 => (0.2627, 0.0593),
                YuvMatrix.Smpte240M => (0.212, 0.087),
                YuvMatrix.Fcc => (0.30, 0.11),
                _ => (0.299, 0.114),
            };
            var kg = 1 - kr - kb;
            // Limited range spans 16..235 for Y and 16..240 for U and V.
            var ys = fullRange ? 1 : 255.0 / 219;
            var cs = fullRange ? 1 : 255.0 / 224;
            return new Coefficients(Fixed(ys), fullRange ? 0 : 16, Fixed(2 * (1 - kr) * cs), Fixed(2 * (1 - kb) * kb / kg * cs),
                Fixed(2 * (1 - kr) * kr / kg * cs), Fixed(2 * (1 - kb) * cs));
        }

        private static int Fixed(double value) => (int)Math.Round(value * (1 << Shift));

        public Rgba32 Pixel(int y, int u, int v)
        {
            var luma = (Y * (y - YOffset)) + (1 << (Shift - 1));
            u -= 128;
            v -= 128;
            return new Rgba32(Clamp((luma + (Rv * v)) >> Shift), Clamp((luma - (Gu * u) - (Gv * v)) >> Shift), Clamp((luma + (Bu * u)) >> Shift));
        }

        private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
    }

    /// <summary>The coefficients as vectors, with the offsets and the rounding folded into one bias per channel.</summary>
    private readonly struct Kernel
    {
        public readonly Coefficients Coefficients;
        public readonly Vector<int> Y;
        public readonly Vector<int> Rv;
        public readonly Vector<int> Gu;
        public readonly Vector<int> Gv;
        public readonly Vector<int> Bu;
        public readonly Vector<int> RBias;
        public readonly Vector<int> GBias;
        public readonly Vector<int> BBias;
        public readonly Vector<int> Top;
        public readonly Vector<uint> Alpha;

        public Kernel(Coefficients c)
        {
            Coefficients = c;
            Y = new Vector<int>(c.Y);
            Rv = new Vector<int>(c.Rv);
            Gu = new Vector<int>(-c.Gu);
            Gv = new Vector<int>(-c.Gv);
            Bu = new Vector<int>(c.Bu);
            var luma = (1 << (Shift - 1)) - (c.Y * c.YOffset);
            RBias = new Vector<int>(luma - (128 * c.Rv));
            GBias = new Vector<int>(luma + (128 * (c.Gu + c.Gv)));
            BBias = new Vector<int>(luma - (128 * c.Bu));
            Top = new Vector<int>(255);
            Alpha = new Vector<uint>(0xFF000000);
        }
    }
}
