namespace Tavitrack.Vision.Models;

/// <summary>
/// The folder a fetch works in: under the model folder, named ".fetch-" and a random part, and holding a lock file
/// that its fetch keeps open (exclusively) while it runs. A run killed mid-fetch cannot remove its folder, but its
/// lock ends with it, so the next start tells that folder from one another run is still using and removes it.
/// </summary>
internal sealed class FetchFolder : IDisposable
{
    private const string Prefix = ".fetch-";
    private const string LockName = ".lock";

    // A folder whose lock file is not made yet may be a fetch starting this very moment.
    private static readonly TimeSpan Unlocked = TimeSpan.FromMinutes(1);

    private readonly FileStream _lock;

    private FetchFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    public static FetchFolder Create(string modelFolder)
    {
        var path = System.IO.Path.Combine(modelFolder, Prefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return new FetchFolder(path, new FileStream(System.IO.Path.Combine(path, LockName), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None));
    }

    /// <summary>Removes the folders of fetches that ended without removing theirs; returns the ones removed.</summary>
    public static IReadOnlyList<string> SweepStale(string modelFolder)
    {
        var removed = new List<string>();
        if (!Directory.Exists(modelFolder))
        {
            return removed;
        }

        foreach (var folder in Directory.EnumerateDirectories(modelFolder, Prefix + "*"))
        {
            if (IsStale(folder) && TryDelete(folder))
            {
                removed.Add(folder);
            }
        }

        return removed;
    }

    public void Dispose()
    {
        _lock.Dispose();
        TryDelete(Path);
    }

    private static bool IsStale(string folder)
    {
        var lockFile = System.IO.Path.Combine(folder, LockName);
        try
        {
            if (!File.Exists(lockFile))
            {
                return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) > Unlocked;
            }

            // Taken at once when its fetch has ended; refused while a fetch holds it.
            using (new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
