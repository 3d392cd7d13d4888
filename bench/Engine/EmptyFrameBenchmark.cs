using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Ui;

namespace Bench.Engine;

/// <summary>One headless frame of 200 objects whose components do (almost) nothing: the host's own cost.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private HeadlessHost _host = null!;

    /// <summary>Adds a canvas of 40 buttons under a moving pointer, so hover routing runs every frame.</summary>
    [Params(false, true)]
    public bool WithInterface { get; set; }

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

        if (WithInterface)
        {
            var canvas = UiFactory.CreateCanvas(scene, "Canvas", referenceResolution: new Vector2(1080, 1920));
            for (var i = 0; i < 40; i++)
            {
                UiFactory.CreateButton(canvas.SceneObject, "Button " + i, "Label", new Vector2(90, 90), null,
                    new Vector2(-450 + (i % 10 * 100), -200 + (i / 10 * 100)));
            }

            ((ScriptedInput)_host.Services.Input).MousePosition = new Vector2(640, 360);
        }

        // Warm up: creation, start and the first list growth happen outside the measured frames.
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}
