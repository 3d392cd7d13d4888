using Bench.Support;
using BenchmarkDotNet.Attributes;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Models.Onnx;

namespace Bench.Vision;

/// <summary>
/// One inference of each model alone across thread counts, wall and CPU time: what the engine's default thread
/// count is chosen from. Spin: the pool's workers spin between a run's layers (never between runs); otherwise
/// they sleep and are woken for each layer.
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[MedianColumn]
public class ModelRunBenchmarks
{
    private OnnxRunner? _palm;
    private OnnxRunner? _landmarks;

    [Params(1, 2, 3, 4)]
    public int Threads { get; set; }

    [Params(false, true)]
    public bool Spin { get; set; }

    [Params(false, true)]
    public bool Lite { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var m = ModelStore.EnsureModels(TestModels.Folder, fetcher: TestModels.Fetcher).Paths ?? throw new InvalidOperationException("no models");
        var threading = new OnnxThreading(Threads, Spin);
        _palm = new OnnxRunner(OnnxRunner.LoadConverted(m.Palm(Lite), (Lite ? ModelCatalogue.PalmLite : ModelCatalogue.PalmFull).Sha256), threading);
        _landmarks = new OnnxRunner(OnnxRunner.LoadConverted(m.Landmark(Lite), (Lite ? ModelCatalogue.LandmarkLite : ModelCatalogue.LandmarkFull).Sha256), threading);
        Array.Fill(_palm.Input, 0.5f);
        Array.Fill(_landmarks.Input, 0.5f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _palm?.Dispose();
        _landmarks?.Dispose();
    }

    [Benchmark]
    public void PalmModel() => _palm!.Run();

    [Benchmark]
    public void LandmarkModel() => _landmarks!.Run();
}
