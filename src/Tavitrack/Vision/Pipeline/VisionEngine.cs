using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Tavitrack.Engines;
using Tavitrack.Vision.Gestures;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Models.Onnx;

namespace Tavitrack.Vision.Pipeline;

/// <summary>How the vision engine is built.</summary>
/// <param name="Models">the checked model files (see <see cref="ModelStore.EnsureModels"/>)</param>
/// <param name="Threads">threads one model run may use; null is <see cref="VisionEngine.DefaultThreads"/></param>
/// <param name="Clock">seconds, monotonic; drives the smoothing and the gesture timing (tests and videos step it)</param>
/// <param name="Log">receives the one line that says why a frame failed</param>
/// <param name="Precision">the landmark models' graphs; null is <see cref="VisionEngine.DefaultPrecision"/></param>
internal sealed record VisionEngineOptions(ModelPaths Models, int? Threads = null, Func<double>? Clock = null, Action<string>? Log = null,
    ModelPrecision? Precision = null);

/// <summary>
/// Real hand tracking: the palm detector finds a hand, the landmark model follows it from frame to frame, and
/// the detector runs again only when the hand is lost.
/// </summary>
public sealed class VisionEngine : ITrackingEngine, IImageOnlyEngine
{
    private readonly VisionEngineOptions _options;
    private readonly Func<double> _clock;
    private readonly OnnxThreading _threading;
    private readonly (PalmDetector Palm, HandLandmarker Landmarks)?[] _models = new (PalmDetector, HandLandmarker)?[2];

    private readonly Vector3[] _raw = new Vector3[HandLandmarker.LandmarkCount];
    private readonly Vector3[] _smoothed = new Vector3[HandLandmarker.LandmarkCount];
    private readonly OneEuro[] _filters = new OneEuro[3 * HandLandmarker.LandmarkCount];
    private readonly GestureTracker _gestures = new();

    private RotatedRect _region;
    private bool _tracking;
    private bool _lite;
    private int _turns = -1, _width, _height;
    private double _lastTime = double.NaN;
    private float _handedness = 0.5f;
    private bool _fresh = true;
    private bool _failureLogged;

    // The last answer and what it was asked with: an image shown again gets it again without the models.
    private Answer _last;
    private HandInfo _lastHand;

    /// <summary>
    /// Threads per model run unless asked otherwise. Measured, a second thread cuts a frame by a tenth and doubles
    /// its CPU time, so one thread is the fastest setting that costs no more than one thread: no pool, nothing
    /// that spins, and steady when other processes keep the cores busy.
    /// </summary>
    public const int DefaultThreads = 1;

    /// <summary>
    /// The landmark models' graphs unless asked otherwise: the 8-bit ones find the hand in the same frames as the
    /// float ones, with landmarks within a fraction of a percent of the image, in less than half the time.
    /// </summary>
    public const ModelPrecision DefaultPrecision = ModelPrecision.Int8;

    public string Name => "Vision";

    /// <summary>Frames since start in which the detector ran; tests and benchmarks read it.</summary>
    internal int DetectorRuns { get; private set; }

    /// <summary>Model inferences since start, detector and landmarks; tests read it.</summary>
    internal int ModelRuns { get; private set; }

    /// <summary>Loads (converting on first use) the full models; the lite ones are loaded when fast mode first asks.</summary>
    /// <exception cref="InvalidDataException">a model file is damaged or does not match its hash</exception>
    internal VisionEngine(VisionEngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        var sw = Stopwatch.StartNew();
        _clock = options.Clock ?? (() => sw.Elapsed.TotalSeconds);
        var threads = options.Threads ?? DefaultThreads;
        // Both models run one after the other on the calling thread; more threads spin only within a run.
        _threading = new OnnxThreading(threads, SpinWithinRun: threads > 1);
        Models(lite: false);
    }

    /// <summary>
    /// The engine if the models are at hand and load; otherwise null and the reason, in a sentence that says how to
    /// get them. Never throws.
    /// </summary>
    /// <param name="fetchCommand">the command that fetches the models, for the reason when there are none</param>
    /// <param name="threads">threads one model run may use; null is the default</param>
    /// <param name="precision">the landmark models' graphs; null is the default</param>
    public static VisionEngine? TryCreate(out string reason, string modelFolder, Func<double>? clock = null,
        Action<string>? log = null, string? fetchCommand = null, int? threads = null, ModelPrecision? precision = null)
    {
        var models = ModelStore.TryLocate(modelFolder);
        if (models is null)
        {
            reason = fetchCommand is null ? "no hand models yet" : $"no hand models yet; `{fetchCommand}` fetches them";
            return null;
        }
        try
        {
            reason = "";
            return new VisionEngine(new VisionEngineOptions(models, threads, clock, log, precision));
        }
        catch (Exception e)
        {
            // Damaged or unreadable models, or a runtime that cannot load here: the application runs on without us.
            reason = "the hand models could not be loaded: " + e.Message;
            return null;
        }
    }

