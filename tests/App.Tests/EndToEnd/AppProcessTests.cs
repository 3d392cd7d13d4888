/*
 * Starts the built app as a separate process through AppProcess and judges it by its exit code,
 * its standard error and the files it leaves. The tests cover programs lying in the working
 * folder, a standard output that cannot be written, and a termination signal. They share a
 * temporary home folder, which also holds the app's config, state and cache; each test disposes
 * its process before Dispose deletes that folder.
 */
namespace App.Tests.EndToEnd;

/// <summary>What only a real process shows: the working folder it starts in, the signals it gets, the console it writes to.</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("app-process-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string LogPath => Path.Combine(_home, "run.log");

    [Fact]
    public void Programs_planted_in_the_working_folder_never_run()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var work = Directory.CreateDirectory(Path.Combine(_home, "work")).FullName;
        var ran = Path.Combine(_home, "ran");
        // Each script appends its own name to the file "ran", so the existence of that file proves
        // that one was executed.
        foreach (var name in new[] { "ffprobe", "ffmpeg" })
        {
            var script = Path.Combine(work, name);
            File.WriteAllText(script, $"#!/bin/sh\necho {name} >> '{ran}'\nexit 1\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        using var app = new AppProcess(_home, work,
            ["--headless", "--frames", "5", "--engine", "none", "--video", TestData.HandsVideo, "--log", LogPath]);

        Assert.Equal(0, app.WaitForExit());
        // The message is built even when the assertion holds, so the read needs its own existence
        // check or it would throw on success.
        Assert.False(File.Exists(ran), "a planted program ran: " + (File.Exists(ran) ? File.ReadAllText(ran) : ""));
    }

    [Theory]
    [InlineData(null, null, "> /dev/full", "WARN  The standard output cannot be written (No space left on device); information lines go to the log file only.")]
    [InlineData(null, null, ">&-", "WARN  The standard output cannot be written (Bad file descriptor); information lines go to the log file only.")]
    [InlineData(null, null, "> /dev/full 2>&1", null)]
    public void A_log_output_that_cannot_be_written_is_told_once_and_the_run_ends_well(string? option, string? value, string? redirect, string? told)
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        var shot = Path.Combine(_home, "shot.png");
        string[] args = ["--headless", "--simulate", "--frames", "30", "--screenshot", shot, "--log", option is null ? LogPath : value!];
        using var app = new AppProcess(_home, _home, args, redirect: redirect);

        Assert.Equal(0, app.WaitForExit());
        Assert.True(File.Exists(shot));
        // In the last row standard error goes to /dev/full as well, so nothing arrives here; that
        // row has no expected text and rests on the exit code, screenshot and log.
        var errors = app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (told is not null)
        {
            Assert.Single(errors, l => l.StartsWith(told, StringComparison.Ordinal));
        }

        if (option is null)
        {
            Assert.Contains("Screenshot written to " + shot, File.ReadAllText(LogPath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_plain_kill_ends_the_run_like_ctrl_c_with_the_screenshot_record_and_log_written()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var shot = Path.Combine(_home, "shot.png");
        var record = Path.Combine(_home, "run.jsonl");
        using var app = new AppProcess(_home, _home,
            ["--headless", "--simulate", "--screenshot", shot, "--record", record, "--log", LogPath],
            waitFor: "Running headless until Ctrl+C");

        // No --frames is given, so the run goes on until signalled. Waiting for the line first
        // makes the signal reach a run that is under way; 15 is SIGTERM.
        var started = app.WaitForLine();
        app.Signal(15);

        Assert.True(started, "the run never said it started");

        Assert.Equal(0, app.WaitForExit());
        Assert.True(File.Exists(shot));
        Assert.Contains("Screenshot written to " + shot, File.ReadAllText(LogPath), StringComparison.Ordinal);
        var lines = File.ReadAllLines(record);
        Assert.NotEmpty(lines);
        // Parsing throws on a half-written line, so this shows that the record's last entry was
        // completed before the process ended.
        using var last = System.Text.Json.JsonDocument.Parse(lines[^1]);
    }
}
