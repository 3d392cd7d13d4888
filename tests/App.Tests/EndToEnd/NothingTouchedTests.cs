using System.Text.RegularExpressions;

namespace App.Tests.EndToEnd;

/// <summary>Whole runs of the app against what it must leave alone: FIFOs and devices it is handed, the terminal, a log that others share.</summary>
public sealed partial class NothingTouchedTests : IDisposable
{
    private readonly PathKindFixture _paths = new();

    public void Dispose() => _paths.Dispose();

    private string Home => _paths.Root;

    [Theory]
    [InlineData("--settings")]
    [InlineData("--log")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    [InlineData("--timeline")]
    [InlineData("--video")]
    public void A_fifo_given_for_a_path_ends_the_run_at_once_with_one_line_and_exit_code_2(string option)
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        // No one ever writes to this FIFO: an app that opened it for reading would wait for good.
        var fifo = _paths.Make(PathKindFixture.Fifo, option);
        string[] args = ["--headless", "--simulate", "--frames", "3", .. option == "--log" ? [] : new[] { "--log", Path.Combine(Home, "run.log") }, option, fifo];
        using var app = new AppProcess(Home, Home, args);

        Assert.Equal(2, app.WaitForExit());
        Assert.Equal($"tavitrack-demo: {option}: '{fifo}' is a FIFO, not a regular file. Try 'tavitrack-demo --help'.\n", app.Errors);
        Assert.Equal(PathKindFixture.Fifo, PathKindFixture.Now(fifo));
    }

    [Fact]
    public void A_refused_timeline_line_reaches_the_terminal_and_the_log_with_its_escape_bytes_escaped()
    {
        var timeline = Path.Combine(Home, "t");
        File.WriteAllText(timeline, "0 pose x=\u001b[2J\n");
        var log = Path.Combine(Home, "run.log");
        using var app = new AppProcess(Home, Home, ["--headless", "--simulate", "--frames", "3", "--log", log, "--timeline", timeline]);

        Assert.Equal(0, app.WaitForExit());
        var shown = "Timeline " + timeline + @" refused, line 1: x needs a number, found '\x1B[2J'; playing the built-in demo";
        Assert.Contains("WARN  " + shown + "\n", app.Errors, StringComparison.Ordinal);
        Assert.Contains(shown, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', app.Errors + File.ReadAllText(log) + string.Join("\n", app.Output));
    }

    [Fact]
    public void Twenty_runs_started_together_leave_every_log_line_whole_and_present()
    {
        const int Runs = 20;
        var log = Path.Combine(Home, "shared.log");
        string[] Args(int run) =>
            ["--headless", "--simulate", "--frames", "20", "--log", log, "--settings", Path.Combine(Home, $"settings-{run}.json"),
             "--record", Path.Combine(Home, $"run-{run}.jsonl")];

        using (var alone = new AppProcess(Home, Home, Args(Runs)))
        {
            Assert.Equal(0, alone.WaitForExit());
        }

        var perRun = File.ReadAllLines(log).Length;
        File.Delete(log);
        var apps = Enumerable.Range(0, Runs).Select(run => new AppProcess(Home, Home, Args(run))).ToList();
        try
        {
            Assert.All(apps, app => Assert.Equal(0, app.WaitForExit()));
        }
        finally
        {
            apps.ForEach(app => app.Dispose());
        }

        var lines = File.ReadAllLines(log);
        Console.WriteLine($"{Runs} runs together: {lines.Length} log lines of {Runs} x {perRun}, every one whole");
        Assert.All(lines, line => Assert.Matches(WholeLine(), line));
        Assert.Equal(Runs * perRun, lines.Length);
        for (var run = 0; run < Runs; run++)
        {
            Assert.Single(lines, l => l.EndsWith(" INFO  Recording frames to " + Path.Combine(Home, $"run-{run}.jsonl"), StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void A_shipped_build_runs_without_the_runtimes_diagnostics_socket_and_fifos_and_a_debug_build_keeps_them(bool shipped, int files)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The build's runtime configuration, with the shipped build's switch where asked for.
        var config = Path.Combine(Home, "tavitrack-demo.runtimeconfig.json");
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tavitrack-demo.runtimeconfig.json"));
        File.WriteAllText(config, shipped ? json.Replace("\"configProperties\": {", "\"configProperties\": {\"Tavitrack.Demo.RuntimeDiagnostics\": false,", StringComparison.Ordinal) : json);
        var temp = Directory.CreateDirectory(Path.Combine(Home, "tmp")).FullName;
        using var app = new AppProcess(Home, Home, ["--headless", "--simulate", "--log", Path.Combine(Home, "run.log")],
            waitFor: "Running headless until Ctrl+C", environment: new Dictionary<string, string?> { ["TMPDIR"] = temp, ["DOTNET_EnableDiagnostics"] = null },
            hostArgs: ["exec", "--runtimeconfig", config]);

        Assert.True(app.WaitForLine());
        var whileRunning = Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Order().ToArray();
        app.Signal(9);
        app.WaitForExit();

        Assert.Equal(files, whileRunning.Length);
        Assert.All(whileRunning, f => Assert.Matches($"^(dotnet-diagnostic-{app.Id}-\\d+-socket|clr-debug-pipe-{app.Id}-\\d+-(in|out))$", f));
        Assert.Equal(shipped ? [] : whileRunning, Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Order().ToArray());
    }

    // A stamp, a level and text, in one piece: a torn or overwritten line lacks one or has two.
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) (?!.*\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) ).*$")]
    private static partial Regex WholeLine();
}
