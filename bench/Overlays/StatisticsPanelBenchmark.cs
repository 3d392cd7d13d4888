using Bench.Support;
using BenchmarkDotNet.Attributes;

namespace Bench.Overlays;

/// <summary>
/// One headless frame with the statistics panel and its processing-time plot, with the plot on and off: the numbers
/// rewritten on every processed frame, a plot column every eighth of a second with its 80 bars resized.
/// </summary>
[MemoryDiagnoser]
public class StatisticsPanelBenchmark
{
    private OverlayBenchScene _bench = null!;
    private HandInfo _hand;

    [Params(false, true)]
    public bool Plot { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new OverlayBenchScene(1280, 720);
        StatusCanvas.Build(_bench.Host.Scene);
        var gizmos = GizmoCanvas.Build(_bench.Host.Scene);
        gizmos.ShowProcessingPlot = Plot;
        _hand = HandInfo.CreateInitial();

        // Warm up past the first full plot, so every list has its size and every scale text exists.
        for (var i = 0; i < 400; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void Frame() => _bench.Frame(_hand);
}
