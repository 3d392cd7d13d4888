/*
 * Runs HeadlessHost through whole frames against fake services and checks what reaches components,
 * the device, the log and the exit code. Each test builds a host, puts a Probe in its scene, runs
 * frames and compares the list the Probe kept. Services have to be made before the host, because
 * they are passed to its constructor.
 */
using Engine.Cameras;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Keeps its own list per instance, so a second Probe in the same scene does not mix its events
    /// into the list under test.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = [];
        public ScriptedCameraDevice? Camera;

        public override void Update()
        {
            // Without a camera the frame length is noted; with one, whether the device got a new
            // image this frame. That flag shows if cameras were advanced before this call.
            Seen.Add(Camera is null ? $"{Time.DeltaTime}" : $"{Camera.DidUpdateThisFrame}");
        }

        public override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);

        public override void OnApplicationFocus(bool hasFocus) => Seen.Add("focus " + hasFocus);

        public override void OnDisable() => Seen.Add("disable");

        public override void OnDestroy() => Seen.Add("destroy");
    }

    [Fact]
    public void Closing_the_host_tears_the_scene_down_so_components_can_unsubscribe()
    {
        var host = new HeadlessHost(new HostOptions());
        var probe = host.Scene.CreateObject("p").AddComponent<Probe>();
        // The child makes the teardown cover a subtree, while the expected list still holds just
        // the parent's two calls.
        host.Scene.CreateObject("child", probe.SceneObject).AddComponent<Probe>();
        host.RunFrames(1);
        // Drops the entry from the frame's Update, so what remains comes from Dispose alone.
        probe.Seen.Clear();

        host.Dispose();

        Assert.Equal(["disable", "destroy"], probe.Seen);
        Assert.True(probe.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Frames_last_exactly_the_frame_time_and_the_screen_size_reaches_the_device()
    {
        // 1/32 is exact in binary, so 32 additions give exactly 1.0 and the elapsed time can be
        // compared without a tolerance.
        using var host = new HeadlessHost(new HostOptions { Width = 640, Height = 960, FrameSeconds = 1.0 / 32.0 });
        var probe = host.Scene.CreateObject("p").AddComponent<Probe>();

        var exit = host.Run(32);

        Assert.Equal(0, exit);
        Assert.Equal(32, host.FramesRun);
        Assert.Equal(1.0, host.Scene.Time.TimeSinceStart);
        Assert.All(probe.Seen, s => Assert.Equal("0.03125", s));
        Assert.Equal(640, host.Services.Device.ScreenWidth);
        Assert.Equal(960, host.Services.Device.ScreenHeight);
    }

    [Fact]
    public void Cameras_advance_before_the_scene_step_and_window_focus_reaches_components()
    {
        var services = EngineServices.CreateFakes();
        var cameras = (ScriptedCameraService)services.Cameras;
        var device = cameras.Add("Synthetic");
        using var host = new HeadlessHost(services: services);
        var opened = cameras.Open("Synthetic", 640, 480);
        opened.Start(640, 480);
        var probe = host.Scene.CreateObject("p").AddComponent(new Probe { Camera = device });

        // One image is pushed for two frames: the first Update sees True, the second False. If the
        // scene stepped before the cameras, the first entry would be False.
        device.Push(2, 2, new Rgba32(1, 2, 3));
        host.RunFrames(2);
        // Both window changes are made between frames and are delivered in the next one, focus
        // before pause and both before Update, although IsMinimized is set first here.
        host.Headless.IsMinimized = true;
        host.Headless.HasFocus = false;
        host.RunFrames(1);

        Assert.Equal(["True", "False", "focus False", "pause True", "False"], probe.Seen);
    }

    [Fact]
    public void A_screenshot_without_a_software_renderer_is_refused_with_a_clear_message_and_a_failing_exit()
    {
        var log = new MemoryLog();
        using var host = new HeadlessHost(new HostOptions { ScreenshotPath = "out.png" }, EngineServices.CreateFakes(log: log));

        var exit = host.Run(3);

        // The three frames are asked for as usual; the missing image shows up as exit code 1 and
        // one log line, not as an exception.
        Assert.Equal(1, exit);
        Assert.Equal("Screenshot not written to out.png: this headless run has no software renderer, so there is no image to write.",
            Assert.Single(log.Lines).Text);
        Assert.False(File.Exists("out.png"));
    }

    [Fact]
    public void A_failing_camera_service_is_logged_and_the_frames_go_on()
    {
        var log = new MemoryLog();
        var services = EngineServices.CreateFakes(log: log).With(cameras: new FailingCameras());
        using var host = new HeadlessHost(services: services);
        var probe = host.Scene.CreateObject("p").AddComponent<Probe>();

        host.RunFrames(2);

        Assert.Equal(2, probe.Seen.Count);
        // One line per frame: the service is called again after it failed, and the scene step
        // still follows each time, which gives the two Probe entries.
        Assert.Equal(["IOException in cameras: device gone", "IOException in cameras: device gone"], log.Lines.Select(l => l.Text));
    }

    private sealed class FailingCameras : ICameraService
    {
        public IReadOnlyList<CameraDeviceInfo> Devices => [];

        public ICameraDevice Open(string name, int requestedWidth, int requestedHeight) => throw new NotSupportedException();

        /// <summary>
        /// Throws on every call, so both frames meet the failure. Open is not reached in this test.
        /// </summary>
        public void Update() => throw new IOException("device gone");
    }
}
