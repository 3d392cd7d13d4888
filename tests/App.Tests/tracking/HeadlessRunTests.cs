/*
 * Runs the application headless from parsed arguments to exit, then checks the log and the record
 * it left on disk. Static state is reset before and after, because the run and scenes of other
 * tests share it.
 */
using System.Text.Json;
using App.Cli;
using App.Startup;

namespace App.Tests.Tracking;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("headless-run-").FullName;

    // Scenes of other tests that were dropped without a host may still listen to the static frame events.
    public HeadlessRunTests() => AppStatics.ResetAll();

    public void Dispose()
    {
        AppStatics.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AMachineWithoutACameraStreamsTheSyntheticCameraIntoTheRecord()
    {
        var record = Path.Combine(_dir, "run.jsonl");
        var logPath = Path.Combine(_dir, "run.log");
        // The frame limit ends the run, and the settings path keeps it away from the user's own
        // settings.
        var config = AppCli.Parse(
            ["--headless", "--frames", "120", "--engine", "none", "--record", record, "--log", logPath,
             "--settings", Path.Combine(_dir, "settings.json")],
            out var message, _ => null, _dir)!;
        Assert.Null(message);

        // The camera is chosen by name, so a webcam on the machine does not change the result; 0
        // is the exit code of a normal end.
        Assert.Equal(0, AppRoot.Run(config with { Camera = "Synthetic camera" }));

        var log = File.ReadAllLines(logPath);
        var firstFrame = Array.FindIndex(log, l => l.Contains("Recording", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(l => l.EndsWith("Set resolution 640,480", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Contains("Webcam devices ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("I have a proper back facing camera", StringComparison.Ordinal));
        Assert.True(firstFrame >= 0);
        var lines = File.ReadAllLines(record);
        // Leaves room for up to two frames that pass without a recorded image.
        Assert.InRange(lines.Length, 118, 120);
        Assert.All(lines, line =>
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(-1, doc.RootElement.GetProperty("hand_info").GetProperty("gesture_info").GetProperty("tavi_class").GetInt32());
        });
    }
}
