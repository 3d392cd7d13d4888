/*
 * Checks how the screen size follows the camera, first as plain arithmetic in WindowFit.SizeFor,
 * then together with WindowPlacement, and last in a running headless host. In the host tests
 * FollowCamera is attached after the camera input exists, frames are pushed and run, and the
 * function it returned is called to stop following. Those tests reset the app's static state
 * before and after, so that nothing leaks between tests.
 */
using App.Startup;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Window;

namespace App.Tests.Desktop;

public class WindowFitTests
{
    /// <summary>
    /// The area aimed at is 1280 × 720 = 921,600 pixels. For 640 × 480 the width is the root of
    /// 921,600 × 4/3, about 1108.5, which gives 1109 × 831. A zero side has no shape and gives the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(640, 480, 1109, 831)]
    [InlineData(620, 1080, 727, 1267)]
    [InlineData(0, 480, 1280, 720)]
    // Shapes no screen has get the nearest sane one (21:9 either way), not a 24 × 39192 screen.
    [InlineData(3, 5000, 628, 1466)]
    [InlineData(5000, 3, 1466, 628)]
    public void The_screen_takes_the_camera_shape_with_about_the_default_area(int cw, int ch, int w, int h) =>
        Assert.Equal((w, h), WindowFit.SizeFor(cw, ch));

    /// <summary>
    /// Worked for the second row: nine tenths of 1176 is 1058.4, giving a height of 1058, and
    /// 1058.4 × 620/1080 is about 607.6, giving a width of 608. In the last row the width binds
    /// first: nine tenths of 800 is 720.
    /// </summary>
    [Theory]
    // monitor's room (work area less the frame) | camera | screen
    [InlineData(1920, 1200, 620, 1080, 620, 1080)] // the portrait video on the 1920 × 1200 screen: nine tenths of its height
    [InlineData(1918, 1176, 620, 1080, 608, 1058)] // the same with a window manager's title bar
    [InlineData(1366, 728, 1280, 720, 1165, 655)] // a small laptop with a panel
    [InlineData(3840, 2160, 640, 480, 1109, 831)] // a large monitor: the default area, not more
    [InlineData(800, 600, 720, 382, 720, 382)] // a photo on a small monitor: its width limits
    public void The_camera_shape_takes_at_most_nine_tenths_of_the_monitors_room(int rw, int rh, int cw, int ch, int w, int h) =>
        Assert.Equal((w, h), WindowFit.SizeFor(cw, ch, (rw, rh)));

    [Theory]
    [InlineData(1920, 1200, 0, 20, 620, 1080)]
    [InlineData(1920, 1200, 0, 20, 720, 382)]
    [InlineData(1280, 800, 40, 24, 620, 1080)]
    [InlineData(1366, 768, 48, 30, 3, 5000)]
    [InlineData(1024, 600, 0, 0, 1280, 720)]
    public void The_whole_window_title_bar_included_is_inside_the_monitors_work_area(int mw, int mh, int panel, int titleBar, int cw, int ch)
    {
        // The panel is taken off the height only, so the work area still begins at 0, 0 and the
        // checks below can use plain monitor coordinates.
        var area = new DesktopBox(0, 0, mw, mh - panel);
        var frame = new FrameExtents(1, titleBar, 1, 1);

        var (width, height) = WindowFit.SizeFor(cw, ch, WindowPlacement.Room(area, frame));
        var window = WindowPlacement.Place(area, frame, width, height, 320, 240);

        // Window positions leave out the frame, so its left and top are subtracted to get the
        // outer corner. The upper bound is what remains of the area after the full outer size.
        Assert.InRange(window.X - frame.Left, 0, mw - (window.Width + frame.Width));
        Assert.InRange(window.Y - frame.Top, 0, mh - panel - (window.Height + frame.Height));
        // Centred: as much room above as below, within the pixel a halving loses.
        Assert.InRange(area.Height - (window.Y + window.Height + frame.Bottom) - (window.Y - frame.Top), -1, 1);
    }

    [Fact]
    public void A_camera_of_another_shape_refits_the_screen_inside_the_monitor()
    {
        AppStatics.ResetAll();
        try
        {
            var cameras = new ScriptedCameraService();
            var camera = cameras.Add("Tall video");
            using var host = new HeadlessHost(new HostOptions(), EngineServices.CreateFakes(new ManualClock(), new MemoryLog()).With(cameras: cameras));
            ((HeadlessBackend)host.Backend).Monitor = (1920, 1176);
            host.Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
            var stop = WindowFit.FollowCamera(host, new AppConfig());

            // With no frame to subtract, the room is 1920 × 1176, and the portrait camera is
            // limited to 608 × 1058.
            camera.Push(620, 1080, new Rgba32(9, 9, 9));
            host.RunFrames(4);
            // Kept before the second shape arrives; the landscape picture then fits at the full
            // 1280 × 720.
            var portrait = (host.Backend.ScreenWidth, host.Backend.ScreenHeight);
            camera.Push(1280, 720, new Rgba32(9, 9, 9));
            host.RunFrames(4);
            stop();

            Assert.Equal(((608, 1058), (1280, 720)), (portrait, (host.Backend.ScreenWidth, host.Backend.ScreenHeight)));
        }
        finally
        {
            AppStatics.ResetAll();
        }
    }

    [Fact]
    public void The_log_says_the_size_the_screen_really_got()
    {
        AppStatics.ResetAll();
        try
        {
            var log = new MemoryLog();
            var cameras = new ScriptedCameraService();
            var camera = cameras.Add("Tall video");
            using var host = new HeadlessHost(new HostOptions(), EngineServices.CreateFakes(new ManualClock(), log).With(cameras: cameras));
            host.Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
            var stop = WindowFit.FollowCamera(host, new AppConfig());

            // An extreme shape makes the given size differ from the camera's plain proportions, so
            // a log that reported the unlimited size would be caught.
            camera.Push(3, 5000, new Rgba32(9, 9, 9));
            host.RunFrames(4);
            stop();

            Assert.Equal((628, 1466), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
            // Both lines are expected in this order. The first is the size SizeFor gives for 640 ×
            // 480, and the second must agree with the backend's size checked above.
            Assert.Equal(
                ["Screen fitted to the camera: 1109x831", "Screen fitted to the camera: 628x1466"],
                log.Texts(LogLevel.Info).Where(t => t.StartsWith("Screen fitted", StringComparison.Ordinal)));
        }
        finally
        {
            AppStatics.ResetAll();
        }
    }
}
