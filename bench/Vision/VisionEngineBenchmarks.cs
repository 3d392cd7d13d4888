using Bench.Support;
using BenchmarkDotNet.Attributes;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Pipeline;

using Rgba32 = Tavitrack.Records.Rgba32;

namespace Bench.Vision;

/// <summary>
/// processFrame of the vision engine with a real hand, wall and CPU time: a frame that runs the detector (hand just
/// found), a tracking frame (landmarks only) and a frame that shows the image answered last again. Hands 2 asks for
/// two hands through processFrameHands, as the application does: with the one hand in view tracked, every twelfth
/// tracking frame also looks for a second, so the mean is the cost per frame.
/// </summary>
[MemoryDiagnoser, CpuTimeDiagnoser]
[MedianColumn, Q3Column, MaxColumn]
public class VisionEngineBenchmarks
{
    private Rgba32[] _frame = [];
    private VisionEngine? _engine;
    private Session _session;
    private HandInfo _hand;
    private readonly HandInfo[] _hands = new HandInfo[2];
    private double _time;

    [Params(1, 2)]
    public int Hands { get; set; }

    [Params(false, true)]
    public bool Lite { get; set; }

    [Params("640x480", "1280x720")]
    public string Size { get; set; } = "640x480";

    /// <summary>0 is the engine's default.</summary>
    [Params(0, 4)]
    public int Threads { get; set; }

    /// <summary>The landmark models' graphs (the detector stays float).</summary>
    [Params(ModelPrecision.Float, ModelPrecision.Int8)]
    public ModelPrecision Precision { get; set; }

    private int W => Size == "640x480" ? 640 : 1280;

    private int H => Size == "640x480" ? 480 : 720;

    [GlobalSetup]
    public void Setup()
    {
        var models = ModelStore.EnsureModels(TestModels.Folder, Console.WriteLine, TestModels.Fetcher);
        if (!models.Ok)
        {
            throw new InvalidOperationException(models.Error);
        }

        _frame = HandFrame(W, H);
        _engine = new VisionEngine(new VisionEngineOptions(models.Paths!, Threads > 0 ? Threads : null, Clock: () => _time, Precision: Precision));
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
        if (Hands == 1)
        {
            _engine!.ProcessFrame(_frame, W, H, ref _session, ref _hand);
        }
        else
        {
            _engine!.ProcessFrameHands(_frame, W, H, ref _session, _hands);
            _hand = _hands[0];
        }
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

    /// <summary>A rendered frame that shows the camera's last image again (a 25 fps video in a 60 fps window).</summary>
    [Benchmark]
    public int RepeatedImage()
    {
        if (Hands == 1)
        {
            _engine!.TryAnswerAgain(W, H, _session, ref _hand);
            return _hand.gesture_info.tavi_class;
        }

        _engine!.TryAnswerAgain(W, H, _session, _hands, out _);
        return _hands[0].gesture_info.tavi_class;
    }

    /// <summary>The first frame of the shared video, fitted into width × height by ffmpeg.</summary>
    internal static Rgba32[] HandFrame(int width, int height)
    {
        var bytes = TestData.Run(TestData.Ffmpeg, "-v", "error", "-i", TestData.HandsVideo, "-frames:v", "1",
            "-vf", $"scale=-2:{height},pad={width}:{height}:(ow-iw)/2:0", "-f", "rawvideo", "-pix_fmt", "rgba", "-");
        if (bytes.Length != width * height * 4)
        {
            throw new InvalidDataException($"ffmpeg gave {bytes.Length} bytes");
        }

        var frame = new Rgba32[width * height];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Rgba32>(bytes).CopyTo(frame);
        return frame;
    }
}
