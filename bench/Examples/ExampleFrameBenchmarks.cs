using Bench.Support;
using BenchmarkDotNet.Attributes;

using Rgba32 = Engine.Pixels.Rgba32;

namespace Bench.Examples;

/// <summary>
/// One headless frame of the overlays with the ring and the bounding box on, the hand moving through a few poses;
/// and the CPU forms of the grayscale and black-and-white effects on a 1280 × 720 frame (what screenshots and the
/// software path pay).
/// </summary>
[MemoryDiagnoser]
public class ExampleFrameBenchmarks
{
    private const int Poses = 8;

    private readonly HandInfo[] _poses = new HandInfo[Poses];
    private readonly Rgba32[] _pixels = new Rgba32[1280 * 720];
    private readonly Grayscale _grayscale = new();
    private readonly BWEffect _blackAndWhite = new();
    private OverlayBenchScene _bench = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new OverlayBenchScene(1280, 720);
        var scene = _bench.Host.Scene;
        GizmoCanvas.Build(scene);
        ExampleScene.Build(scene, new AppConfig { Example = AppConfig.ExampleRing }).Switch.showBoundingBox = true;
        _pixels.AsSpan().Fill(new Rgba32(200, 120, 40));

        for (var p = 0; p < Poses; p++)
        {
            _poses[p] = Pose(p);
        }

        // Warm up: every pose twice, so each label text is cached.
        for (var i = 0; i < Poses * 2; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void Frame()
    {
        _bench.Frame(_poses[_frame++ % Poses]);
    }

    [Benchmark]
    public void GrayscaleOnCpu() => _grayscale.Apply(_pixels, 1280, 720);

    [Benchmark]
    public void BlackAndWhiteOnCpu() => _blackAndWhite.Apply(_pixels, 1280, 720);

    private static HandInfo Pose(int p)
    {
        var hand = HandInfo.CreateInitial();
        hand.gesture_info.tavi_class = 0;
        hand.gesture_info.tavi_gesture_continuous = p == 3 ? 4 : 2;
        hand.gesture_info.hand_side = p % 2;
        hand.tracking_info.depth_estimation = p == 5 ? 0.1f : 0.6f + (0.02f * p);
        hand.tracking_info.bounding_box = new BoundingBox { top_left = new Vec3(0.3f + (0.01f * p), 0.8f, 0f), width = 0.3f, height = 0.5f };
        hand.tracking_info.fingerInfo.left_point = new Vec3(0.48f + (0.005f * p), 0.6f, 0f);
        hand.tracking_info.fingerInfo.right_point = new Vec3(0.52f + (0.005f * p), 0.6f, 0f);
        return hand;
    }
}
