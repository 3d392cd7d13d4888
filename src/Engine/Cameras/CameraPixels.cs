using System.Buffers.Binary;

namespace Engine.Cameras;

/// <summary>Conversions from what webcams deliver to Rgba32 rows.</summary>
public static class CameraPixels
{
    /// <summary>
    /// The raw image inside a capture buffer: an uncompressed frame may come wrapped as a bitmap file,
    /// whose header says where the pixels start.
    /// </summary>
    public static ReadOnlySpan<byte> Payload(ReadOnlySpan<byte> image)
    {
        if (image.Length >= 14 && image[0] == (byte)'B' && image[1] == (byte)'M')
        {
            var offset = BinaryPrimitives.ReadInt32LittleEndian(image[10..]);
            if (offset >= 14 && offset <= image.Length)
            {
                return image[offset..];
            }
        }

        return image;
    }

    /// <summary>YUYV 4:2:2 (BT.601, studio range) to Rgba32; false when the source is too short.</summary>
    public static bool YuyvToRgba(ReadOnlySpan<byte> yuyv, Span<Rgba32> destination, int width, int height)
    {
        var pixels = width * height;
        if (width <= 0 || height <= 0 || (width & 1) != 0 || yuyv.Length < pixels * 2 || destination.Length < pixels)
        {
            return false;
        }

        for (int i = 0, o = 0; o < pixels; i += 4, o += 2)
        {
            var d = yuyv[i + 1] - 128;
            var e = yuyv[i + 3] - 128;
            destination[o] = FromYuv(yuyv[i], d, e);
            destination[o + 1] = FromYuv(yuyv[i + 2], d, e);
        }

        return true;
    }

    private static Rgba32 FromYuv(int y, int d, int e)
    {
        var c = 298 * (y - 16);
        return new Rgba32(
            Clamp((c + (409 * e) + 128) >> 8),
            Clamp((c - (100 * d) - (208 * e) + 128) >> 8),
            Clamp((c + (516 * d) + 128) >> 8));
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
