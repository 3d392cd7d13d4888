using Os;

namespace Engine.Settings;

/// <summary>
/// Moves a settings file from where an earlier version kept it to where it belongs now, once. The new file is
/// written whole before the old one is removed, so a failure at any step loses nothing: either the new file holds
/// the values, or the old one is read where it is.
/// </summary>
public static class FormerSettingsFile
{
    /// <summary>The file to read this run: <paramref name="path"/>, or <paramref name="former"/> when it could not be moved.</summary>
    /// <param name="former">the old place; null when there is none</param>
    public static string Adopt(string path, string? former, ILog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        // A file in the new place is the one in use; an old one beside it is left alone.
        if (former is null || File.Exists(path) || !File.Exists(former))
        {
            return path;
        }

        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(former, JsonSettingsStore.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Could not read the settings left in {0} ({1}); starting with settings in {2}.", former, e.Message, path);
            return path;
        }

        if (bytes is null)
        {
            // Too large to be ours; the store would not read it either.
            return path;
        }

        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning("Could not move the settings from {0} to {1} ({2}); they are read where they are.", former, path, e.Message);
            return former;
        }

        try
        {
            File.Delete(former);
            RemoveIfEmpty(Path.GetDirectoryName(Path.GetFullPath(former)));
            log.Info("Settings moved from {0} to {1}", former, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Settings copied from {0} to {1}; the old file could not be removed ({2}).", former, path, e.Message);
        }

        return path;
    }

    // The app's own folder in the old place, once the file was the last thing in it.
    private static void RemoveIfEmpty(string? folder)
    {
        if (folder is not null && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
        }
    }
}
