/*
 * Setup fills one frame in the chosen layout, and both benchmarks convert it into the same output
 * array, so their times differ only by the conversion routine.
 */
using Bench.Support;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Rgba32 = Engine.Pixels.Rgba32;

namespace Bench.Engine;

/// <summary>One frame the size of the shared video (620 × 1080) to RGBA: the vector conversion beside the scalar reference.</summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
public class YuvToRgbaBenchmarks
{
    private const int Width = 620;
    private const int Height = 1080;
    private readonly Rgba32[] _rgba = new Rgba32[Width * Height];
    private byte[] _frame = [];
    private YuvFormat _format;

    [Params(YuvLayout.Planar444, YuvLayout.Planar420, YuvLayout.Nv12)]
    public YuvLayout Layout { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _format = new YuvFormat(Layout, YuvMatrix.Bt601, FullRange: false);
        // The byte count depends on the layout, so _format has to be set first.
        _frame = new byte[_format.FrameBytes(Width, Height)];
        // The fixed seed repeats the same bytes for each run, which keeps results comparable.
        new Random(1).NextBytes(_frame);
    }

    [Benchmark(Baseline = true)]
    public void Scalar() => YuvToRgba.ConvertScalar(_frame, _format, Width, Height, _rgba);

    [Benchmark]
    public void Vector() => YuvToRgba.Convert(_frame, _format, Width, Height, _rgba);
}