    private (PalmDetector Palm, HandLandmarker Landmarks) Models(bool lite)
    {
        var i = lite ? 1 : 0;
        if (_models[i] is { } m)
        {
            return m;
        }

        var palmFile = lite ? ModelCatalogue.PalmLite : ModelCatalogue.PalmFull;
        var lmFile = lite ? ModelCatalogue.LandmarkLite : ModelCatalogue.LandmarkFull;
        // The detector stays float in either precision: its 8-bit graph is slower here and misses dark hands.
        var palm = OnnxRunner.LoadConverted(_options.Models.Palm(lite), palmFile.Sha256, ModelPrecision.Float, onnx => new PalmDetector(onnx, _threading));
        try
        {
            var lm = OnnxRunner.LoadConverted(_options.Models.Landmark(lite), lmFile.Sha256, _options.Precision ?? DefaultPrecision,
                onnx => new HandLandmarker(onnx, _threading));
            _models[i] = (palm, lm);
            return (palm, lm);
        }
        catch
        {
            palm.Dispose();
            throw;
        }
    }

    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        try
        {
            _last = default;
            Track(frame, width, height, ref session, ref hand);
            _lastHand = hand;
            _last = new Answer(true, width, height, session.orientation, session.enabled_features);
        }
        catch (Exception e)
        {
            _tracking = false;
            NoHand(ref hand);
            if (!_failureLogged)
            {
                _failureLogged = true;
                _options.Log?.Invoke($"Vision engine failed, reporting no hand: {e.Message}");
            }
        }
    }

    private void Track(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        if (width <= 0 || height <= 0 || frame.Length < (long)width * height)
        {
            session.flag = (int)Flags.FLAG_IMAGE_SIZE_IS_ZERO;
            NoHand(ref hand);
            return;
        }
        if (Math.Min(width, height) < 16)
        {
            session.flag = (int)Flags.FLAG_IMAGE_IS_TOO_SMALL;
            NoHand(ref hand);
            return;
        }
        if (session.flag is (int)Flags.FLAG_IMAGE_SIZE_IS_ZERO or (int)Flags.FLAG_IMAGE_IS_TOO_SMALL)
        {
            session.flag = 0;
        }

        var features = session.enabled_features;
        var lite = features.fast_mode != 0;
        var turns = HandReport.QuarterTurns(session.orientation);
        if (lite != _lite || turns != _turns || width != _width || height != _height)
        {
            Lose();
            // Another image: positions and poses so far no longer compare with the new ones.
            _gestures.Reset();
        }

        (_lite, _turns, _width, _height) = (lite, turns, width, height);
        var (palm, landmarker) = Models(lite);

        var (uw, uh) = (turns & 1) == 1 ? (height, width) : (width, height);
        var toFrame = Affine.UprightToFrame(turns, width, height);
        var now = _clock();
        var dt = double.IsNaN(_lastTime) ? 0 : now - _lastTime;
        _lastTime = now;

        var found = _tracking && Landmarks(landmarker, frame, width, height, toFrame, _region);
        if (!found)
        {
            Lose();
            DetectorRuns++;
            ModelRuns++;
            palm.Detect(frame, width, height, toFrame, uw, uh);
            if (palm.Detections.Count > 0)
            {
                var region = HandRegion.FromPalm(palm.Detections[0]);
                found = Landmarks(landmarker, frame, width, height, toFrame, region);
            }
        }
        if (!found)
        {
            NoHand(ref hand);
            return;
        }
        _region = HandRegion.FromLandmarks(_raw);
        _tracking = true;

        Smooth((float)dt, session.smoothing_controller);
        // A newly found hand takes the model's word; a tracked one changes hands only on persistent evidence.
        _handedness = _fresh ? landmarker.Handedness : 0.8f * _handedness + 0.2f * landmarker.Handedness;
        _fresh = false;
        var isRight = _handedness > 0.5f;

        SetHandFields(ref hand, _smoothed, uw, uh, landmarker.Presence, isRight, features);
        if (features.gestures != 0)
        {
            var pose = HandPoseReader.Read(_smoothed, _gestures.RawPose == PoseReading.Pinch);
            var pc = hand.tracking_info.palm_center;
            var (cls, cont, trig) = _gestures.Update(pose, new Vector2(pc.x, pc.y), uw, uh, now, session.gesture_smoothing_controller);
            hand.gesture_info.tavi_class = (int)cls;
            hand.gesture_info.tavi_gesture_continuous = (int)cont;
            hand.gesture_info.tavi_gesture_trigger = (int)trig;
            hand.gesture_info.state = HandPoseReader.CurledCount(_smoothed);
        }
    }

    /// <summary>Overwrites the whole record for a tracked hand; gesture fields stay "none" unless computed.</summary>
    internal static void SetHandFields(ref HandInfo hand, ReadOnlySpan<Vector3> landmarks, int width, int height, float presence, bool isRight, in Features features)
    {
        hand = default;
        hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        hand.gesture_info.tavi_gesture_continuous = (int)TaviGestureContinuous.NO_GESTURE;
        hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
        HandGeometry.Fill(landmarks, width, height, presence, isRight, features, ref hand);
    }

    private bool Landmarks(HandLandmarker landmarker, ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, RotatedRect region)
    {
        if (!(region.Width > 1 && float.IsFinite(region.CenterX) && float.IsFinite(region.CenterY) && float.IsFinite(region.Rotation)))
        {
            return false;
        }

        ModelRuns++;
        landmarker.Run(frame, width, height, toFrame, region, _raw);
        return landmarker.Presence >= HandLandmarker.MinPresence;
    }

    private void Smooth(float dt, float strength)
    {
        if (!(strength > 0) || dt <= 0)
        {
            // Unfiltered; the filters start afresh from the next smoothed frame.
            Array.Copy(_raw, _smoothed, _raw.Length);
            for (var i = 0; i < _filters.Length; i++)
            {
                _filters[i].Reset();
            }

            return;
        }
        var minCutoff = OneEuro.MinCutoff(strength);
        // Speed in palm sizes per second raises the cut-off, whatever the hand's size in the image.
        var beta = 2f / HandGeometry.PalmSize(_raw);
        for (var i = 0; i < _raw.Length; i++)
        {
            var p = _raw[i];
            _smoothed[i] = new Vector3(
                _filters[3 * i].Filter(p.X, dt, minCutoff, beta),
                _filters[3 * i + 1].Filter(p.Y, dt, minCutoff, beta),
                _filters[3 * i + 2].Filter(p.Z, dt, minCutoff, beta));
        }
    }

    /// <summary>
    /// The hand is lost in this frame. The gesture state stays: across a short gap a stroke or a held pose goes
    /// on, and the tracker itself starts afresh when the hand stays away longer.
    /// </summary>
    private void Lose()
    {
        _tracking = false;
        for (var i = 0; i < _filters.Length; i++)
        {
            _filters[i].Reset();
        }

        _fresh = true;
    }

    /// <summary>Forgets the tracked hand, so the next frame runs the detector (benchmarks measure that frame).</summary>
    internal void LoseTracking() => Lose();

    /// <summary>
    /// The last answer again, for the image it was given (its one-frame trigger already reported), without the
    /// models, the smoothing or the gesture timing; false when the last frame failed or the size, orientation or
    /// features asked for have changed since.
    /// </summary>
    public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand)
    {
        if (!_last.Given || !_last.Equals(new Answer(true, width, height, session.orientation, session.enabled_features)))
        {
            return false;
        }

        hand = _lastHand;
        hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
        return true;
    }

    /// <summary>What shapes an answer besides the image.</summary>
    private readonly record struct Answer(bool Given, int Width, int Height, int Orientation, Features Features)
    {
        // Byte for byte: the record has no equality of its own, and the default one would box.
        public bool Equals(Answer other) => Given == other.Given && Width == other.Width && Height == other.Height
            && Orientation == other.Orientation && Bytes(Features).SequenceEqual(Bytes(other.Features));

        public override int GetHashCode() => HashCode.Combine(Width, Height, Orientation);

        private static ReadOnlySpan<byte> Bytes(in Features f) => MemoryMarshal.AsBytes(new ReadOnlySpan<Features>(in f));
    }

    private static void NoHand(ref HandInfo hand)
    {
        HandInfo.SetNoHand(ref hand);
        hand.warning = (int)Warning.WARNING_HAND_NOT_FOUND;
    }

    public void Dispose()
    {
        foreach (var m in _models)
        {
            m?.Palm.Dispose();
            m?.Landmarks.Dispose();
        }
    }
}
