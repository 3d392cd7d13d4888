namespace Os;

/// <summary>
/// Replaces a file whole: the new content goes to a temporary file of its own in the same folder, is flushed to
/// disk and then renamed over the old one, so a reader never sees half a file, a crash never leaves one, and
/// writers running at once never share a temporary file. A symbolic link keeps pointing at the file it names. Only a
/// regular file is ever replaced: a path that names a folder, a device (/dev/null), a FIFO or a socket is refused, as
/// a rename over it would put a file where the system had something else. Every file the host and the library write
/// whole goes through here.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes through <paramref name="write"/>; on any failure the temporary file is removed and the error thrown.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var target = TargetOf(path);
        RegularFile.Refuse(target);
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = TemporaryFor(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            KeepMode(target, temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>True when <paramref name="e"/> says the disk (or the user's quota) is full, so the caller can say so in words.</summary>
    public static bool IsDiskFull(Exception e) => e is IOException io && (io.HResult & 0xFFFF) switch
    {
        // ENOSPC and EDQUOT on Linux (122) and macOS (69); ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        28 or 122 or 69 => !OperatingSystem.IsWindows(),
        39 or 112 => OperatingSystem.IsWindows(),
        _ => io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || io.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase),
    };

    /// <summary>The file a path really names: the final target when it is a symbolic link, else the path itself, in full.</summary>
    public static string TargetOf(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            return info.LinkTarget is null ? full : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A link loop: writing at the link itself is all that is left.
            return full;
        }
    }

    /// <summary>A hidden name beside <paramref name="target"/> that no other writer uses.</summary>
    public static string TemporaryFor(string target) =>
        Path.Combine(Path.GetDirectoryName(target) ?? string.Empty, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    // The replacement keeps the old file's permissions (a private settings file stays private).
    private static void KeepMode(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target))
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The default permissions are the lesser harm than not saving.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Hidden and uniquely named; nothing else reads it.
        }
    }
}
