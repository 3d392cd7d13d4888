using App.Startup;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Tavitrack.Simulated;

namespace App.Tests.EndToEnd;

/// <summary>
/// The whole application in the headless host: the composition root's own <see cref="AppRoot.Compose"/> with the
/// synthetic camera and the simulated hand, a real settings file, and a script that poses the hand frame by frame
/// instead of the built-in demo. Real tracking (another camera picked under auto, or --engine vision) finds no models
/// in a folder of the rig's own and fetches none, unless a test names its models and its fetcher.
/// </summary>
internal sealed class HeadlessApp : IDisposable
{
    private readonly DesktopCameraService _cameras;
    private readonly ComposedApp _app;
    private readonly string _noModels = Directory.CreateTempSubdirectory("headless-models-").FullName;

    /// <param name="configure">changes to the command line's choices (the engine, the model folder)</param>
    /// <param name="fetcher">brings the hand models when real tracking has none</param>
    /// <param name="webcams">webcams the machine has, offered after the synthetic camera that the app starts on</param>
    public HeadlessApp(string settingsPath, int width = 1280, int height = 720, Func<AppConfig, AppConfig>? configure = null,
        FetcherFactory? fetcher = null, IEnumerable<(CameraDeviceInfo Info, Func<ICameraDevice> Create)>? webcams = null)
    {
        Clock = new ManualClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Settings = new JsonSettingsStore(settingsPath, Log, AppRoot.SettingsKeys);
        Device = new FakeDeviceServices { ScreenWidth = width, ScreenHeight = height };
        _cameras = new DesktopCameraService(Log, Clock,
            new DesktopCameraOptions { ListWebcams = false, Camera = webcams is null ? null : SyntheticCameraDevice.DefaultName, VideoInLockstep = true },
            webcams);
        var services = EngineServices.CreateFakes(Clock, Log).With(settings: Settings, device: Device, cameras: _cameras);
        // The size is given, as --size would give it: the screen keeps it whatever the camera's shape.
        var config = new AppConfig { Headless = true, SettingsPath = settingsPath, Width = width, Height = height, SizeGiven = true, ModelFolder = _noModels };
        config = configure?.Invoke(config) ?? config;
        _app = AppRoot.Compose(config, services, _cameras, fetcher ?? ((_, _) => new NoFetch()));
        Host = (HeadlessHost)_app.Host;

        // The script moves the hand; the built-in demo must not.
        var driver = Scene.FindComponent<SimulatedHandDriver>(includeInactive: true)!;
        driver.Enabled = false;
        Hand = driver.Hand;
        Hand.Pose = HandPose.Default with { Hidden = true };
        SecondHand = driver.SecondHand;
    }

    public ManualClock Clock { get; }

    public TrackingSetup Tracking => _app.Tracking;

    /// <summary>The engine notice's sentence as the screen shows it.</summary>
    public string Notice => Scene.Find(EngineNotice.CanvasName)?.GetComponent<EngineNotice>()?.text ?? "";

    public MemoryLog Log { get; } = new();

    public JsonSettingsStore Settings { get; }

    public FakeDeviceServices Device { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public SimulatedHand Hand { get; }

    /// <summary>The second simulated hand, out of view until a test poses it.</summary>
    public SimulatedHand SecondHand { get; }

    public GestureInfo Reported => TaviTrackManager.Instance!.Hand_infos[0].hand_info.gesture_info;

    public bool IsShown(string name) => Scene.Find(name) is not null;

    public void Frames(int count = 1) => Host.RunFrames(count);

    /// <summary>Runs frames until <paramref name="done"/> holds, counting the frames for which <paramref name="counts"/> held.</summary>
    public int FramesUntil(Func<bool> done, Func<GestureInfo, bool> counts, int limit = 600)
    {
        var counted = 0;
        for (var i = 0; i < limit && !done(); i++)
        {
            Frames();
            if (counts(Reported))
            {
                counted++;
            }
        }

        Assert.True(done(), "the step did not progress within " + limit + " frames");
        return counted;
    }

    /// <summary>One frame with the trigger, then a quiet one, as a quick real gesture would come.</summary>
    public void Perform(TaviGestureTrigger trigger)
    {
        Hand.Fire(trigger);
        Frames(2);
    }

    public void Click(string control) => Assert.True(Scene.Ui.Click(control), "could not click " + control);

    public void Dispose()
    {
        _app.Dispose();
        _cameras.Dispose();
        AppStatics.ResetAll();
        Directory.Delete(_noModels, recursive: true);
    }

    /// <summary>The package registry, as a test without the network meets it.</summary>
    private sealed class NoFetch : Tavitrack.Vision.Models.IPackageFetcher
    {
        public const string Why = "the tests fetch no hand models";

        public string Fetch(string workFolder, string packageSpec) => throw new IOException(Why);
    }
}
