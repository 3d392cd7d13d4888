using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tavitrack;
using Tavitrack.Vision;

using Rgba32 = Tavitrack.Records.Rgba32;

namespace Bench.Vision;

/// <summary>
/// processFrame of the vision engine on a 640 × 480 frame with a real hand: a frame that runs the detector
/// (hand just found) and a tracking frame (landmarks only).
/// </summary>
[MemoryDiagnoser]
[MedianColumn, Q1Column, Q3Column, MinColumn, MaxColumn]
public class VisionEngineBenchmarks
{
    private const int W = 640, H = 480;
    private Rgba32[] _frame = [];
    private VisionEngine? _engine;
    private Session _session;
    private HandInfo _hand;
    private double _time;

    [Params(false, true)]
    public bool Lite { get; set; }

    [Params(0)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var models = ModelStore.EnsureModels(TestModels.Folder, Console.WriteLine, TestModels.Fetcher);
        if (!models.Ok)
        {
            throw new InvalidOperationException(models.Error);
        }

        _frame = HandFrame();
        _engine = new VisionEngine(new VisionEngineOptions(models.Paths!, Threads, Clock: () => _time));
        _session = Session.CreateDefault(3);
        // Everything switched on: the most a frame can cost.
        _session.enabled_features = new Features
        {
            gestures = 1,
            skeleton_3d = 1,
            wrist_info = 1,
            finger_info = 1,
            contour = 1,
            fast_mode = Lite ? 1 : 0,
        };
        _hand = HandInfo.CreateInitial();
        for (var i = 0; i < 5; i++)
        {
            Step();
        }

        if (_hand.gesture_info.tavi_class == (int)TaviClass.NO_HAND)
        {
            throw new InvalidOperationException("No hand in the benchmark frame");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine?.Dispose();

    private void Step()
    {
        _time += 1 / 30.0;
        _engine!.ProcessFrame(_frame, W, H, ref _session, ref _hand);
    }

    [Benchmark]
    public int DetectorFrame()
    {
        _engine!.LoseTracking();
        Step();
        return _hand.gesture_info.tavi_class;
    }

    [Benchmark]
    public int TrackingFrame()
    {
        Step();
        return _hand.gesture_info.tavi_class;
    }

    /// <summary>The first frame of the shared video, fitted into 640 × 480 by ffmpeg.</summary>
    private static Rgba32[] HandFrame()
    {
        var file = TestData.HandsVideo;
        var psi = new ProcessStartInfo(TestData.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", file, "-frames:v", "1", "-vf", $"scale=-2:{H},pad={W}:{H}:(ow-iw)/2:0", "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        var bytes = ms.ToArray();
        if (bytes.Length != W * H * 4)
        {
            throw new InvalidDataException($"ffmpeg gave {bytes.Length} bytes");
        }

        var frame = new Rgba32[W * H];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(bytes).CopyTo(frame);
        return frame;
    }
}
