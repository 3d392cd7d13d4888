using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tavitrack.Vision.Gestures;

namespace Bench.Vision;

/// <summary>
/// The gesture layer of one tracked frame: the pose from the joint angles and the tracker's update, on the
/// landmarks of the spelling video (MediaPipe's, from tests/data) with the palm swept back and forth, so that
/// moves end and are measured as swipes.
/// </summary>
[MemoryDiagnoser]
public class GestureBenchmarks
{
    private const int W = 620, H = 1080;
    private readonly GestureTracker _tracker = new();
    private Vector3[][] _frames = [];
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(TestData.Hands, "mediapipe-reference.json")));
        _frames = doc.RootElement.GetProperty("video").GetProperty("frames").EnumerateArray()
            .Select(f => f.GetProperty("hands")).Where(h => h.GetArrayLength() > 0)
            .Select(h => h[0].GetProperty("landmarks").EnumerateArray()
                .Select(p => new Vector3(p[0].GetSingle() * W, p[1].GetSingle() * H, p[2].GetSingle() * W)).ToArray())
            .ToArray();
    }

    [Benchmark]
    public TaviGestureTrigger Frame()
    {
        var lm = _frames[_i % _frames.Length];
        var t = _i / 30.0;
        _i++;
        var pose = HandPoseReader.Read(lm, _tracker.RawPose == PoseReading.Pinch);
        // 0.4 of the image to the right and back every 1.2 s.
        var x = 0.3f + 0.4f * (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / 1.2));
        return _tracker.Update(pose, new Vector2(x, 0.5f), W, H, t, Session.DefaultGestureSmoothing).Trigger;
    }
}
