/*
 * Times the scalar ImageSampling.Sample beside SampleFast on the same frame, transforms and output
 * sizes, so each pair differs only in the sampler. One pair letterboxes a 640x480 frame into
 * 192x192 without edge replication; the other crops a rotated 300x300 region into 224x224 with it.
 * Runs overwrite shared output buffers of three floats per pixel.
 */
using BenchmarkDotNet.Attributes;
using Tavitrack.Vision.Pipeline;

using Rgba32 = Tavitrack.Records.Rgba32;

namespace Bench.Vision;

/// <summary>
/// Our own per-frame work around the models: filling the detector's and the landmark model's inputs, the
/// vectorised sampling beside the scalar reference.
/// </summary>
[MemoryDiagnoser]
public class SamplingBenchmarks
{
    private readonly Rgba32[] _frame = new Rgba32[640 * 480];
    private readonly float[] _palm = new float[192 * 192 * 3];
    private readonly float[] _crop = new float[224 * 224 * 3];
    private readonly Affine _letterbox = ImageSampling.Letterbox(640, 480, 192).SquareToUpright;
    private readonly Affine _region = new RotatedRect(320, 240, 300, 300, 0.4f).CropToImage(224);

    /// <summary>
    /// The fixed seed gives each run the same pixels, and AsBytes views the array's own memory, so
    /// the noise lands directly in _frame.
    /// </summary>
    [GlobalSetup]
    public void Setup() => new Random(1).NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_frame.AsSpan()));

    [Benchmark]
    public void LetterboxScalar() => ImageSampling.Sample(_frame, 640, 480, _letterbox, _palm, 192, 192, replicate: false);

    [Benchmark]
    public void Letterbox() => ImageSampling.SampleFast(_frame, 640, 480, _letterbox, _palm, 192, 192, replicate: false);

    [Benchmark]
    public void RotatedCropScalar() => ImageSampling.Sample(_frame, 640, 480, _region, _crop, 224, 224, replicate: true);

    [Benchmark]
    public void RotatedCrop() => ImageSampling.SampleFast(_frame, 640, 480, _region, _crop, 224, 224, replicate: true);
}
