using Bench.Support;
using BenchmarkDotNet.Attributes;

namespace Bench.Overlays;

/// <summary>
/// One headless frame of overlay work on a moving hand: every panel, the 200-point contour, the wrist and finger
/// spheres, 21 joints and their six bone lines. The hand cycles through a few poses, as a held hand does.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBenchmark
{
    private const int Poses = 8;

    private OverlayBenchScene _bench = null!;
    private readonly HandInfo[] _poses = new HandInfo[Poses];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new OverlayBenchScene(1280, 960);
        var scene = _bench.Host.Scene;
        SkeletonModels.Build(scene);
        var gizmos = GizmoCanvas.Build(scene);
        gizmos.ShowContour = gizmos.ShowWristInfo = gizmos.ShowFingerInfo = gizmos.ShowSmoothingSlider = true;

        for (var p = 0; p < Poses; p++)
        {
            _poses[p] = Pose(p);
        }

        _bench.Host.RunFrames(2);
        _bench.Manager.ShouldRunContour(true);

        // Warm up: every pose once, so each text is cached and every list has its size.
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

    private static HandInfo Pose(int p)
    {
        var t = p / (float)Poses;
        var hand = HandInfo.CreateInitial();
        hand.gesture_info.tavi_class = p % 3;
        hand.gesture_info.hand_side = p % 2;
        hand.gesture_info.tavi_gesture_continuous = 1 + (p % 5);
        hand.gesture_info.state = p % 5;
        hand.gesture_info.is_right = 1;
        hand.warning = p % 2 == 0 ? 0 : 4 + (p % 3);
        ref var track = ref hand.tracking_info;
        track.depth_estimation = 0.4f + (0.05f * p);
        track.palm_center = new Vec3(0.5f + (0.02f * p), 0.5f, 0f);
        track.wristInfo.left_point = new Vec3(0.45f, 0.3f, 0f);
        track.wristInfo.right_point = new Vec3(0.55f, 0.3f, 0f);
        track.fingerInfo.left_point = new Vec3(0.48f, 0.6f, 0f);
        track.fingerInfo.right_point = new Vec3(0.52f, 0.6f, 0f);
        track.skeleton.confidence = 0.9f;
        for (var j = 0; j < SkeletonInfo.JointCount; j++)
        {
            track.skeleton.joints[j] = new Vec3(0.4f + (0.01f * j) + (0.01f * t), 0.3f + (0.02f * j), 0.1f);
            track.skeleton.orientation_joints[j] = new Vec3(0.1f * t, 0.2f, 0.05f * j);
        }

        for (var c = 0; c < TrackingInfo.ContourPointCount; c++)
        {
            var a = c / (float)TrackingInfo.ContourPointCount * MathF.Tau;
            track.contour_points[c] = new Vec3(0.5f + (0.2f * MathF.Cos(a + t)), 0.5f + (0.25f * MathF.Sin(a)), 0f);
        }

        return hand;
    }
}
