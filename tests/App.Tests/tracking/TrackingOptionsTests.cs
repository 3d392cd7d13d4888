/*
 * Checks that command-line options for cameras, recording and the tracking library reach the
 * config, that a bad record path is refused while parsing, and how cameras are listed. Files are
 * made in a temporary directory owned by the test object and deleted with it.
 */
using App.Cli;
using App.Startup;

namespace App.Tests.Tracking;

public sealed class TrackingOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tracking-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void CameraVideoRecordAndLibraryLandInTheConfig()
    {
        // The video and the library are created below, but the record file is not: it is output
        // and need not exist yet.
        var record = Path.Combine(_dir, "run.jsonl");
        var (video, library) = (Path.Combine(_dir, "hand.mp4"), Path.Combine(_dir, "libtavitrack.so"));
        File.WriteAllText(video, "a video");
        File.WriteAllText(library, "a library");
        var config = AppCli.Parse(
            ["--video", video, "--camera", "1", "--record", record, "--library", library],
            out var message, _ => null, _dir);

        Assert.Null(message);
        Assert.Equal((video, "1", record, library),
            (config!.VideoPath, config.Camera, config.RecordPath, config.LibraryPath));
        Assert.False(config.ListCameras);
        Assert.True(AppCli.Parse(["--camera", "list"], out _, _ => null, _dir)!.ListCameras);
    }

    [Fact]
    public void ARecordPathThatCannotBeWrittenIsRefusedUpFront()
    {
        // An ordinary file stands where a directory is needed, so the path beneath it cannot be
        // created whatever rights the user has.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");

        Assert.Null(AppCli.Parse(["--record", Path.Combine(blocker, "run.jsonl")], out var message, _ => null, _dir));
        Assert.StartsWith("--record", message);
    }

    [Fact]
    public void ListingCamerasNamesEachWithTheNumberThatPicksIt()
    {
        using var cameras = CameraSetup.Create(new AppConfig { VideoPath = "/v.mp4", Camera = "list" }, new Engine.Logging.MemoryLog(), new Engine.Timing.ManualClock());
        var output = new StringWriter();

        Assert.Equal(0, CameraSetup.List(cameras, output));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("0: Video file /v.mp4", lines[0]);
        // The machine's webcams may appear in between, so only the first and last lines are fixed;
        // numbering starts at 0, which makes the last number the line count less one.
        Assert.Equal(lines.Length - 1 + ": Synthetic camera", lines[^1]);
    }
}
