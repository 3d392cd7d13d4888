/*
 * Starts the app as child processes and checks what each run does to files, its error stream and
 * its log. The paths a test hands over lie under the fixture's Root, which also serves as the
 * app's home. Where a run ends by itself, the exit code is awaited before any file is read. Two
 * tests end the app with signal 9 instead, because they ask what exists while it runs or what a
 * sudden death leaves behind.
 */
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
        // Where FIFOs are not supported the case returns early and counts as passed, not as
        // skipped.
        if (!PathKindFixture.Supported)
        {
            return;
        }

        // No one ever writes to this FIFO: an app that opened it for reading would wait for good.
        var fifo = _paths.Make(PathKindFixture.Fifo, option);
        // --log is itself one of the options under test, so the ordinary log path is added only
        // for the others; otherwise the option would be given twice.
        string[] args = ["--headless", "--simulate", "--frames", "3", .. option == "--log" ? [] : new[] { "--log", Path.Combine(Home, "run.log") }, option, fifo];
        using var app = new AppProcess(Home, Home, args);

        Assert.Equal(2, app.WaitForExit());
        // Equality over the whole error stream also proves that nothing else was printed before or
        // after the line.
        Assert.Equal($"tavitrack-demo: {option}: '{fifo}' is a FIFO, not a regular file. Try 'tavitrack-demo --help'.\n", app.Errors);
        // A run that deleted the FIFO or put a regular file in its place would show another kind
        // here.
        Assert.Equal(PathKindFixture.Fifo, PathKindFixture.Now(fifo));
    }

    [Fact]
    public void A_refused_timeline_line_reaches_the_terminal_and_the_log_with_its_escape_bytes_escaped()
    {
        var timeline = Path.Combine(Home, "t");
        File.WriteAllText(timeline, "0 pose x=\u001b[2J\n");
        var log = Path.Combine(Home, "run.log");
        using var app = new AppProcess(Home, Home, ["--headless", "--simulate", "--frames", "3", "--log", log, "--timeline", timeline]);

        // A refused timeline does not fail the run: it goes on with the built-in demo and exits
        // with 0.
        Assert.Equal(0, app.WaitForExit());
        // The second part is a verbatim string, so \x1B here is four visible characters and not an
        // escape byte.
        var shown = "Timeline " + timeline + @" refused, line 1: x needs a number, found '\x1B[2J'; playing the built-in demo";
        Assert.Contains("WARN  " + shown + "\n", app.Errors, StringComparison.Ordinal);
        Assert.Contains(shown, File.ReadAllText(log), StringComparison.Ordinal);
        // Finding the escaped text does not rule out a raw copy elsewhere, so both streams and the
        // log are searched for the byte.
        Assert.DoesNotContain('\u001b', app.Errors + File.ReadAllText(log) + string.Join("\n", app.Output));
    }

    [Fact]
    public void Twenty_runs_started_together_leave_every_log_line_whole_and_present()
    {
        const int Runs = 20;
        var log = Path.Combine(Home, "shared.log");
        // Only the log is shared; settings and recording carry the run's number. The run made
        // alone takes number 20, outside the 0 to 19 of the others, so its files never meet
        // theirs.
        string[] Args(int run) =>
            ["--headless", "--simulate", "--frames", "20", "--log", log, "--settings", Path.Combine(Home, $"settings-{run}.json"),
             "--record", Path.Combine(Home, $"run-{run}.jsonl")];

        // One run alone measures how many lines a run logs, so no count has to be kept up to date
        // here.
        using (var alone = new AppProcess(Home, Home, Args(Runs)))
        {
            Assert.Equal(0, alone.WaitForExit());
        }

        var perRun = File.ReadAllLines(log).Length;
        // Without this the lines of the run made alone would be counted too, giving 21 times
        // perRun instead of 20.
        File.Delete(log);
        // ToList starts all the processes before the first wait; a lazy sequence would start each
        // one only when its turn came, and they would not compete for the log.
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
        // A lost line may leave the others whole, so the total is checked too: at 12 lines a run,
        // 240 are expected.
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
        // The switch goes in as the first property, and its trailing comma relies on another one
        // following. Replace does nothing if the text differs even in spacing, and the shipped
        // case would then run with the unchanged configuration.
        File.WriteAllText(config, shipped ? json.Replace("\"configProperties\": {", "\"configProperties\": {\"Tavitrack.Demo.RuntimeDiagnostics\": false,", StringComparison.Ordinal) : json);
        var temp = Directory.CreateDirectory(Path.Combine(Home, "tmp")).FullName;
        // No --frames is given, so the app runs until it is signalled, and TMPDIR points to a new
        // folder that holds nothing from other processes.
        using var app = new AppProcess(Home, Home, ["--headless", "--simulate", "--log", Path.Combine(Home, "run.log")],
            waitFor: "Running headless until Ctrl+C", environment: new Dictionary<string, string?> { ["TMPDIR"] = temp, ["DOTNET_EnableDiagnostics"] = null },
            hostArgs: ["exec", "--runtimeconfig", config]);

        Assert.True(app.WaitForLine());
        var whileRunning = Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Order().ToArray();
        // Signal 9 cannot be caught, so the process gets no chance to remove its files; the last
        // assertion relies on that.
        app.Signal(9);
        app.WaitForExit();

        Assert.Equal(files, whileRunning.Length);
        // The names carry the app's process id. One socket and an in and an out pipe make the 3 of
        // the debug case.
        Assert.All(whileRunning, f => Assert.Matches($"^(dotnet-diagnostic-{app.Id}-\\d+-socket|clr-debug-pipe-{app.Id}-\\d+-(in|out))$", f));
        Assert.Equal(shipped ? [] : whileRunning, Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void After_a_kill_mid_fetch_no_npm_is_left_running_and_the_next_start_sweeps_its_folder()
    {
        if (!OperatingSystem.IsLinux() || !Os.ChildProcesses.EndWithThisProcess)
        {
            return;
        }

        // An npm that says who it is and then waits, as one would on a registry that never answers.
        var bin = Directory.CreateDirectory(Path.Combine(Home, "bin")).FullName;
        var npmPid = Path.Combine(Home, "npm.pid");
        var npm = Path.Combine(bin, "npm");
        // The shell writes its own id, and exec keeps that id for sleep, so the file names the
        // process that waits. Writing to .tmp and renaming means that npm.pid is complete as soon
        // as it exists; otherwise int.Parse could meet an empty file.
        File.WriteAllText(npm, $"#!/bin/sh\necho $$ > '{npmPid}.tmp' && mv '{npmPid}.tmp' '{npmPid}'\nexec sleep 600\n");
        File.SetUnixFileMode(npm, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var models = Path.Combine(Home, "cache", "tavitrack-demo", "models");

        int pid;
        using (var fetch = new AppProcess(Home, Home, ["fetch-models"], environment: new Dictionary<string, string?> { ["PATH"] = path }))
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(npmPid), TimeSpan.FromMinutes(1)), "npm never started");
            pid = int.Parse(File.ReadAllText(npmPid).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // Shows that the id belonged to a live process before the kill, without which the
            // later check could pass for nothing.
            Assert.True(Running(pid));
            fetch.Signal(9);
            fetch.WaitForExit();
        }

        Assert.True(SpinWait.SpinUntil(() => !Running(pid), TimeSpan.FromSeconds(30)), $"npm {pid} outlived the app");
        var left = Assert.Single(Directory.GetDirectories(models, ".fetch-*"));

        var log = Path.Combine(Home, "run.log");
        using (var next = new AppProcess(Home, Home, ["--headless", "--frames", "1", "--engine", "none", "--log", log]))
        {
            Assert.Equal(0, next.WaitForExit());
        }

        Assert.Empty(Directory.GetDirectories(models, ".fetch-*"));
        Assert.Contains($"Removed {left}, left by a model fetch that did not end", File.ReadAllText(log), StringComparison.Ordinal);
    }

    // Gone, or a zombie no one has reaped yet: either way it runs no more.
    private static bool Running(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name in parentheses may itself hold spaces or parentheses, so the state is found
            // from the last one: in "4242 (sleep) S 1" it is at 11, and two further on is S.
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A stamp, a level and text, in one piece: a torn or overwritten line lacks one or has two.
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) (?!.*\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO |WARN |ERROR) ).*$")]
    private static partial Regex WholeLine();
}
