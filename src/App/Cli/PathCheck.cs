using Os;

namespace App.Cli;

/// <summary>
/// Checks up front, creating and opening nothing but a regular file, that a path can be used, so a long run does not
/// fail at its end and nothing of the system is touched: a path the app writes must be a regular file or not exist
/// yet, a path it reads must be a regular file that exists and can be read.
/// A device named as the settings file (/dev/null, NUL on Windows) is a way of saying "keep nothing", which the settings store honours.
/// </summary>
internal static class PathCheck
{
    public enum Use
    {
        /// <summary>Written or replaced whole: a screenshot, a record, the log.</summary>
        Write,

        /// <summary>The settings file: written like the others, or a device for none.</summary>
        Settings,

        /// <summary>Read: a video, a timeline, a native library.</summary>
        Read,
    }

    /// <summary>Null when <paramref name="path"/> may be used as <paramref name="use"/> says; else why not, in one line.</summary>
    /// <param name="probe">also try that a file the app writes can be written (for a path the user named)</param>
    public static string? WhyNot(string path, Use use, bool probe = true)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a valid path";
        }

        var kind = PathKinds.Of(full);
        return (kind, use) switch
        {
            (PathKind.Missing, Use.Read) => new FileInfo(full).LinkTarget is { } target
                ? $"'{path}' is a link to '{target}', which does not exist"
                : $"'{path}' does not exist",
            (PathKind.Regular, Use.Read) => WhyNotReadable(path, full),
            (PathKind.Device, Use.Settings) => null,
            (PathKind.Regular or PathKind.Missing, _) => probe ? WhyNotWritable(path, full, kind) : null,
            _ => $"'{path}' is {PathKinds.Describe(kind)}, not a regular file",
        };
    }

    /// <summary>Null when the folder of files at <paramref name="path"/> is a folder or can be made.</summary>
    public static string? WhyNotFolder(string path) => PathKinds.Of(path) switch
    {
        PathKind.Directory or PathKind.Missing => null,
        var kind => $"'{path}' is {PathKinds.Describe(kind)}, not a folder",
    };

    // Opening a regular file to read has no effect on it; a file the user may not read is refused here, not at its use.
    private static string? WhyNotReadable(string path, string full)
    {
        try
        {
            using (new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1))
            {
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"cannot read '{path}': permission denied";
        }
        catch (IOException ex)
        {
            return $"cannot read '{path}': {ex.Message.TrimEnd('.')}";
        }
    }

    private static string? WhyNotWritable(string path, string full, PathKind kind)
    {
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder))
        {
            return $"'{path}' has no folder";
        }

        // Nothing is created here: another option may still refuse the command line. The file's writer makes the folders.
        var existing = folder;
        for (; !string.IsNullOrEmpty(existing); existing = Path.GetDirectoryName(existing))
        {
            if (File.Exists(existing))
            {
                return $"'{existing}' is a file, not a folder";
            }

            if (Directory.Exists(existing))
            {
                break;
            }
        }

        if (string.IsNullOrEmpty(existing))
        {
            return $"'{path}' has no folder";
        }

        try
        {
            if (kind == PathKind.Regular)
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                }

                return null;
            }

            // Probe with a scratch file, gone when closed, in the nearest folder that exists: the real file is only
            // ever written by its owner, and the missing folders can be made where this can be.
            var probe = Path.Combine(existing, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot write '{path}': {ex.Message.TrimEnd('.')}";
        }
    }
}
