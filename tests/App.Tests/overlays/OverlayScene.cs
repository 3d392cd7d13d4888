using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App.Tests.Overlays;

/// <summary>Overlay tests share the application's single instances and static events, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OverlayCollection
{
    public const string Name = "Overlays";
}

/// <summary>
/// A small scene on fakes: a camera at the origin looking along +z, the orientation and mapping utility and a
/// tracking manager on a library that never touches the hand. Frames run 20 ms, one fixed step each.
/// </summary>
internal sealed class OverlayScene
{
    public const int FrameWidth = 640;
    public const int FrameHeight = 480;

    private TaviTrackFrame _frame;

    public OverlayScene(int screenWidth = 1280, int screenHeight = 960, int deviceOrientation = 3)
    {
        Clock = new ManualClock();
        Log = new MemoryLog();
        Services = EngineServices.CreateFakes(Clock, Log);
        Device = (FakeDeviceServices)Services.Device;
        Device.ScreenWidth = screenWidth;
        Device.ScreenHeight = screenHeight;
        Device.DeviceOrientation = deviceOrientation;
        Scene = new Scene(Services);

        (Camera, Utils, Manager) = OverlayRig.Build(Scene);
    }

    public ManualClock Clock { get; }

    public MemoryLog Log { get; }

    public EngineServices Services { get; }

    public FakeDeviceServices Device { get; }

    public Scene Scene { get; }

    public SceneCamera Camera { get; }

    public TaviUtils Utils { get; }

    public TaviTrackManager Manager { get; }

    public ref HandInfo Hand => ref Manager.Hand_infos[0].hand_info;

    /// <summary>The second hand's entry, which the still library leaves as the test writes it.</summary>
    public ref HandInfo Second => ref Manager.Hand_infos[1].hand_info;

    /// <summary>Runs the first frame (creation and start) and sizes the manager as the camera input would.</summary>
    public OverlayScene Started()
    {
        Frames(1);
        Manager.SetResolutionValues(FrameWidth, FrameHeight);
        _frame = new TaviTrackFrame
        {
            width = FrameWidth,
            height = FrameHeight,
            pixels = new Rgba32[FrameWidth * FrameHeight],
            texture = new Texture2D(FrameWidth, FrameHeight),
            orientation = Device.DeviceOrientation,
        };
        return this;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(0.02);
            Scene.Step();
        }
    }

    /// <summary>The camera frame's pixels, for a test to paint before <see cref="ProcessCameraFrame"/>.</summary>
    public Rgba32[] FramePixels => _frame.pixels!;

    /// <summary>One camera frame through the manager, which raises the frame-processed event.</summary>
    public void ProcessCameraFrame() => Manager.HandleNewFrame(_frame);

    public void SetSession(Func<Session, Session> change) => Manager.TaviTrack_Session = change(Manager.TaviTrack_Session);

    /// <summary>Distance ahead of the camera of a world point (the camera sits at the origin looking along +z).</summary>
    public static float Ahead(Vector3 world) => world.Z;
}
