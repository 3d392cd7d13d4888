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
        foreach (var name in new[] { "ffprobe", "ffmpeg" })
        {
            var script = Path.Combine(work, name);
            File.WriteAllText(script, $"#!/bin/sh\necho {name} >> '{ran}'\nexit 1\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        using var app = new AppProcess(_home, work,
            ["--headless", "--frames", "5", "--engine", "none", "--video", TestData.HandsVideo, "--log", LogPath]);

        Assert.Equal(0, app.WaitForExit());
        Assert.False(File.Exists(ran), "a planted program ran: " + (File.Exists(ran) ? File.ReadAllText(ran) : ""));
    }
}
