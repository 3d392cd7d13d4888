using System.Globalization;

/// <summary>Where F12 puts its pictures, and their names: the pictures folder, one timestamped file per press.</summary>
public static class ScreenshotFiles
{
    public const string Prefix = "tavitrack-";

    /// <summary>$XDG_PICTURES_DIR when it is an absolute path, else ~/Pictures.</summary>
    public static string Folder(Func<string, string?> env, string home)
    {
        ArgumentNullException.ThrowIfNull(env);
        var value = env("XDG_PICTURES_DIR");
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, "Pictures");
    }

    /// <summary>A name for a picture taken at <paramref name="localTime"/>, not yet used in the folder.</summary>
    public static string NewPath(string folder, DateTime localTime)
    {
        var stem = Prefix + localTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }

        return path;
    }
}
