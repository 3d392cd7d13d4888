/*
 * Tests the view keys, for pause, mirror, fullscreen and screenshot, in a complete headless app
 * whose files all go to a temporary folder. A test taps a key, runs frames and then reads the
 * component, the status label, the log or the disk. The constructor subscribes a counter to a
 * static tracking event, and Dispose must remove it. Two tests leave the keys aside and check the
 * headless backend and the mirror rule directly.
 */
using App.Tests.EndToEnd;
using Engine.Cameras;
using Engine.Software;
using Engine.Ui;
using Tavitrack.Simulated;

namespace App.Tests.Desktop;

[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class ViewKeysTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("view-keys-").FullName;
    private readonly HeadlessApp _app;
    private readonly ScriptedInput _input;
    private readonly ViewKeys _view;
    /// <summary>
    /// Counts processed tracking frames; standing still over many app frames is the proof that
    /// tracking is paused.
    /// </summary>
    private int _processed;

    public ViewKeysTests()
    {
        var settings = Path.Combine(_folder, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");
        _app = new HeadlessApp(settings);
        _input = (ScriptedInput)_app.Scene.Services.Input;
        _view = _app.Scene.FindComponent<ViewKeys>()!;
        // Screenshots go to the temporary folder, and home is set to its parent, which is why the
        // message can shorten the path to ~/Pictures/.
        _view.screenshotFolder = Path.Combine(_folder, "Pictures");
        _view.home = _folder;
        TaviTrackManager.OnTaviTrackFrameProcessed += Count;
        _app.Frames(2);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so a handler left on it would keep this
        // instance alive and go on counting for later tests.
        TaviTrackManager.OnTaviTrackFrameProcessed -= Count;
        _app.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Count() => _processed++;

    private void Tap(Key key)
    {
        // The host polls the input at the start of the frame.
        _input.TapKey(key);
        _app.Frames(1);
    }

    private string Status => _app.Scene.Find("StatusText")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void Space_holds_the_image_and_the_tracking_and_a_held_result_repeats_no_trigger()
    {
        _app.Hand.Pose = HandPose.Default;
        _app.Perform(TaviGestureTrigger.GRAB_GESTURE);
        // Makes CLICK the last reported trigger before the pause, so that a held result would
        // repeat it if the trigger were not cleared.
        _app.Hand.Fire(TaviGestureTrigger.CLICK);
        _app.Frames(1);
        Assert.Equal((int)TaviGestureTrigger.CLICK, _app.Reported.tavi_gesture_trigger);

        Tap(Key.Space);
        // Read after the pause has taken effect; frames processed before that must not count
        // against it.
        var processed = _processed;
        // Fired during the pause, PICK must not be reported either: the 30 frames end with
        // NO_GESTURE.
        _app.Hand.Fire(TaviGestureTrigger.PICK);
        _app.Frames(30);

        Assert.True(_view.IsPaused);
        Assert.True(_app.IsShown(KeysCanvas.PausedName));
        Assert.Equal(processed, _processed);
        Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, _app.Reported.tavi_gesture_trigger);
        Assert.Contains("Paused: the camera image and the tracking stand still", _app.Log.Lines.Select(l => l.Text));

        Tap(Key.Space);
        _app.Frames(2);
        Assert.False(_app.IsShown(KeysCanvas.PausedName));
        Assert.True(_processed > processed);
    }

    [Fact]
    public void M_mirrors_the_view_and_says_so_and_the_synthetic_camera_starts_unmirrored()
    {
        Assert.False(_view.IsMirrored);

        Tap(Key.M);
        Assert.True(_view.IsMirrored);
        Assert.Equal(ViewKeys.MirrorOn, Status);

        Tap(Key.M);
        Assert.False(_view.IsMirrored);
        Assert.Equal(ViewKeys.MirrorOff, Status);
    }

    [Fact]
    public void F11_fills_the_monitor_and_goes_back_to_the_size_before_and_keeps_nothing()
    {
        _app.Host.Headless.Monitor = (1920, 1200);
        // A size different from the monitor's, so that going back to it can be told from simply
        // staying fullscreen.
        _app.Host.Headless.Resize(1109, 831);
        _app.Frames(1);

        Tap(Key.F11);
        _app.Frames(1);
        // Kept before the second F11, which changes the size again.
        var full = (_app.Device.ScreenWidth, _app.Device.ScreenHeight);
        Assert.Equal(ViewKeys.FullscreenOn, Status);
        Tap(Key.F11);
        _app.Frames(1);

        Assert.Equal(((1920, 1200), (1109, 831)), (full, (_app.Device.ScreenWidth, _app.Device.ScreenHeight)));
        Assert.False(_app.Host.Headless.IsFullscreen);
        // The first letter is left out so that both "Fullscreen" and "fullscreen" are caught.
        Assert.DoesNotContain("ullscreen", File.ReadAllText(Path.Combine(_folder, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_camera_that_changes_shape_while_fullscreen_sets_the_size_to_go_back_to()
    {
        var backend = _app.Host.Headless;
        backend.Monitor = (1920, 1200);
        backend.SetFullscreen(true);

        // While fullscreen, a resize leaves the visible size at 1920 × 1200 and only replaces the
        // remembered one, so leaving fullscreen gives 620 × 1080.
        backend.Resize(620, 1080);
        Assert.Equal((1920, 1200), (backend.ScreenWidth, backend.ScreenHeight));
        backend.SetFullscreen(false);

        Assert.Equal((620, 1080), (backend.ScreenWidth, backend.ScreenHeight));
    }

    /// <summary>
    /// The decision rests on the name alone: the synthetic camera and names of videos and photos
    /// stay unmirrored, and an ordinary device name is mirrored.
    /// </summary>
    [Theory]
    [InlineData("HD Webcam C270", true)]
    [InlineData(SyntheticCameraDevice.DefaultName, false)]
    [InlineData("Video file /tmp/hands.mp4", false)]
    [InlineData("Photo /tmp/hands.jpg", false)]
    public void Only_a_webcam_starts_mirrored(string camera, bool mirrored) => Assert.Equal(mirrored, ViewKeys.MirrorsByDefault(camera));

    [Fact]
    public void F12_saves_a_timestamped_picture_into_the_pictures_folder_and_says_where()
    {
        // Set before the first F12, so that the app has a renderer to draw the pictures with.
        _app.Host.ScreenshotRenderer = new SoftwareScreenshots();

        Tap(Key.F12);
        Tap(Key.F12);

        var files = Directory.GetFiles(_view.screenshotFolder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Matches(@"^tavitrack-\d{8}-\d{6}(-2)?\.png$", f));
        // Two in one second: the second gets a number rather than overwriting the first.
        Assert.Equal("Screenshot saved to ~/Pictures/" + files.Single(f => f!.EndsWith("-2.png", StringComparison.Ordinal)), Status);
        // A size above 1000 bytes rules out an empty file or a bare header.
        Assert.True(new FileInfo(Path.Combine(_view.screenshotFolder, files[0]!)).Length > 1000);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_said_on_screen_and_in_the_log()
    {
        // A regular file stands where a parent folder is needed, so creating Pictures beneath it
        // must fail whatever rights the user has.
        File.WriteAllText(Path.Combine(_folder, "blocked"), string.Empty);
        _view.screenshotFolder = Path.Combine(_folder, "blocked", "Pictures");

        Tap(Key.F12);

        Assert.StartsWith("Screenshot not saved: ", Status, StringComparison.Ordinal);
        // The failure is expected as a single warning, and the app has gone on running to show it.
        Assert.Single(_app.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Screenshot not saved to ", StringComparison.Ordinal));
    }
}
