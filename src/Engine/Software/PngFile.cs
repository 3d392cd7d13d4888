using Os;
using StbImageWriteSharp;

namespace Engine.Software;

/// <summary>Writes Rgba32 pixels (top row first) as a PNG file, replaced whole, so a failed write leaves nothing behind.</summary>
public static class PngFile
{
    public static void Write(string path, Rgba32[] pixels, int width, int height)
    {
        var bytes = new byte[width * height * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan(0, width * height)).CopyTo(bytes);
        AtomicFile.Write(path, stream => new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream));
    }
}
