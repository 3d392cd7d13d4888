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

    /// <summary>YUYV 4:2:2 (BT.601, studio range) to Rgba32, by the same arithmetic as a video's frames; false when the source is too short.</summary>
    public static bool YuyvToRgba(ReadOnlySpan<byte> yuyv, Span<Rgba32> destination, int width, int height)
    {
        var pixels = width * height;
        if (width <= 0 || height <= 0 || (width & 1) != 0 || yuyv.Length < pixels * 2 || destination.Length < pixels)
        {
            return false;
        }

        var c = YuvToRgba.Coefficients.For(YuvMatrix.Bt601, fullRange: false);
        for (int i = 0, o = 0; o < pixels; i += 4, o += 2)
        {
            destination[o] = c.Pixel(yuyv[i], yuyv[i + 1], yuyv[i + 3]);
            destination[o + 1] = c.Pixel(yuyv[i + 2], yuyv[i + 1], yuyv[i + 3]);
        }

        return true;
    }
}
