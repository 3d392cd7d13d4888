/*
 * Supplies the common stage for the tracking tests: a scene wired to a manual clock, a memory log,
 * scripted cameras and a fake library. The constructor builds it, a test adjusts the fakes, and
 * Frames moves everything forward together. Construction and disposal both reset the application's
 * statics, so scenes do not inherit instances or event handlers.
 */
using App.Startup;
using Engine;
using Engine.Cameras;

namespace App.Tests.Tracking;

/// <summary>
/// The tracking spine on fakes, created in the application's order (orientation, camera input, manager), with a
/// clock stepped by a fixed frame time and the cameras advanced before each step as the host does.
/// </summary>
internal sealed class TrackingScene : IDisposable
{
    public TrackingScene(double frameSeconds = 1.0 / 60.0, Action<ScriptedCameraService>? cameras = null, bool build = true)
    {
        // Must come before any component is created, since instances such as
        // TaviTrackManager.Instance outlive a scene and would make the new manager the surplus
        // one.
        AppStatics.ResetAll();
        FrameSeconds = frameSeconds;
        Cameras = new ScriptedCameraService();
        if (cameras is null)
        {
            Camera = Cameras.Add("Synthetic camera");
            Camera.Generator = (_, pixels) => pixels.Fill(new Rgba32(90, 90, 90));
        }
        else
        {
            // The callback replaces the default camera, so Camera stays null for such a scene.
            cameras(Cameras);
        }

        // Clock, Log and Library are set by property initializers, which run before the
        // constructor body, so they are ready here.
        Services = EngineServices.CreateFakes(Clock, Log).With(cameras: Cameras);
        Scene = new Scene(Services);
        // Without building, Utils, Input and Manager stay null and the test adds the components it
        // needs.
        if (build)
        {
            Utils = Scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
            Input = Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
            Manager = Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(Library));
        }
    }

    public double FrameSeconds { get; set; }

    public ManualClock Clock { get; } = new(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    public MemoryLog Log { get; } = new();

    public FakeTaviTrackLibrary Library { get; } = new();

    public ScriptedCameraService Cameras { get; }

    public ScriptedCameraDevice? Camera { get; }

    public FakeDeviceServices Device => (FakeDeviceServices)Services.Device;

    public EngineServices Services { get; }

    public Scene Scene { get; }

    public TaviUtils? Utils { get; }

    public InputManagerPhoneCamera? Input { get; }

    public TaviTrackManager? Manager { get; }

    /// <summary>
    /// The first frame only gets the manager going, so count frames from a fresh scene give count -
    /// 1 processFrame calls.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(FrameSeconds);
            Cameras.Update();
            Scene.Step();
        }
    }

    public List<string> Texts() => Log.Lines.Select(l => l.Text).ToList();

    public void Dispose() => AppStatics.ResetAll();
}
