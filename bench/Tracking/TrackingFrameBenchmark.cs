using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Cameras;
using Tavitrack.Engines;

using Rgba32 = Engine.Pixels.Rgba32;

namespace Bench.Tracking;

/// <summary>
/// The per-frame tracking path: the camera image into the frame record and its texture, the event, the copy into the
/// buffer registered with the library and into the camera texture, and the timed library call (the no-hand engine,
/// so the numbers are the application's own cost).
/// </summary>
[MemoryDiagnoser]
public class TrackingFrameBenchmark
{
    private Scene _scene = null!;
    private InputManagerPhoneCamera _input = null!;
    private ITaviTrackLibrary _library = null!;
    private FrameRecorder _recorder = null!;
    private string _recordPath = null!;

    [Params(640, 1280)]
    public int Width { get; set; }

    public int Height => Width == 640 ? 480 : 720;

    private sealed class StillCamera(int width, int height) : ICameraDevice
    {
        private readonly Rgba32[] _pixels = Enumerable.Range(0, width * height).Select(i => new Rgba32((byte)i, (byte)(i >> 8), 90)).ToArray();

        public string Name => "Still";

        public bool IsFrontFacing => false;

        public bool IsPlaying { get; private set; }

        public int Width => width;

        public int Height => height;

        public bool DidUpdateThisFrame => IsPlaying;

        public ReadOnlySpan<Rgba32> CurrentPixels => _pixels;

        public string? Error => null;

        public void Start(int requestedWidth, int requestedHeight) => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public void Update()
        {
        }

        public bool TryGetFrame(Span<Rgba32> destination) => false;

        public void Dispose()
        {
        }
    }

    private sealed class StillCameraService(ICameraDevice device) : ICameraService
    {
        public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [new CameraDeviceInfo(device.Name, false)];

        public ICameraDevice Open(string name, int requestedWidth, int requestedHeight) => device;

        public void Update()
        {
        }
    }

    [GlobalSetup(Target = nameof(CameraFrameThroughTheLibrary))]
    public void Setup() => Build(record: false);

    [GlobalSetup(Target = nameof(RecordOneFrame))]
    public void SetupRecording() => Build(record: true);

    private void Build(bool record)
    {
        var clock = new ManualClock();
        var services = EngineServices.CreateFakes(clock, new MemoryLog())
            .With(cameras: new StillCameraService(new StillCamera(Width, Height)));
        _scene = new Scene(services);
        _library = new InProcessTaviTrackLibrary(new NoHandEngine());
        _scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        _input = _scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        var manager = _scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(_library));
        _recordPath = Path.Combine(Path.GetTempPath(), "tracking-bench-" + Environment.ProcessId + ".jsonl");
        if (record)
        {
            _recorder = manager.SceneObject.AddComponent(new FrameRecorder(_recordPath));
        }

        // Start-up and the resize to the camera's size happen before the measured frames.
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(1.0 / 60.0);
            _scene.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var root in _scene.Roots.ToArray())
        {
            _scene.Destroy(root);
        }

        _scene.Step();
        _library.Dispose();
        if (File.Exists(_recordPath))
        {
            File.Delete(_recordPath);
        }
    }

    [Benchmark]
    public void CameraFrameThroughTheLibrary() => _input.GetCameraFrameInformation();

    /// <summary>Writing one --record line (the recorder is only subscribed in this benchmark's setup).</summary>
    [Benchmark]
    public void RecordOneFrame() => _recorder.RecordFrame();
}
