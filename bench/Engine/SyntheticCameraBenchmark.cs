using BenchmarkDotNet.Attributes;
using Engine.Cameras;

namespace Bench.Engine;

/// <summary>One frame of the synthetic camera without a painter: the backdrop copied and its moving marks drawn.</summary>
[MemoryDiagnoser]
public class SyntheticCameraBenchmark
{
    private readonly ManualClock _clock = new();
    private SyntheticCameraDevice _camera = null!;

    [Params(640, 1280)]
    public int Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _camera = new SyntheticCameraDevice(_clock);
        _camera.Start(Width, Width * 3 / 4);
    }

    [GlobalCleanup]
    public void Cleanup() => _camera.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _camera.Update();
    }
}
