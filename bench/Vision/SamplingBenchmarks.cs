using BenchmarkDotNet.Attributes;
using Tavitrack;
using Tavitrack.Vision;

using Rgba32 = Tavitrack.Records.Rgba32;

namespace Bench.Vision;

/// <summary>Our own per-frame work around the models: filling the detector's and the landmark model's inputs.</summary>
public class SamplingBenchmarks
{
    private readonly Rgba32[] _frame = new Rgba32[640 * 480];
    private readonly float[] _palm = new float[192 * 192 * 3];
    private readonly float[] _crop = new float[224 * 224 * 3];

    [GlobalSetup]
    public void Setup() => new Random(1).NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_frame.AsSpan()));

    [Benchmark]
    public void Letterbox()
    {
        var (toUpright, _, _, _) = ImageSampling.Letterbox(640, 480, 192);
        ImageSampling.Sample(_frame, 640, 480, toUpright, _palm, 192, 192, replicate: false);
    }

    [Benchmark]
    public void RotatedCrop()
    {
        var region = new RotatedRect(320, 240, 300, 300, 0.4f);
        ImageSampling.Sample(_frame, 640, 480, region.CropToImage(224), _crop, 224, 224, replicate: true);
    }
}
