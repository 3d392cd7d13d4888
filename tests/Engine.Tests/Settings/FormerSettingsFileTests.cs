/*
 * Tests FormerSettingsFile.Adopt, which moves a settings file from a former path to the new one
 * and returns the path to use from then on. The caller opens its JsonSettingsStore on the returned
 * path, not on the one it asked for, because a failed move returns the old path. Both paths lie
 * under a temporary folder that is deleted after each test.
 */
namespace Engine.Tests.Settings;

public sealed class FormerSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets an empty folder and an
    /// empty log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("former-settings-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string NewPath => Path.Combine(_dir, "AppData", "Roaming", "tavitrack-demo", "settings.json");

    private string OldPath => Path.Combine(_dir, ".config", "tavitrack-demo", "settings.json");

    [Fact]
    public void AFileOnlyInTheOldPlaceIsMovedOnceAndReadFromTheNewOne()
    {
        Write(OldPath, "{\"Policy\": 1, \"Instructions\": 1}");

        var used = FormerSettingsFile.Adopt(NewPath, OldPath, _log);
        var store = new JsonSettingsStore(used, _log);

        Assert.Equal(NewPath, used);
        Assert.Equal((1, 1), (store.GetInt("Policy"), store.GetInt("Instructions")));
        Assert.False(File.Exists(OldPath));
        Assert.False(Directory.Exists(Path.GetDirectoryName(OldPath)), "the app's emptied folder in the old place goes too");
        Assert.True(Directory.Exists(Path.Combine(_dir, ".config")), "the folder above it is not the app's");
        Assert.Contains(_log.Lines, l => l.Text == $"Settings moved from {OldPath} to {NewPath}");
        // The second call finds the new file in place and nothing in the old one, so it returns
        // the same path without moving anything.
        Assert.Equal(NewPath, FormerSettingsFile.Adopt(NewPath, OldPath, _log));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void NothingMovesWhenTheNewFileExistsOrTheOldOneDoesNot(bool oldThere, bool newThere)
    {
        if (oldThere)
        {
            Write(OldPath, "{\"Policy\": 1}");
        }

        if (newThere)
        {
            Write(NewPath, "{\"Instructions\": 1}");
        }

        // The new path is returned in all three cases, even when neither file exists; Adopt does
        // not create one. If both exist, the new file wins and the old one stays where it is.
        Assert.Equal(NewPath, FormerSettingsFile.Adopt(NewPath, OldPath, _log));
        Assert.Equal(oldThere, File.Exists(OldPath));
        Assert.Equal(newThere, File.Exists(NewPath));
        // A null old path means there is no former place to look in.
        Assert.Equal(NewPath, FormerSettingsFile.Adopt(NewPath, null, _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ANewPlaceThatCannotBeWrittenKeepsTheOldFileAndReadsIt()
    {
        Write(OldPath, "{\"Policy\": 1}");
        // A file where the new folder should be: no folder can be made there, not even by root.
        Write(Path.Combine(_dir, "Local", "tavitrack-demo"), "not a folder");
        var target = Path.Combine(_dir, "Local", "tavitrack-demo", "settings.json");

        var used = FormerSettingsFile.Adopt(target, OldPath, _log);

        Assert.Equal(OldPath, used);
        // The old file must still be readable after the failed move, or the user's earlier choices
        // would be lost.
        Assert.Equal(1, new JsonSettingsStore(used, _log).GetInt("Policy"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Could not move the settings from {OldPath} to {target}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes the parent folder first, since File.WriteAllText does not. A test can so create just
    /// the places it needs and leave the others missing.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
