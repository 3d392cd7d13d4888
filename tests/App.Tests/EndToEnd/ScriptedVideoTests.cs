/*
 * Checks that a scripted run takes its video images by app time and not by the wall clock. One
 * test composes the app twice with a stepped clock and compares the screenshots byte for byte. The
 * other opens only the camera and reads the Lockstep flag that the command-line choices lead to.
 */
using App.Cli;
using App.Startup;
using Engine.Cameras;

namespace App.Tests.EndToEnd;

/// <summary>A scripted run (--frames) with a video shows the same images on every run, at the file's own rate.</summary>
public sealed class ScriptedVideoTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("scripted-video-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [FfmpegFact]
    public void The_same_run_twice_gives_the_same_picture()
    {
        var video = Path.Combine(_dir, "pattern.mp4");
        // The pattern changes as it plays, 25 images a second for 2 seconds, so a run that shows a
        // different image gives a different picture.
        TestData.Run(TestData.Ffmpeg, "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=320x240:rate=25:duration=2", video);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"Policy\": 1, \"Instructions\": 1}");

        var first = Run(video, "first.png");
        var second = Run(video, "second.png");

        Assert.True(first.AsSpan().SequenceEqual(second), "the two screenshots differ");
    }

    /// <summary>
    /// Lockstep is expected when the run is headless or has a frame count; only the case with
    /// neither expects false.
    /// </summary>
    [FfmpegTheory]
    [InlineData(true, null, true)]
    [InlineData(false, 300, true)]
    [InlineData(true, 300, true)]
    [InlineData(false, null, false)]
    public void A_video_keeps_to_app_time_whenever_the_clock_is_stepped(bool headless, int? frames, bool lockstep)
    {
        var config = new AppConfig { Headless = headless, Frames = frames, VideoPath = TestData.HandsVideo };
        using var cameras = CameraSetup.Create(config, new MemoryLog(), new SteppedClock());
        var device = (FallbackCameraDevice)cameras.Open(cameras.Devices[0].Name, 640, 480);
        device.Start(640, 480);

        // The opened device is a wrapper, and IsType fails if anything but the video file is
        // behind it after Start.
        Assert.Equal(lockstep, Assert.IsType<VideoFileCameraDevice>(device.Current).Lockstep);
    }

    // AppRoot's composition without its run, so the one thing a run may not repeat, the measured call time, can be left out.
    private byte[] Run(string video, string shot)
    {
        var path = Path.Combine(_dir, shot);
        // Static state is cleared before the run, so the second starts like the first, and again
        // in the finally block, so a failed run leaves none to later tests.
        AppStatics.ResetAll();
        try
        {
            var config = AppCli.Parse(
                ["--video", video, "--headless", "--frames", "100", "--engine", "none", "--screenshot", path,
                 "--settings", Path.Combine(_dir, "settings.json"), "--log", Path.Combine(_dir, "run.log")],
                out var message, _ => null, _dir)!;
            Assert.Null(message);
            var log = new MemoryLog();
            var clock = new SteppedClock();
            using var cameras = CameraSetup.Create(config, log, clock);
            using var app = AppRoot.Compose(config, AppRoot.Services(config, log, clock, cameras), cameras);
            var host = app.Host;

            host.RunFrames(100);
            // Blanked after the last frame and before the screenshot, since a further frame could
            // write a new time into it.
            host.Scene.Find("ProcessingTimeValueText")!.GetComponent<Engine.Ui.UiText>()!.Text = "";
            Assert.True(host.Screenshot(path));
        }
        finally
        {
            AppStatics.ResetAll();
        }

        return File.ReadAllBytes(path);
    }
}
