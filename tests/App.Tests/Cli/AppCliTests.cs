/*
 * Exercises the command line through its two entry points: AppCli.Parse, which gives back a
 * config, or null with a message, and AppCli.Run, which writes to the writers it is handed and
 * returns an exit code. Parse also takes a variable lookup and a home folder, so the default paths
 * can be tested without touching the machine's own environment. Run takes the app as a callback,
 * which lets a test see whether a command line got as far as starting it. Paths that must be real
 * lie in a temporary folder that is removed after each test.
 */
using App.Cli;

namespace App.Tests.Cli;

public sealed class AppCliTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder starts empty each
    /// time. The tests that expect it to be empty at the end depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cli-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Parses with no variable set and a fixed home, so defaults come out the same everywhere.
    /// Success means both halves: no message, and a config that is not null, since IsType fails on
    /// null.
    /// </summary>
    private static AppConfig ParseOk(params string[] args)
    {
        var config = AppCli.Parse(args, out var message, _ => null, "/home/u");
        Assert.Null(message);
        return Assert.IsType<AppConfig>(config);
    }

    [Fact]
    public void NoOptionsGiveAUsefulFirstRun()
    {
        var config = ParseOk();
        Assert.False(config.Headless);
        Assert.Null(config.Frames);
        Assert.Null(config.ScreenshotPath);
        // SizeGiven stays false here, which keeps the default 1280x720 apart from the same size
        // typed by a user.
        Assert.Equal((1280, 720, false), (config.Width, config.Height, config.SizeGiven));
        Assert.Null(config.Threads);
        Assert.Null(config.Precision);
        Assert.Equal("/home/u/.config/tavitrack-demo/settings.json", config.SettingsPath);
        Assert.Equal("/home/u/.local/state/tavitrack-demo/tavitrack-demo.log", config.LogPath);
    }

    [Fact]
    public void EveryOptionLandsInTheConfig()
    {
        var shot = Path.Combine(_dir, "out", "shot.png");
        var settings = Path.Combine(_dir, "s.json");
        var log = Path.Combine(_dir, "run.log");
        // The capital X in the size and the capital F in the precision also show that letter case
        // does not matter in either value.
        var config = ParseOk("--headless", "--frames", "120", "--screenshot", shot, "--settings", settings,
            "--log", log, "--size", "640X480", "--threads", "3", "--precision", "Float");

        Assert.True(config.Headless);
        Assert.Equal(120, config.Frames);
        Assert.Equal(shot, config.ScreenshotPath);
        Assert.Equal(settings, config.SettingsPath);
        Assert.Equal(log, config.LogPath);
        Assert.Equal((640, 480, true), (config.Width, config.Height, config.SizeGiven));
        Assert.Equal(3, config.Threads);
        Assert.Equal(Tavitrack.Vision.Models.ModelPrecision.Float, config.Precision);
        Assert.False(File.Exists(shot), "checking a path must not leave a file behind");
        Assert.False(Directory.Exists(Path.Combine(_dir, "out")), "the screenshot's writer makes its folder, not the check");
        // Covers the settings and log paths as well: parsing has created nothing at any of the
        // three places.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void ARefusedCommandLineCreatesNothing()
    {
        var shot = Path.Combine(_dir, "shots", "today", "shot.png");
        var log = Path.Combine(_dir, "logs", "run.log");

        // Only the frame count is bad. Both paths are acceptable, so a folder left behind would
        // mean that paths were prepared before the whole line had been accepted.
        var code = AppCli.Run(["--screenshot", shot, "--log", log, "--frames", "0"], _ => 0, TextWriter.Null, TextWriter.Null);

        Assert.Equal(2, code);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// A null column means that path is not checked in that row. The last row has a relative value,
    /// which is passed over in favour of the folder under home.
    /// </summary>
    [Theory]
    [InlineData("XDG_CONFIG_HOME", "/xdg/config", "/xdg/config/tavitrack-demo/settings.json", null)]
    [InlineData("XDG_STATE_HOME", "/xdg/state", null, "/xdg/state/tavitrack-demo/tavitrack-demo.log")]
    [InlineData("XDG_CONFIG_HOME", "relative/ignored", "/home/u/.config/tavitrack-demo/settings.json", null)]
    public void DefaultFoldersFollowXdgVariables(string variable, string value, string? settings, string? log)
    {
        var config = AppCli.Parse([], out _, v => v == variable ? value : null, "/home/u")!;
        if (settings is not null)
        {
            Assert.Equal(settings, config.SettingsPath);
        }

        if (log is not null)
        {
            Assert.Equal(log, config.LogPath);
        }
    }

    /// <summary>
    /// Some rows sit just outside a limit, such as 65 threads where 64 is the most; 10x10 is well
    /// formed but below the smallest side of 64.
    /// </summary>
    [Theory]
    [InlineData("--frames -1", "--frames must be a whole number of 1 or more, not '-1'")]
    [InlineData("--frames 0", "--frames must be a whole number of 1 or more, not '0'")]
    [InlineData("--frames ten", "--frames must be a whole number of 1 or more, not 'ten'")]
    [InlineData("--size 1280", "--size must look like 1280x720 (each side 64 to 16384), not '1280'")]
    [InlineData("--size 1280x-720", "--size must look like 1280x720 (each side 64 to 16384), not '1280x-720'")]
    [InlineData("--size 10x10", "--size must look like 1280x720 (each side 64 to 16384), not '10x10'")]
    [InlineData("--threads 0", "--threads must be a whole number from 1 to 64, not '0'")]
    [InlineData("--threads 65", "--threads must be a whole number from 1 to 64, not '65'")]
    [InlineData("--threads two", "--threads must be a whole number from 1 to 64, not 'two'")]
    [InlineData("--precision int4", "--precision must be auto, int8 or float, not 'int4'")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'.")]
    public void BadInputIsOneLineAndExitCodeTwo(string args, string expected)
    {
        var error = new StringWriter();
        var ran = false;
        // Each row is split at spaces, so no value in a row may contain one.
        var code = AppCli.Run(args.Split(' '), _ => { ran = true; return 0; }, TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.False(ran);
        // The text for --bogus ends in a full stop and the others do not; trimming it leaves
        // exactly one before "Try". Comparing the whole output also proves that nothing else was
        // written.
        Assert.Equal($"tavitrack-demo: {expected.TrimEnd('.')}. Try 'tavitrack-demo --help'.{Environment.NewLine}", error.ToString());
    }

    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--settings")]
    [InlineData("--log")]
    public void UnwritablePathsAreRefusedBeforeTheRun(string option)
    {
        // A regular file stands where a parent folder is needed, so nothing could ever be created
        // beneath it.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "x");

        Assert.Null(AppCli.Parse([option, Path.Combine(blocker, "x.png")], out var underFile));
        Assert.Equal($"{option}: '{blocker}' is a file, not a folder", underFile);
        Assert.Null(AppCli.Parse([option, _dir], out var folder));
        Assert.Equal($"{option}: '{_dir}' is a folder, not a regular file", folder);
    }

    [Fact]
    public void HelpListsEveryOptionAndRunsNothing()
    {
        var output = new StringWriter();
        var code = AppCli.Run(["--help"], _ => throw new InvalidOperationException("must not run"), output, TextWriter.Null);

        Assert.Equal(0, code);
        // Walking AppOptions.All means that an option added there is checked without a change
        // here.
        foreach (var option in AppOptions.All)
        {
            Assert.Contains(option.Option.Name, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheAppsExitCodeIsReturned()
    {
        // 3 frames plus 4 gives 7, which shows both that the parsed value reaches the callback and
        // that its result comes back unchanged, distinct from the 0 of help and the 2 of a
        // refusal.
        Assert.Equal(7, AppCli.Run(["--frames", "3"], c => c.Frames!.Value + 4, TextWriter.Null, TextWriter.Null));
    }
}
