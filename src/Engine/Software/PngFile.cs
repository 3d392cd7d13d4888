using StbImageWriteSharp;

namespace Engine.Software;

/// <summary>Writes Rgba32 pixels (top row first) as a PNG file, through a temporary file so a failed write leaves nothing half done.</summary>
public static class PngFile
{
    public static void Write(string path, Rgba32[] pixels, int width, int height)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var bytes = new byte[width * height * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan(0, width * height)).CopyTo(bytes);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        {
            new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        }

        File.Move(temp, full, overwrite: true);
    }
}
