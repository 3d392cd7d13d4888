using BenchmarkDotNet.Attributes;
using Tavitrack.Vision;
using Tavitrack.Vision.Onnx;

namespace Bench.Vision;

/// <summary>One inference of each model alone, to split a frame's time between the models and our own code.</summary>
public class ModelRunBenchmarks
{
    private OnnxRunner? _palm;
    private OnnxRunner? _landmarks;

    [Params(2, 4, 6, 8)]
    public int Threads { get; set; }

    [Params(false, true)]
    public bool Lite { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var m = ModelStore.EnsureModels(TestModels.Folder, fetcher: TestModels.Fetcher).Paths ?? throw new InvalidOperationException("no models");
        _palm = new OnnxRunner(OnnxRunner.LoadConverted(m.Palm(Lite), (Lite ? ModelStore.PalmLite : ModelStore.PalmFull).Sha256), Threads);
        _landmarks = new OnnxRunner(OnnxRunner.LoadConverted(m.Landmark(Lite), (Lite ? ModelStore.LandmarkLite : ModelStore.LandmarkFull).Sha256), Threads);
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
