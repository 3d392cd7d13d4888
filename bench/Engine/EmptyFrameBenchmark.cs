using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench.Engine;

/// <summary>One headless frame of 200 objects whose components do (almost) nothing: the host's own cost.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Ticker : Component
    {
        public int Ticks;

        public override void Update() => Ticks++;
    }

    private sealed class Follower : Component
    {
        public float Sum;

        public override void LateUpdate() => Sum += Time.DeltaTime;

        public override void FixedUpdate() => Sum += Time.FixedDeltaTime;
    }

    private sealed class Idle : Component
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        var scene = _host.Scene;
        for (var i = 0; i < 200; i++)
        {
            var parent = i % 10 == 0 ? null : scene.Roots[^1];
            var obj = scene.CreateObject("Object " + i, parent);
            obj.AddComponent<Ticker>();
            obj.AddComponent<Follower>();
            obj.AddComponent<Idle>();
        }

        // Warm up: creation, start and the first list growth happen outside the measured frames.
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
