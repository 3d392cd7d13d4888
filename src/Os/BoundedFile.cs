namespace Os;

/// <summary>
/// Reads a regular file only up to a size, so a file far too large cannot exhaust memory; a device such as /dev/zero
/// or a FIFO is refused (<see cref="NotRegularFileException"/>), never read or waited on.
/// </summary>
public static class BoundedFile
{
    public const int Megabyte = 1024 * 1024;

    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>; IO errors are thrown.</summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        using var stream = RegularFile.OpenRead(path);
        using var content = new MemoryStream();
        var chunk = new byte[Math.Min(81920, maxBytes + 1)];
        while (content.Length <= maxBytes)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - content.Length));
            if (read == 0)
            {
                return content.ToArray();
            }

            content.Write(chunk, 0, read);
        }

        return null;
    }

    /// <summary>A size as a user reads it ("1 MB", "16 MB").</summary>
    public static string Describe(int bytes) => bytes % Megabyte == 0 ? $"{bytes / Megabyte} MB" : $"{bytes} bytes";
}
