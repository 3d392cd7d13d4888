/*
 * Tests JsonSettingsStore, which keeps integer settings in memory and writes them to a JSON file
 * when Save is called. A typical test prepares the file, opens a store, changes a value, saves,
 * and then opens a second store on the same path to see what really reached the disk. Others give
 * it damaged, oversized, linked, special or unwritable paths and check three things: the values of
 * the running store, the fate of the file, and the messages in the shared MemoryLog.
 */
namespace Engine.Tests.Settings;

public sealed class JsonSettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-tests-").FullName;
    private readonly MemoryLog _log = new();

    /// <summary>
    /// The cfg folder does not exist at first. Tests that do not create it rely on Save to do so.
    /// </summary>
    private string PathIn => Path.Combine(_dir, "cfg", "settings.json");

    public void Dispose()
    {
        // A read-only file would stop the recursive delete on Windows, so attributes are reset
        // first.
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
        // A key that is absent and a key set to 0 both read as 0; HasKey tells them apart.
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
        // The settings file must be alone in its folder, so a leftover temporary file fails the
        // test.
        Assert.Equal([PathIn], Directory.GetFiles(Path.GetDirectoryName(PathIn)!));
    }

    [Theory]
    [InlineData("{\"Policy\": 1, \"Instr")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Policy\": \"yes\"}")]
    [InlineData("{\"Policy\": 1.5}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        // The four contents are damaged in different ways: cut off in the middle, an array at the
        // top, a string as value, and a number that is not an integer. The last three are
        // well-formed JSON, so parsing alone would not catch them.
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, content);

        var store = new JsonSettingsStore(PathIn, _log);

        Assert.False(store.HasKey("Policy"));
        Assert.NotNull(store.SetAsidePath);
        // The damaged content is kept byte for byte as text under the new name, so a user can
        // still recover it.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(PathIn));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"The settings file {PathIn} was damaged; it was moved to {store.SetAsidePath} and the settings start empty.", line.Text);

        // Setting the file aside freed the path, so the same store can go on and save there.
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

        store.SetInt("Instructions", 1);
        store.Save();

        // Policy was saved earlier and must still be there, so a save writes the whole set and not
        // just the change. The keys stand in the order they were set, not sorted. Line ends are
        // evened out because they may differ by platform.
        Assert.Equal("{\n  \"Policy\": 1,\n  \"Instructions\": 1\n}", File.ReadAllText(PathIn).ReplaceLineEndings("\n"));
        Assert.Equal([PathIn], Directory.GetFiles(Path.GetDirectoryName(PathIn)!));
    }

    [Fact]
    public void Instances_sharing_one_file_never_tear_it_nor_fail_a_save()
    {
        // Creates the file before the reader starts. A missing file raises an IOException and
        // would count as a bad read.
        new JsonSettingsStore(PathIn, _log).Save();
        var stop = false;
        // This list and the counter below are touched by the reader thread alone until it is
        // joined, so they need no lock.
        var badReads = new List<string>();
        var reads = 0;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                reads++;
                try
                {
                    // Parsing the whole text is the test for tearing: a half-written file would
                    // not be complete JSON.
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PathIn));
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
                {
                    badReads.Add(e.Message);
                }
            }
        });
        reader.Start();

        // Four app instances, each approving again and again, as concurrent starts on one settings file would.
        var failedSaves = 0;
        var writers = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            // A store and a log for each thread: what they share is the file, as separate
            // processes would.
            var store = new JsonSettingsStore(PathIn, new MemoryLog());
            for (var i = 0; i < 150; i++)
            {
                store.SetInt("Policy", 1);
                // The key differs by writer and the value by round, so the content keeps changing
                // over the 4 x 150 = 600 saves.
                store.SetInt("Writer" + n, i);
                if (!store.Save())
                {
                    Interlocked.Increment(ref failedSaves);
                }
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        // The reader is stopped after the writers have finished, so it reads during the whole time
        // of writing. Joining it makes its results visible to the assertions below.
        Volatile.Write(ref stop, true);
        reader.Join();

        Assert.Equal(0, failedSaves);
        Assert.Empty(badReads);
        Assert.True(reads > 0);
        // Policy is the one key that every writer sets, so it must be there whoever saved last.
        // Which Writer keys remain is not checked.
        Assert.Equal(1, new JsonSettingsStore(PathIn, _log).GetInt("Policy"));
        Assert.Equal([PathIn], Directory.GetFiles(Path.GetDirectoryName(PathIn)!));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_keeps_its_approvals()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        // The first three bytes are the UTF-8 byte order mark. System.Text.Json does not accept it
        // in raw UTF-8 input, so without special care the file would count as damaged and the
        // approvals would be lost.
        File.WriteAllBytes(PathIn, [0xEF, 0xBB, 0xBF, .. "{\"Policy\": 1, \"Instructions\": 1}"u8]);

        var store = new JsonSettingsStore(PathIn, _log);

        Assert.Equal(1, store.GetInt("Policy"));
        Assert.Equal(1, store.GetInt("Instructions"));
        Assert.Empty(_log.Lines);
        Assert.Null(store.SetAsidePath);
    }

    [Fact]
    public void A_symbolic_link_keeps_pointing_at_the_settings_it_names()
    {
        var real = Path.Combine(_dir, "dotfiles", "tavitrack.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(real, "{\"Policy\": 1}");
        // A relative link target is resolved from the folder of the link, so from cfg it leads up
        // and into dotfiles.
        File.CreateSymbolicLink(PathIn, Path.Combine("..", "dotfiles", "tavitrack.json"));

        var store = new JsonSettingsStore(PathIn, _log);
        store.SetInt("Instructions", 1);
        Assert.True(store.Save());

        // A save that replaced the link by a regular file would still read back well through
        // PathIn. Hence the check that the link is still a link, and the read through the real
        // path.
        Assert.NotNull(new FileInfo(PathIn).LinkTarget);
        Assert.Equal(1, new JsonSettingsStore(real, _log).GetInt("Instructions"));

        // A damaged file behind the link is set aside there, and the link finds the next save.
        File.WriteAllText(real, "{\"Policy\": ");
        var again = new JsonSettingsStore(PathIn, _log);
        again.SetInt("Policy", 1);
        again.Save();
        // The name given to the damaged file is built from the link's target, so it ends up beside
        // the real file and not beside the link.
        Assert.StartsWith(real + ".damaged-", again.SetAsidePath, StringComparison.Ordinal);
        Assert.NotNull(new FileInfo(PathIn).LinkTarget);
        Assert.Equal(1, new JsonSettingsStore(real, _log).GetInt("Policy"));
    }

    [Fact]
    public void A_file_larger_than_any_settings_file_is_not_read_and_left_as_it_is()
    {
        var path = PathIn;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The padding alone has the size of the limit, so the braces and the key push the file
        // over it.
        File.WriteAllText(path, "{\"Policy\": 1," + new string(' ', JsonSettingsStore.MaxBytes) + "}");

        var before = new FileInfo(path).Length;
        var store = new JsonSettingsStore(path, _log);
        store.SetInt("Policy", 1);

        // Save must refuse here, since writing would replace a file that was never read. The 1
        // read back next comes from SetInt, not from the file.
        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("Policy"));
        Assert.Equal(
            $"The settings file {path} is larger than 1 MB, so it is not a settings file; it is left as it is and the settings last for this run only.",
            Assert.Single(_log.Lines).Text);
        Assert.Equal(before, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData(PathKindFixture.Device, "")]
    [InlineData(PathKindFixture.LinkPrefix + PathKindFixture.Device, "")]
    [InlineData(PathKindFixture.Fifo, "a FIFO")]
    [InlineData(PathKindFixture.Socket, "a socket")]
    [InlineData(PathKindFixture.LinkPrefix + PathKindFixture.Fifo, "a FIFO")]
    public void A_device_keeps_nothing_and_anything_else_but_a_file_is_left_alone(string kind, string refusedAs)
    {
        // Where the fixture cannot provide these kinds of path, the case returns early and passes
        // unchecked.
        if (!PathKindFixture.Supported)
        {
            return;
        }

        using var paths = new PathKindFixture();
        var path = paths.Make(kind);
        // Taken before the store is opened, so that reading as well as saving is covered by the
        // comparison further down.
        var before = PathKindFixture.Now(path);
        var store = new JsonSettingsStore(path, _log);
        store.SetInt("Policy", 1);

        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("Policy"));
        Assert.Equal(before, PathKindFixture.Now(path));
        var line = Assert.Single(_log.Lines);
        // An empty refusedAs marks the device cases. Choosing a device counts as a valid way to
        // keep nothing and gives an information line, while a FIFO or socket gives a warning that
        // names its kind.
        Assert.Equal(refusedAs.Length == 0
            ? new LogLine(LogLevel.Info, $"Settings are kept nowhere: {path} is a device, so nothing is read or written and the settings last for this run only.")
            : new LogLine(LogLevel.Warning, $"The settings file {path} is {refusedAs}, not a regular file; it is left as it is and the settings last for this run only."),
            line);
    }

    [Fact]
    public void Keys_the_app_does_not_keep_are_dropped_so_a_rewrite_stays_far_under_the_read_limit()
    {
        // Nearly the limit of compact JSON; the old indented rewrite of it came out larger than the limit.
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        // The keys and values without spaces make a file of 877,798 bytes. Indenting would add at
        // least four characters for each of the 60,000 keys, about 240,000 in all.
        var keys = string.Join(",", Enumerable.Range(0, 60_000).Select(i => $"\"k{i}\":{i}"));
        File.WriteAllText(PathIn, "{\"Instructions\":1," + keys + "}");
        Assert.True(new FileInfo(PathIn).Length < JsonSettingsStore.MaxBytes);

        // The third argument names the keys the store keeps. Instructions is among them, so the
        // message below counts 60000 dropped keys and not 60001.
        var store = new JsonSettingsStore(PathIn, _log, ["Policy", "Instructions"]);
        store.SetInt("Policy", 1);

        Assert.True(store.Save());
        // Two indented keys take about 40 bytes, so 100 leaves room for line ends yet fails if
        // dropped keys were written. The content is passed along to be shown on failure.
        Assert.True(new FileInfo(PathIn).Length < 100, File.ReadAllText(PathIn));
        var reopened = new JsonSettingsStore(PathIn, _log, ["Policy", "Instructions"]);
        Assert.Equal((1, 1, false), (reopened.GetInt("Policy"), reopened.GetInt("Instructions"), reopened.HasKey("k0")));
        Assert.Equal($"The settings file {PathIn} holds 60000 keys this app does not keep; they are dropped at the next save.", _log.Lines[0].Text);
    }

    [Fact]
    public void An_unwritable_location_logs_one_warning_for_all_saves_and_keeps_the_values()
    {
        // A file standing where the folder should go cannot hold the settings, whoever runs the test.
        File.WriteAllText(Path.GetDirectoryName(PathIn)!, "not a folder");
        // Opening the store gives no warning of its own here; the single line expected below comes
        // from the first save.
        var store = new JsonSettingsStore(PathIn, _log);
        store.SetInt("Policy", 1);

        var saved = store.Save();
        store.SetInt("Instructions", 1);
        // Fails like the first save but must stay silent, or an app that saves often would fill
        // the log.
        var savedAgain = store.Save();

        Assert.False(saved);
        Assert.False(savedAgain);
        Assert.Equal(1, store.GetInt("Policy"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The start and the end of the message are compared, leaving out the part between them,
        // which is not fixed here.
        Assert.StartsWith($"Could not save settings to {PathIn}: ", line.Text, StringComparison.Ordinal);
        Assert.EndsWith(" The values are kept for this run only.", line.Text, StringComparison.Ordinal);
    }
}
