using Engine.Cameras;

namespace Engine;

/// <summary>Every platform service a scene needs, injected so tests swap in fakes.</summary>
public sealed class EngineServices
{
    public required IClock Clock { get; init; }
    public required ILog Log { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required IDeviceServices Device { get; init; }
    public required IInput Input { get; init; }
    public required ICameraService Cameras { get; init; }

    /// <summary>All fakes: a manual clock, a memory log and settings, a fake device, scripted input, no cameras.</summary>
    public static EngineServices CreateFakes(ManualClock? clock = null, MemoryLog? log = null) => new()
    {
        Clock = clock ?? new ManualClock(),
        Log = log ?? new MemoryLog(),
        Settings = new MemorySettingsStore(),
        Device = new FakeDeviceServices(),
        Input = new ScriptedInput(),
        Cameras = new ScriptedCameraService(),
    };

    public EngineServices With(IClock? clock = null, ILog? log = null, ISettingsStore? settings = null,
        IDeviceServices? device = null, IInput? input = null, ICameraService? cameras = null) => new()
        {
            Clock = clock ?? Clock,
            Log = log ?? Log,
            Settings = settings ?? Settings,
            Device = device ?? Device,
            Input = input ?? Input,
            Cameras = cameras ?? Cameras,
        };
}
