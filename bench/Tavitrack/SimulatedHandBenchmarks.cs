/*
 * Paint moves the hand and draws it into a shared pixel array; Process passes that array to the
 * engine, which was built on the same SimulatedHand, and reuses one result record. Setup runs both
 * once, so Process measured alone already has a painted frame.
 */
using BenchmarkDotNet.Attributes;
using Tavitrack.Simulated;

using Rgba32 = Tavitrack.Records.Rgba32;

namespace Bench.Tavitrack;

/// <summary>One synthetic-camera frame: paint the hand, then let the simulated engine report it (goal: no allocation).</summary>
[MemoryDiagnoser]
public class SimulatedHandBenchmarks
{
    private const int Width = 640;
    private const int Height = 480;
    private readonly Rgba32[] _frame = new Rgba32[Width * Height];
    private readonly HandPainter _painter = new();
    private readonly SimulatedHand _hand = new();
    private SimulatedEngine _engine = null!;
    private Session _session;
    private HandInfo _result;
    private int _frameCount;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new SimulatedEngine(_hand);
        _session = Session.CreateDefault(orientation: 3);
        _session.enabled_features = new Features { skeleton_3d = 1, gestures = 1, wrist_info = 1, finger_info = 1, contour = 1 };
        _result = HandInfo.CreateInitial();
        _hand.Pose = HandPose.Default.WithGesture(TaviGestureContinuous.OPEN_PINCH_GESTURE);
        Paint();
        Process();
    }

    [Benchmark]
    public void Paint()
    {
        var pose = _hand.Pose;
        // The low three bits cycle through eight positions, from 0.45 at step 0 to 0.45 + 0.1 * 7
        // / 8 = 0.5375 at step 7, even after the counter overflows.
        pose.X = 0.45f + (0.1f * (_frameCount++ & 7) / 8f);
        // Stored as well as drawn, because the engine holds this _hand.
        _hand.Pose = pose;
        _painter.DrawFrame(_frame, Width, Height, pose);
    }

    [Benchmark]
    public int Process()
    {
        _engine.ProcessFrame(_frame, Width, Height, ref _session, ref _result);
        return _result.gesture_info.tavi_class;
    }

    [Benchmark]
    public int PaintAndProcess()
    {
        Paint();
        return Process();
    }
}
