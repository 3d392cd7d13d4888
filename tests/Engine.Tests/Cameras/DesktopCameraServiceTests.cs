/*
 * Checks the desktop camera service: the order and naming of its devices, files added later, the
 * picked camera, and what happens when a camera fails. Scripted webcams stand in for real ones.
 * Open returns a device that may switch to the synthetic camera behind the same object, whereas
 * OpenAlone never switches; Update has to run for a later failure to be noticed. The log lines are
 * compared word for word in several tests because the user reads them.
 */
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public sealed class DesktopCameraServiceTests
{
    /// <summary>
    /// The device is only made when the service calls the factory, and a given error makes it
    /// behave as a camera that cannot be opened.
    /// </summary>
    private static (CameraDeviceInfo, Func<ICameraDevice>) Webcam(string name, string? error = null) =>
        (new CameraDeviceInfo(name, false), () => new ScriptedCameraDevice(name) { Error = error });

    /// <summary>
    /// Two webcams of the same name must stay distinguishable, so the second becomes "Cam (2)".
    /// Described numbers start at 0, which gives the fourth device the number 3.
    /// </summary>
    [Fact]
    public void TheVideoComesFirstTheWebcamsNextAndTheSyntheticCameraLast()
    {
        var service = new DesktopCameraService(new MemoryLog(), new ManualClock(),
            new DesktopCameraOptions { VideoPath = "/v/hand.mp4" }, [Webcam("Cam"), Webcam("Cam")]);

        Assert.Equal(["Video file /v/hand.mp4", "Cam", "Cam (2)", "Synthetic camera"], service.Devices.Select(d => d.Name));
        Assert.All(service.Devices, d => Assert.False(d.IsFrontFacing));
        Assert.Equal("3: Synthetic camera", service.Describe().Last());
    }

    /// <summary>
    /// With no pick the synthetic camera is last and new files go in just before it. Once it is
    /// picked it stands first, so there is nothing to stay ahead of and files go to the very end.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "Video file /v/hand.mp4", "Cam", "Video file /d/drop.mkv", "Photo /d/drop.jpg", "Synthetic camera" })]
    [InlineData("synthetic", new[] { "Synthetic camera", "Video file /v/hand.mp4", "Cam", "Video file /d/drop.mkv", "Photo /d/drop.jpg" })]
    public void A_file_offered_later_goes_last_but_before_a_synthetic_camera_that_is_last(string? pick, string[] order)
    {
        var service = new DesktopCameraService(new MemoryLog(), new ManualClock(),
            new DesktopCameraOptions { VideoPath = "/v/hand.mp4", Camera = pick }, [Webcam("Cam")]);

        // The same cameras as --video makes: a photo is a still camera, anything else a video.
        Assert.Equal("Video file /d/drop.mkv", service.AddFile("/d/drop.mkv"));
        Assert.Equal("Photo /d/drop.jpg", service.AddFile("/d/drop.jpg"));
        // Offering a file that is already listed returns its existing name; the expected order
        // holds it only once.
        Assert.Equal("Video file /v/hand.mp4", service.AddFile("/v/hand.mp4"));

        Assert.Equal(order, service.Devices.Select(d => d.Name));
    }

    /// <summary>
    /// The caller wants this one camera, so its own name and error stay visible after Start and
    /// Update rather than those of a replacement. Close disposes the device and clears InUse.
    /// </summary>
    [Fact]
    public void A_camera_opened_alone_has_no_stand_in_and_a_closed_one_is_let_go()
    {
        // Kept in a variable and returned by the factory, so the test can see later that this very
        // object was disposed.
        var broken = new ScriptedCameraDevice("Broken") { Error = "busy" };
        var service = new DesktopCameraService(new MemoryLog(), new ManualClock(), new DesktopCameraOptions { ListWebcams = false },
            [(new CameraDeviceInfo("Broken", false), () => broken)]);

        var alone = service.OpenAlone("Broken", 640, 480);
        alone.Start(640, 480);
        service.Update();
        Assert.Equal(("Broken", "busy"), (alone.Name, alone.Error));
        Assert.Same(alone, service.InUse);

        service.Close(alone);
        Assert.True(broken.IsDisposed);
        Assert.Null(service.InUse);
    }

    /// <summary>
    /// A pick can be a number counted from 0, so "1" is the second webcam, a full name in any
    /// letter case, or just a part of a name such as "B".
    /// </summary>
    [Theory]
    [InlineData("1", "Cam B")]
    [InlineData("synthetic camera", "Synthetic camera")]
    [InlineData("B", "Cam B")]
    public void ThePickedCameraMovesToTheFront(string pick, string first)
    {
        var service = new DesktopCameraService(new MemoryLog(), new ManualClock(),
            new DesktopCameraOptions { Camera = pick }, [Webcam("Cam A"), Webcam("Cam B")]);

        Assert.Equal(first, service.Devices[0].Name);
    }

    /// <summary>
    /// A pick that matches nothing leaves the order as it was and logs the names to choose from.
    /// </summary>
    [Fact]
    public void AnUnknownPickSaysWhichCamerasThereAre()
    {
        var log = new MemoryLog();
        var service = new DesktopCameraService(log, new ManualClock(), new DesktopCameraOptions { Camera = "Nope" }, [Webcam("Cam A")]);

        Assert.Equal("Cam A", service.Devices[0].Name);
        Assert.Equal(["No camera matches \"Nope\"; the cameras are: Cam A, Synthetic camera"], log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The error is there from the start, so after Start and one Update the synthetic camera
    /// already streams at the requested 640 x 480. The first log line gives the reason, the second
    /// the camera really in use.
    /// </summary>
    [Fact]
    public void AWebcamTheUserMayNotOpenIsNamedWithTheReasonAndTheNextOneStreams()
    {
        var log = new MemoryLog();
        using var service = new DesktopCameraService(log, new ManualClock(), null,
            [Webcam("Cam (/dev/video0)", "permission denied on /dev/video0 (is the user in the 'video' group?)")]);

        var camera = service.Open("Cam (/dev/video0)", 640, 480);
        camera.Start(640, 480);
        service.Update();

        Assert.True(camera.IsPlaying);
        Assert.Equal("Synthetic camera", camera.Name);
        Assert.Equal(640 * 480, camera.CurrentPixels.Length);
        Assert.Equal(
            ["Camera Cam (/dev/video0) cannot be used: permission denied on /dev/video0 (is the user in the 'video' group?). Using Synthetic camera instead.",
             "Camera: Synthetic camera (640x480)"],
            log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ACameraFailingBeforeItsFirstImageIsReplacedOnce()
    {
        var log = new MemoryLog();
        var webcam = new ScriptedCameraDevice("Cam");
        using var service = new DesktopCameraService(log, new ManualClock(), null, [(new CameraDeviceInfo("Cam", false), () => webcam)]);
        var camera = service.Open("Cam", 640, 480);
        camera.Start(640, 480);
        // Still the webcam at this point: it started without an error and has merely not delivered
        // an image.
        Assert.Equal("Cam", camera.Name);

        webcam.Error = "no image arrived within 3 seconds";
        // Several updates show that the switch and its error line happen once, not again on each
        // update.
        for (var i = 0; i < 3; i++)
        {
            service.Update();
        }

        Assert.Equal("Synthetic camera", camera.Name);
        Assert.True(webcam.IsDisposed);
        Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal(["Camera: Synthetic camera (640x480)"], log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Opening an unknown name does not throw and brings no synthetic replacement; the device
    /// simply never plays and carries the reason in Error.
    /// </summary>
    [Fact]
    public void AnUnknownNameGivesADeviceThatSaysSo()
    {
        using var service = new DesktopCameraService(new MemoryLog(), new ManualClock(), null, []);
        var camera = service.Open("Ghost", 640, 480);
        camera.Start(640, 480);

        Assert.False(camera.IsPlaying);
        Assert.Equal("there is no camera named \"Ghost\"", camera.Error);
    }
}
