using App.Startup;
using Engine;
using Engine.Cameras;
using Engine.Hosting;

namespace App.Tests.Desktop;

public class WindowFitTests
{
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

            camera.Push(3, 5000, new Rgba32(9, 9, 9));
            host.RunFrames(4);
            stop();

            Assert.Equal((628, 1466), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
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
