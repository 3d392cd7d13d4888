using System.Globalization;

/// <summary>The names of F12's pictures: one timestamped file per press, in the pictures folder (<see cref="App.Cli.AppPaths.PicturesFolder"/>).</summary>
public static class ScreenshotFiles
{
    public const string Prefix = "tavitrack-";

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
