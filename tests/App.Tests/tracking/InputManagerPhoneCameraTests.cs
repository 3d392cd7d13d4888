/*
 * Checks how the phone camera input picks a camera, announces image sizes, refuses tiny images and
 * behaves on pause, focus loss and disabling. The tests set up a TrackingScene with scripted
 * cameras, step it with Frames and then read the log, the calls recorded by the fake library and
 * the static events of InputManagerBaseClass. Frame counts matter: the first frame has no image
 * yet, and a frame that brings a new size only announces it, so processing starts later.
 */
using Engine.Cameras;

namespace App.Tests.Tracking;

public sealed class InputManagerPhoneCameraTests
{
    /// <summary>
    /// Returns a setup step that the scene applies to its camera service. The devices fill their
    /// images with one colour, since these tests look at sizes and choices, not at content.
    /// </summary>
    private static Action<ScriptedCameraService> Devices(params (string Name, bool Front)[] devices) => service =>
    {
        foreach (var (name, front) in devices)
        {
            service.Add(name, front).Generator = (_, pixels) => pixels.Fill(new Rgba32(1, 2, 3));
        }
    };

    [Fact]
    public void StartOpensTheBackCameraAndAnnouncesA640x480RecordTwice()
    {
        using var t = new TrackingScene(cameras: Devices(("Front", true), ("Back", false)));
        var resized = new List<(int, int, int)>();
        // Subscribed before the first frame, because the resize is announced during it.
        InputManagerBaseClass.OnFrameResized += f => resized.Add((f.width, f.height, f.orientation));
        t.Frames(1);

        Assert.Equal("Back", t.Input!.backFacingCamera!.Name);
        Assert.Equal(["Back"], t.Cameras.OpenDevices.Select(d => d.Name));
        Assert.Equal((640, 480), (t.Cameras.OpenDevices[0].RequestedWidth, t.Cameras.OpenDevices[0].RequestedHeight));
        var texts = t.Texts();
        string[] expected =
        [
            "I dont have a backfacing Camera",
            "Webcam devices 2",
            "I have a proper back facing camera",
            "Initialized input parameters",
            "Called ResizeTavitrackFrame",
            "Set resolution 640,480",
            "Set resolution 640,480",
            "Initialized input parameters",
        ];
        // Keeps just the listed messages, in log order and with their repeats: other log lines do
        // not disturb the test, but a changed order or count does.
        Assert.Equal(expected, texts.Where(expected.Contains));
        // The event reports orientation 0, while the current record holds 3 once the frame is
        // over.
        Assert.Equal([(640, 480, 0)], resized);
        Assert.Equal(3, t.Input.currentTaviTrackFrame.orientation);
        Assert.Equal(
            ["android.permission.CAMERA", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.READ_EXTERNAL_STORAGE"],
            PermissionsAskedWithNoneGranted());
    }

    private static List<string> PermissionsAskedWithNoneGranted()
    {
        using var t = new TrackingScene(build: false);
        // Permissions must be taken away before the component is created, so that its first frame
        // finds none granted and asks for all three.
        t.Device.GrantedPermissions = [];
        t.Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        t.Frames(1);
        return t.Device.RequestedPermissions;
    }

    [Fact]
    public void OnlyFrontCamerasStillAnnounceTheRecordAndReportEveryFrame()
    {
        using var t = new TrackingScene(cameras: Devices(("Front", true)));
        t.Frames(3);

        Assert.Null(t.Input!.backFacingCamera);
        Assert.Contains("Tried to create a camera but I could not", t.Log.Texts(LogLevel.Info));
        // The missing camera is reported in each of the three frames, the missing back camera just
        // once. The size is still announced twice, but nothing is processed.
        Assert.Equal(3, t.Log.Count("No device camera available"));
        Assert.Equal(1, t.Log.Count("I dont have a backfacing Camera"));
        Assert.Equal(2, t.Library.Count("setResolution"));
        Assert.Equal(0, t.Library.Count("processFrame"));
    }

    /// <summary>
    /// The limit is on the pixel count, width times height: 299 x 1 is refused and 300 x 1 passes.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void AnImageBelow300PixelsIsRefused(int pixels, bool passes)
    {
        using var t = new TrackingScene();
        // Without its generator the camera delivers only the pushed image.
        t.Camera!.Generator = null;
        t.Camera.Push(pixels, 1, new Rgba32(5, 5, 5));
        t.Frames(6);

        // The first frame comes before the camera's first image; each too small size is told once, not every frame.
        Assert.Equal(1, t.Log.Count("The frame from the camera is too small. Pixel array length:  0"));
        var warning = "The frame from the camera is too small. Pixel array length:  " + pixels;
        Assert.Equal(passes ? 0 : 1, t.Log.Count(warning));
        Assert.Equal(LogLevel.Warning, t.Log.Lines.First(l => l.Text.StartsWith("The frame from the camera is too small", StringComparison.Ordinal)).Level);
        Assert.Equal(passes ? 1 : 0, t.Library.Count("setResolution " + pixels + ",1"));
        Assert.Equal(passes, t.Library.Count("processFrame") > 0);
    }

    [Fact]
    public void ACameraDeliveringAnotherSizeIsAnnouncedAsAResizeFirst()
    {
        using var t = new TrackingScene();
        var updated = new List<(int, int)>();
        t.Frames(2);
        // Subscribed after two frames, so updates at the starting size are not collected.
        InputManagerBaseClass.OnFrameUpdated += f => updated.Add((f.width, f.height));
        t.Camera!.Push(1280, 720, new Rgba32(7, 7, 7));
        t.Frames(1);
        // The frame that brings 1280 x 720 changes the record but raises no update; the next
        // frame, at an unchanged size, does.
        Assert.Empty(updated);
        Assert.Equal((1280, 720), (t.Input!.currentTaviTrackFrame.width, t.Input.currentTaviTrackFrame.height));

        t.Frames(1);
        Assert.Equal([(1280, 720)], updated);
    }

    [Fact]
    public void APortraitImageWithTheSamePixelCountIsAResizeToo()
    {
        using var t = new TrackingScene();
        t.Camera!.Generator = null;
        // 480 x 640 and 640 x 480 both have 307,200 pixels, so comparing the pixel count alone
        // would miss this change.
        t.Camera.Push(480, 640, new Rgba32(7, 7, 7));
        t.Frames(3);

        Assert.Equal((480, 640), (t.Manager!.Width, t.Manager.Height));
        Assert.Equal(1, t.Library.Count("setResolution 480,640"));
        // Of the three frames the first has no image, the second announces the new size, and the
        // third is processed.
        Assert.Equal(1, t.Library.Count("processFrame"));
    }

    [Fact]
    public void FocusLossAndPauseEachStopTheLibraryAndFramesResumeWithoutAnotherInit()
    {
        using var t = new TrackingScene();
        t.Frames(2);

        t.Scene.SetFocus(false);
        t.Scene.SetPaused(true);
        // Losing focus and pausing stop the library separately, hence two calls. The camera itself
        // keeps playing.
        Assert.Equal(2, t.Library.Count("stop"));
        Assert.True(t.Input!.isPaused);
        Assert.True(t.Camera!.IsPlaying);

        t.Scene.SetPaused(false);
        t.Scene.SetFocus(true);
        t.Frames(2);
        Assert.False(t.Input.isPaused);
        Assert.Equal(2, t.Library.Count("stop"));
        Assert.Equal(1, t.Library.Count("init"));
        // One processed frame before the pause (the first of two had no image) and two after it:
        // resuming costs no frame and needs no second init.
        Assert.Equal(3, t.Library.Count("processFrame"));
    }

    [Fact]
    public void DisablingStopsTheCameraAndEnablingStartsItAgain()
    {
        using var t = new TrackingScene();
        t.Frames(1);

        t.Input!.Enabled = false;
        Assert.False(t.Camera!.IsPlaying);
        t.Input.Enabled = true;
        Assert.True(t.Camera.IsPlaying);
        // The first start came with the first frame, the second from enabling again.
        Assert.Equal(2, t.Camera.StartCount);
    }

    [Fact]
    public void WithoutAManagerTheInitialFrameIsReportedUnheard()
    {
        using var t = new TrackingScene(build: false);
        t.Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        t.Frames(1);

        Assert.Contains("No one subscribed to OnFrameInitialized", t.Log.Texts(LogLevel.Warning));
        // With nobody listening the message appears once; with a manager, as in the first test, it
        // appears twice.
        Assert.Equal(1, t.Log.Count("Initialized input parameters"));
    }
}
