namespace Engine.Tests.Settings;

public sealed class JsonSettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-tests-").FullName;
    private readonly MemoryLog _log = new();

    private string PathIn => Path.Combine(_dir, "cfg", "settings.json");

    public void Dispose()
    {
        foreach (var file in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Missing_keys_read_zero_and_saved_values_survive_a_restart()
    {
        var store = new JsonSettingsStore(PathIn, _log);
        Assert.False(store.HasKey("Policy"));
        Assert.Equal(0, store.GetInt("Policy"));

        store.SetInt("Policy", 1);
        store.SetInt("Instructions", 1);
        Assert.True(store.Save());

        var reopened = new JsonSettingsStore(PathIn, _log);
        Assert.True(reopened.HasKey("Policy"));
        Assert.Equal(1, reopened.GetInt("Instructions"));
        Assert.Equal(0, reopened.GetInt("Other"));
        Assert.Empty(_log.Lines);
        Assert.Equal([PathIn], Directory.GetFiles(Path.GetDirectoryName(PathIn)!));
    }

    [Theory]
    [InlineData("{\"Policy\": 1, \"Instr")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Policy\": \"yes\"}")]
    [InlineData("{\"Policy\": 1.5}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, content);

        var store = new JsonSettingsStore(PathIn, _log);

        Assert.False(store.HasKey("Policy"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(PathIn));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"The settings file {PathIn} was damaged; it was moved to {store.SetAsidePath} and the settings start empty.", line.Text);

        store.SetInt("Policy", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new JsonSettingsStore(PathIn, _log).GetInt("Policy"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = new JsonSettingsStore(PathIn, _log);
        store.SetInt("Policy", 1);
        store.Save();
        File.WriteAllText(PathIn + ".tmp", "left over from a crash");

        store.SetInt("Instructions", 1);
        store.Save();

        Assert.Equal("{\n  \"Policy\": 1,\n  \"Instructions\": 1\n}", File.ReadAllText(PathIn).ReplaceLineEndings("\n"));
        Assert.False(File.Exists(PathIn + ".tmp"));
    }

    [Fact]
    public void An_unwritable_location_logs_one_warning_for_all_saves_and_keeps_the_values()
    {
        // A directory standing where the file should go cannot be replaced by a file, whoever runs the test.
        Directory.CreateDirectory(PathIn);
        var store = new JsonSettingsStore(Path.Combine(PathIn), _log);
        store.SetInt("Policy", 1);

        var saved = store.Save();
        store.SetInt("Instructions", 1);
        var savedAgain = store.Save();

        Assert.False(saved);
        Assert.False(savedAgain);
        Assert.Equal(1, store.GetInt("Policy"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Could not save settings to {PathIn}: ", line.Text, StringComparison.Ordinal);
        Assert.EndsWith(" The values are kept for this run only.", line.Text, StringComparison.Ordinal);
    }
}
