namespace App.Cli;

/// <summary>Checks up front, creating nothing, that a file can be written, so a long run does not fail at its end.</summary>
internal static class PathCheck
{
    /// <summary>Null when a file at <paramref name="path"/> can be created or overwritten; else why not.</summary>
    public static string? WhyNotWritable(string path)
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

        if (Directory.Exists(full))
        {
            return $"'{path}' is a folder, not a file";
        }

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
            if (File.Exists(full))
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
