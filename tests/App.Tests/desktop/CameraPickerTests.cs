/*
 * Drives the camera picker inside a complete headless app, by key, by menu icon and by dropped
 * file. Each test gets a new app with three cameras in a fixed order: the synthetic one, a working
 * scripted webcam and one that reports an error. Input is scripted, frames are then run so that
 * the app can react, and the result is read from the picker, the status label, the camera input
 * and the log. The positions in texts such as \"Camera 2 of 3\" depend on that order.
 */
using App.Tests.EndToEnd;
using Engine.Cameras;
using Engine.Ui;

namespace App.Tests.Desktop;

/// <summary>The camera picked in the window: Tab and the menu's icon go through the cameras, a dropped file plays as --video plays one.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class CameraPickerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("camera-picker-").FullName;
    private readonly ScriptedCameraDevice _desk = new("Desk cam");
    /// <summary>
    /// The text before the bracket is what the screen shows; the log is expected to carry the whole
    /// of it.
    /// </summary>
    private readonly ScriptedCameraDevice _broken = new("Broken cam") { Error = "the camera is busy (another program has it)" };
    private readonly HeadlessApp _app;
    private readonly CameraPicker _picker;

    public CameraPickerTests()
    {
        var settings = Path.Combine(_folder, "settings.json");
        // Must be written before the app is constructed with this path.
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");
        _app = new HeadlessApp(settings, webcams:
        [
            (new CameraDeviceInfo(_desk.Name, false), () => _desk),
            (new CameraDeviceInfo(_broken.Name, false), () => _broken),
        ]);
        _picker = _app.Scene.FindComponent<CameraPicker>()!;
        // Gives the working webcam a solid picture to deliver; the frames run next let the app
        // settle on its first camera before a test starts.
        _desk.Generator = (_, pixels) => pixels.Fill(new Rgba32(20, 120, 40));
        _app.Frames(2);
    }

    public void Dispose()
    {
        // The app goes first, so that it is finished with the settings file before the folder is
        // deleted.
        _app.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private ScriptedInput Input => (ScriptedInput)_app.Scene.Services.Input;

    /// <summary>
    /// Looked up on each read, so it returns the text as it stands after the latest frames.
    /// </summary>
    private string Status => _app.Scene.Find("StatusText")!.GetComponent<UiText>()!.Text;

    private InputManagerPhoneCamera CameraInput => _app.Scene.FindComponent<InputManagerPhoneCamera>()!;

    /// <summary>
    /// The key only takes effect when frames run, and the tests read the result straight after this
    /// call, so the three frames belong here.
    /// </summary>
    private void Tab()
    {
        Input.TapKey(CameraPicker.NextKey);
        _app.Frames(3);
    }

    [Fact]
    public void Tab_goes_through_the_cameras_naming_each_passes_one_that_fails_and_comes_round()
    {
        Assert.Equal(SyntheticCameraDevice.DefaultName, _picker.Current);

        Tab();
        Assert.Equal(("Desk cam", "Camera 2 of 3: Desk cam (Tab: next camera)"), (_picker.Current, Status));
        Assert.Equal((640, 480), (CameraInput.currentTaviTrackFrame.width, CameraInput.currentTaviTrackFrame.height));
        // A webcam shows the user as in a mirror.
        Assert.True(_app.Scene.FindComponent<ViewKeys>()!.IsMirrored);

        Tab();
        // The failed camera never becomes current: Desk cam stays, and only the message changes.
        Assert.Equal(("Desk cam", "Cannot play Broken cam: the camera is busy"), (_picker.Current, Status));
        Assert.Contains(_app.Log.Lines, l => l.Level == LogLevel.Warning
            && l.Text == "Camera Broken cam cannot be used: the camera is busy (another program has it); Desk cam goes on");

        // From Desk cam the next stop is now the synthetic camera, not the broken one again. The
        // picker therefore remembers how far it got, otherwise Tab would be stuck before a camera
        // that fails.
        Tab();
        Assert.Equal((SyntheticCameraDevice.DefaultName, "Camera 1 of 3: Synthetic camera (Tab: next camera)"), (_picker.Current, Status));
        // One stop in the whole round: Desk cam was stopped on leaving it, and not while Broken
        // cam was being tried.
        Assert.Equal(1, _desk.StopCount);
        Assert.False(_app.Scene.FindComponent<ViewKeys>()!.IsMirrored);
    }

    [Fact]
    public void The_menus_camera_icon_does_what_Tab_does_and_closes_the_menu_to_show_it()
    {
        _app.Click(MenuScene.MenuButtonName);
        // The menu lays its icons out a moment after it opens.
        _app.Frames(20);

        _app.Click("Icon NextCamera");
        _app.Frames(3);

        Assert.Equal(("Desk cam", "Camera 2 of 3: Desk cam (Tab: next camera)"), (_picker.Current, Status));
        Assert.False(_app.Scene.FindComponent<MenuButton>()!.MenuIsOpen);
        // The menu is closed by now, so its icons are found only with inactive objects included.
        // The icon must not stay marked as active after its single action.
        Assert.False(_app.Scene.FindComponents<TaviTrack.UI.Buttons.UIIconBehavior>(includeInactive: true)
            .Single(i => i.myIconFunctionality == TaviTrack.UI.Buttons.UIIconBehavior.IconFunctionality.NextCamera).isActive);
    }

    [FfmpegFact]
    public void A_dropped_video_plays_as_the_camera_through_the_same_device_as_video_and_is_named()
    {
        // A file that is not yet in the list is added to the three cameras and becomes the fourth,
        // which the status text shows.
        Input.DropFile(TestData.HandsVideo);
        _app.Frames(5);

        Assert.Equal(VideoFileCameraDevice.NameFor(TestData.HandsVideo), _picker.Current);
        Assert.IsType<VideoFileCameraDevice>(CameraInput.backFacingCamera);
        Assert.Equal((620, 1080), (CameraInput.currentTaviTrackFrame.width, CameraInput.currentTaviTrackFrame.height));
        Assert.Equal("Camera 4 of 4: Video file asl_hand_25fps.mp4 (Tab: next camera)", Status);
        // Offered once: dropped again, the same camera is named, not a second one added.
        Input.DropFile(TestData.HandsVideo);
        _app.Frames(1);
        // Three cameras from the start plus the video; a second entry for the same file would make
        // five.
        Assert.Equal(4, _app.Scene.Services.Cameras.Devices.Count);
    }

    [Fact]
    public void A_dropped_photo_plays_as_the_still_camera_that_video_makes_of_it()
    {
        var photo = TestData.File("hands", "two_open_hands_back.jpg");
        Input.DropFile(photo);
        _app.Frames(5);

        Assert.IsType<StillImageCameraDevice>(CameraInput.backFacingCamera);
        // The frame takes the photo's own size, 720 × 382, and not the 640 × 480 of the webcam.
        Assert.Equal((StillImageCameraDevice.NameFor(photo), 720, 382),
            (_picker.Current, CameraInput.currentTaviTrackFrame.width, CameraInput.currentTaviTrackFrame.height));
        Assert.Equal("Camera 4 of 4: Photo two_open_hands_back.jpg (Tab: next camera)", Status);
    }

    /// <summary>
    /// Three different failures: content that is no video, a path where nothing exists, and a
    /// folder. Only the first is named as a video file on screen; the other two go by their bare
    /// name.
    /// </summary>
    public static TheoryData<string, string> BadDrops => new()
    {
        // the file (DIR is the test's folder), what the screen says; the camera before goes on
        { "DIR/holiday.mp4", "Cannot play Video file holiday.mp4: the file is damaged or not a video" },
        { "DIR/gone.mp4", "Cannot play gone.mp4: 'DIR/gone.mp4' does not exist" },
        { "DIR/folder", "Cannot play folder: 'DIR/folder' is a folder, not a regular file" },
    };

    [FfmpegTheory]
    [MemberData(nameof(BadDrops))]
    public void A_dropped_file_that_cannot_play_is_said_in_the_window_and_the_camera_goes_on(string file, string said)
    {
        // Fills the file with a repeating byte pattern, for example i = 7 gives 259, which wraps
        // to 3. It and the folder are made for each row, while gone.mp4 is deliberately never
        // created.
        File.WriteAllBytes(Path.Combine(_folder, "holiday.mp4"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
        Directory.CreateDirectory(Path.Combine(_folder, "folder"));

        // Counted before the drop, because only errors added by it matter.
        var errors = _app.Log.Lines.Count(l => l.Level == LogLevel.Error);
        Input.DropFile(file.Replace("DIR", _folder, StringComparison.Ordinal));
        _app.Frames(10);

        Assert.Equal(said.Replace("DIR", _folder, StringComparison.Ordinal), Status);
        Assert.Equal(SyntheticCameraDevice.DefaultName, _picker.Current);
        Assert.Null(_picker.Pending);
        // Further frames give a late error time to appear after the message is already on screen.
        _app.Frames(5);
        Assert.Equal(errors, _app.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
