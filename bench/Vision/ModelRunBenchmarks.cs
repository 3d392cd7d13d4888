using Bench.Support;
using BenchmarkDotNet.Attributes;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Models.Onnx;

namespace Bench.Vision;

/// <summary>
/// One inference of each model alone, float and 8-bit graphs, on one thread and on four (whose workers spin within
/// a run, as the engine's do), wall and CPU time: what the engine's defaults are chosen from. The 8-bit palm
/// detector is measured though the engine keeps it float.
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[MedianColumn]
public class ModelRunBenchmarks
{
    private OnnxRunner? _palm;
    private OnnxRunner? _landmarks;

    [Params(1, 4)]
    public int Threads { get; set; }

    [Params(false, true)]
    public bool Lite { get; set; }

    [Params(ModelPrecision.Float, ModelPrecision.Int8)]
    public ModelPrecision Precision { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var m = ModelStore.EnsureModels(TestModels.Folder, fetcher: TestModels.Fetcher).Paths ?? throw new InvalidOperationException("no models");
        var threading = new OnnxThreading(Threads, SpinWithinRun: Threads > 1);
        _palm = new OnnxRunner(OnnxRunner.LoadConverted(m.Palm(Lite), (Lite ? ModelCatalogue.PalmLite : ModelCatalogue.PalmFull).Sha256, Precision), threading);
        _landmarks = new OnnxRunner(OnnxRunner.LoadConverted(m.Landmark(Lite), (Lite ? ModelCatalogue.LandmarkLite : ModelCatalogue.LandmarkFull).Sha256, Precision), threading);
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
