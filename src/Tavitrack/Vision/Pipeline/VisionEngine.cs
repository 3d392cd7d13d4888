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
/// <param name="Precision">the landmark models' graphs; null is <see cref="VisionEngine.DefaultPrecision"/> for each</param>
internal sealed record VisionEngineOptions(ModelPaths Models, int? Threads = null, Func<double>? Clock = null, Action<string>? Log = null,
    ModelPrecision? Precision = null);

/// <summary>
/// Real hand tracking: the palm detector finds a hand, the landmark model follows it from frame to frame, and
/// the detector runs again only when the hand is lost or the landmark model is unsure of it.
/// </summary>
public sealed class VisionEngine : ITrackingEngine, IImageOnlyEngine
{
    private readonly VisionEngineOptions _options;
    private readonly Func<double> _clock;
    private readonly OnnxThreading _threading;
    private readonly (PalmDetector Palm, HandLandmarker Landmarks)?[] _models = new (PalmDetector, HandLandmarker)?[2];

    private readonly TrackedHand _hand = new();
    private readonly Vector3[] _scratch = new Vector3[HandLandmarker.LandmarkCount];
    private float _handednessScore;

    private bool _lite;
    private int _turns = -1, _width, _height;
    private double _lastTime = double.NaN;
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
    /// The landmark models' graphs unless asked otherwise: float for the full models, 8-bit for fast mode's. The
    /// 8-bit graphs find the hand in the same frames as the float ones on the shared photos, video and detector
    /// frames, with landmarks within a fraction of a percent of the image, in less than half the time; but on the
    /// darkest, most blurred tracking sequences their hand presence strays from the float graphs' (by up to a
    /// tenth), and a fading hand is let go a frame earlier or later than the float graphs let it go.
    /// </summary>
    public static ModelPrecision DefaultPrecision(bool lite) => lite ? ModelPrecision.Int8 : ModelPrecision.Float;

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
    /// <param name="precision">the landmark models' graphs; null is the default for each</param>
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
            reason = MissingRuntime(e) is { } missing ? missing : "the hand models could not be loaded: " + e.Message;
            return null;
        }
    }

    /// <summary>The reason when the model runtime has no native library for this system (ONNX Runtime ships none for Intel Macs).</summary>
    internal static string? MissingRuntime(Exception e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is DllNotFoundException)
            {
                return "ONNX Runtime, which runs the hand models, has no library for this system ("
                    + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + ")";
            }
        }

        return null;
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
        // The detector stays float in either precision: its 8-bit graph gains a sixth and misses dark hands.
        var palm = OnnxRunner.LoadConverted(_options.Models.Palm(lite), palmFile.Sha256, ModelPrecision.Float,
            onnx => new PalmDetector(onnx, _threading), _options.Log);
        try
        {
            var lm = OnnxRunner.LoadConverted(_options.Models.Landmark(lite), lmFile.Sha256, _options.Precision ?? DefaultPrecision(lite),
                onnx => new HandLandmarker(onnx, _threading), _options.Log);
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
            _hand.Lose();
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
            _hand.Lose();
            // Another image: positions and poses so far no longer compare with the new ones.
            _hand.Gestures.Reset();
        }

        (_lite, _turns, _width, _height) = (lite, turns, width, height);
        var (palm, landmarker) = Models(lite);

        var (uw, uh) = (turns & 1) == 1 ? (height, width) : (width, height);
        var toFrame = Affine.UprightToFrame(turns, width, height);
        var now = _clock();
        var dt = double.IsNaN(_lastTime) ? 0 : now - _lastTime;
        _lastTime = now;

        var found = Follow(_hand, palm, landmarker, frame, width, height, toFrame, uw, uh);
        if (!found)
        {
            NoHand(ref hand);
            var left = features.gestures != 0 ? _hand.Gestures.Lost(now) : TaviGestureTrigger.NO_GESTURE;
            if (left != TaviGestureTrigger.NO_GESTURE)
            {
                // The stroke that took the hand away: shown where the hand was last seen.
                hand.gesture_info.tavi_gesture_trigger = (int)left;
                hand.tracking_info.palm_center = _hand.LastPalmCenter;
            }

            return;
        }

        var h = _hand;
        h.Region = HandRegion.FromLandmarks(h.Raw);
        h.Tracking = true;
        h.Smooth((float)dt, session.smoothing_controller);
        h.Handedness(_handednessScore);

        SetHandFields(ref hand, h.Smoothed, uw, uh, h.Presence, h.IsRight, features);
        if (features.gestures != 0)
        {
            var pose = HandPoseReader.Read(h.Smoothed, h.Gestures.RawPose == PoseReading.Pinch);
            var pc = hand.tracking_info.palm_center;
            h.LastPalmCenter = pc;
            var (cls, cont, trig) = h.Gestures.Update(pose, new Vector2(pc.x, pc.y), uw, uh, now, session.gesture_smoothing_controller);
            hand.gesture_info.tavi_class = (int)cls;
            hand.gesture_info.tavi_gesture_continuous = (int)cont;
            hand.gesture_info.tavi_gesture_trigger = (int)trig;
            hand.gesture_info.state = HandPoseReader.CurledCount(h.Smoothed);
        }
    }

    /// <summary>
    /// Finds the hand in this frame and leaves its landmarks in <see cref="TrackedHand.Raw"/>. A tracked hand is
    /// looked for where its last landmarks put it. When the model is unsure there (the hand moved on, or is half
    /// out of the image), it looks again on the region of what it just found, then on a palm the detector finds on
    /// the same hand, and keeps the surest; a hand that is still lost is looked for anew.
    /// </summary>
    private bool Follow(TrackedHand h, PalmDetector palm, HandLandmarker landmarker, ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, int uw, int uh)
    {
        var best = new Candidate(-1, 0);
        var detected = false;
        var triedBest = false;
        if (h.Tracking)
        {
            var near = h.Region;
            best = Try(landmarker, frame, width, height, toFrame, near, h.Raw, best);
            if (best.Presence < TrackedHand.WeakPresence)
            {
                best = Try(landmarker, frame, width, height, toFrame, HandRegion.FromLandmarks(h.Raw), h.Raw, best);
            }

            if (best.Presence < TrackedHand.ReanchorPresence)
            {
                Detect(palm, frame, width, height, toFrame, uw, uh);
                detected = true;
                for (var i = 0; i < palm.Detections.Count; i++)
                {
                    var region = HandRegion.FromPalm(palm.Detections[i]);
                    if (TrackedHand.SameHand(near, region))
                    {
                        best = Try(landmarker, frame, width, height, toFrame, region, h.Raw, best);
                        triedBest |= i == 0;
                    }
                }
            }
        }

        if (!(best.Presence >= HandLandmarker.MinPresence))
        {
            h.Lose();
            if (!detected)
            {
                Detect(palm, frame, width, height, toFrame, uw, uh);
            }

            if (palm.Detections.Count > 0 && !triedBest)
            {
                best = Try(landmarker, frame, width, height, toFrame, HandRegion.FromPalm(palm.Detections[0]), h.Raw, best);
            }
        }

        h.Presence = best.Presence;
        _handednessScore = best.Handedness;
        return best.Presence >= HandLandmarker.MinPresence;
    }

    /// <summary>What one landmark run found: how sure the model is of a hand there, and of its handedness.</summary>
    private readonly record struct Candidate(float Presence, float Handedness);

    /// <summary>Runs the landmark model on <paramref name="region"/>; its landmarks replace <paramref name="landmarks"/> if it is surer than <paramref name="best"/>.</summary>
    private Candidate Try(HandLandmarker landmarker, ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, RotatedRect region, Vector3[] landmarks, Candidate best)
    {
        var presence = Landmarks(landmarker, frame, width, height, toFrame, region, _scratch);
        if (!(presence > best.Presence))
        {
            return best;
        }

        _scratch.CopyTo(landmarks, 0);
        return new Candidate(presence, landmarker.Handedness);
    }

    private void Detect(PalmDetector palm, ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, int uw, int uh)
    {
        DetectorRuns++;
        ModelRuns++;
        palm.Detect(frame, width, height, toFrame, uw, uh);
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

    /// <summary>Runs the landmark model on a region; its presence, or −1 for a region that is no region.</summary>
    private float Landmarks(HandLandmarker landmarker, ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, RotatedRect region, Vector3[] landmarks)
    {
        if (!(region.Width > 1 && float.IsFinite(region.CenterX) && float.IsFinite(region.CenterY) && float.IsFinite(region.Rotation)))
        {
            return -1;
        }

        ModelRuns++;
        landmarker.Run(frame, width, height, toFrame, region, landmarks);
        return landmarker.Presence;
    }

    /// <summary>Forgets the tracked hand, so the next frame runs the detector (benchmarks measure that frame).</summary>
    internal void LoseTracking() => _hand.Lose();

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
