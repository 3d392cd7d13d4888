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
/// the detector runs again only when the hand is lost or the landmark model is unsure of it. Asked for two hands, each keeps its entry while it stays in
/// view; while one hand is tracked and the other entry is free, the detector looks for a second hand every
/// <see cref="SearchEvery"/> new images instead of on every one, a palm over a tracked hand is that hand, and two
/// trackers that end up on one hand become one.
/// </summary>
public sealed class VisionEngine : IHandsEngine, IImageOnlyEngine
{
    /// <summary>The hands it follows at once.</summary>
    public const int MaxHands = 2;

    /// <summary>
    /// New images between two looks for a second hand while one is tracked. A look costs a detector run, about a
    /// tracking frame (4.0 ms beside 3.7 ms on one thread, measured), so every twelfth image adds a twelfth of that to
    /// each frame (0.33 ms, 9 %), and a second hand that comes into view is found within 0.5 s at 25 images a second;
    /// looking on every image, as MediaPipe does while it has fewer hands than it may, would double the cost.
    /// </summary>
    public const int SearchEvery = 12;

    private readonly VisionEngineOptions _options;
    private readonly Func<double> _clock;
    private readonly OnnxThreading _threading;
    private readonly (PalmDetector Palm, HandLandmarker Landmarks)?[] _models = new (PalmDetector, HandLandmarker)?[2];

    private readonly TrackedHand[] _hands = [new(), new()];
    private readonly Vector3[] _scratch = new Vector3[HandLandmarker.LandmarkCount];

    private bool _lite;
    private int _turns = -1, _width, _height;
    private double _lastTime = double.NaN;
    private bool _failureLogged;
    private long _images;
    private int _sinceSearch;
    private bool _detected;

    // The detector's palms that a tracked hand has already been looked for on in this frame (the first 64).
    private ulong _tried;

    // The last answer and what it was asked with: an image shown again gets it again without the models.
    private Answer _last;
    private readonly HandInfo[] _lastHands = new HandInfo[MaxHands];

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

        return TryCreate(out reason, models, clock, log, threads, precision);
    }

    /// <summary>
    /// The engine on models the caller has just checked (<see cref="ModelStore.TryLocate"/> or
    /// <see cref="ModelStore.EnsureModels"/>), so they are not hashed twice at start; otherwise as the overload above.
    /// </summary>
    public static VisionEngine? TryCreate(out string reason, ModelPaths models, Func<double>? clock = null,
        Action<string>? log = null, int? threads = null, ModelPrecision? precision = null)
    {
        ArgumentNullException.ThrowIfNull(models);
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

    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) =>
        ProcessFrameHands(frame, width, height, ref session, new Span<HandInfo>(ref hand));

    public int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        if (hands.IsEmpty)
        {
            return 0;
        }

        var asked = Math.Min(hands.Length, MaxHands);
        try
        {
            _last = default;
            var count = Track(frame, width, height, ref session, hands[..asked]);
            hands[..count].CopyTo(_lastHands);
            _last = new Answer(true, width, height, session.orientation, session.enabled_features, asked, count);
            return count;
        }
        catch (Exception e)
        {
            foreach (var h in _hands)
            {
                h.Lose();
            }

            NoHand(ref hands[0]);
            if (!_failureLogged)
            {
                _failureLogged = true;
                _options.Log?.Invoke($"Vision engine failed, reporting no hand: {e.Message}");
            }

            return 1;
        }
    }

    /// <summary>Writes every entry asked for and returns their number, or 1 when the frame cannot be read.</summary>
    private int Track(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        if (width <= 0 || height <= 0 || frame.Length < (long)width * height)
        {
            session.flag = (int)Flags.FLAG_IMAGE_SIZE_IS_ZERO;
            NoHand(ref hands[0]);
            return 1;
        }
        if (Math.Min(width, height) < 16)
        {
            session.flag = (int)Flags.FLAG_IMAGE_IS_TOO_SMALL;
            NoHand(ref hands[0]);
            return 1;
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
            foreach (var h in _hands)
            {
                h.Lose();
                // Another image: positions and poses so far no longer compare with the new ones.
                h.Gestures.Reset();
            }
        }

        // Entries no longer asked for let their hands go.
        for (var i = hands.Length; i < _hands.Length; i++)
        {
            if (_hands[i].Tracking)
            {
                _hands[i].Lose();
                _hands[i].Gestures.Reset();
            }
        }

        (_lite, _turns, _width, _height) = (lite, turns, width, height);
        var (palm, landmarker) = Models(lite);

        var (uw, uh) = (turns & 1) == 1 ? (height, width) : (width, height);
        var toFrame = Affine.UprightToFrame(turns, width, height);
        var now = _clock();
        var dt = double.IsNaN(_lastTime) ? 0 : now - _lastTime;
        _lastTime = now;
        _images++;
        _detected = false;
        _tried = 0;

        var image = new Image(frame, width, height, toFrame, uw, uh);
        for (var i = 0; i < hands.Length; i++)
        {
            var h = _hands[i];
            if (h.Tracking && !Follow(h, palm, landmarker, image, hands.Length))
            {
                h.Lose();
            }
        }

        // Each hand's region from this frame's landmarks, for the merge, the search and the next frame: set only
        // now, since each hand was followed beside the others' regions of the last frame.
        for (var i = 0; i < hands.Length; i++)
        {
            if (_hands[i].Tracking)
            {
                _hands[i].Region = HandRegion.FromLandmarks(_hands[i].Raw);
            }
        }

        MergeSameHand(hands.Length);
        Search(palm, landmarker, image, hands.Length);

        for (var i = 0; i < hands.Length; i++)
        {
            var h = _hands[i];
            if (h.Tracking)
            {
                Report(h, ref hands[i], (float)dt, now, uw, uh, session);
                continue;
            }

            NoHand(ref hands[i]);
            var left = features.gestures != 0 ? h.Gestures.Lost(now) : TaviGestureTrigger.NO_GESTURE;
            if (left != TaviGestureTrigger.NO_GESTURE)
            {
                // The stroke that took the hand away: shown where the hand was last seen.
                hands[i].gesture_info.tavi_gesture_trigger = (int)left;
                hands[i].tracking_info.palm_center = h.LastPalmCenter;
            }
        }

        return hands.Length;
    }

    /// <summary>The frame and how its upright image lies in it, as every model run needs them.</summary>
    private readonly ref struct Image(ReadOnlySpan<Rgba32> frame, int width, int height, Affine toFrame, int uprightWidth, int uprightHeight)
    {
        public readonly ReadOnlySpan<Rgba32> Frame = frame;
        public readonly int Width = width, Height = height, UprightWidth = uprightWidth, UprightHeight = uprightHeight;
        public readonly Affine ToFrame = toFrame;
    }

    /// <summary>
    /// Looks for a tracked hand in this frame and leaves its landmarks in <see cref="TrackedHand.Raw"/>. It is looked
    /// for where its last landmarks put it. When the model is unsure there (the hand moved on, or is half out of the
    /// image), it looks again on the region of what it just found, then on a palm the detector finds on the same hand
    /// (not one nearer another tracked hand), and keeps the surest. A hand still lost is for the search to find anew.
    /// </summary>
    private bool Follow(TrackedHand h, PalmDetector palm, HandLandmarker landmarker, in Image image, int asked)
    {
        var near = h.Region;
        var best = Try(landmarker, image, near, h.Raw, new Candidate(-1, 0));
        if (best.Presence < TrackedHand.WeakPresence)
        {
            best = Try(landmarker, image, HandRegion.FromLandmarks(h.Raw), h.Raw, best);
        }

        if (best.Presence < TrackedHand.ReanchorPresence)
        {
            if (!_detected)
            {
                Detect(palm, image);
            }

            for (var d = 0; d < palm.Detections.Count; d++)
            {
                var region = HandRegion.FromPalm(palm.Detections[d]);
                if (TrackedHand.SameHand(near, region) && !NearerAnother(h, region, asked))
                {
                    best = Try(landmarker, image, region, h.Raw, best);
                    _tried |= d < 64 ? 1UL << d : 0;
                }
            }
        }

        h.Presence = best.Presence;
        h.HandednessScore = best.Handedness;
        return best.Presence >= HandLandmarker.MinPresence;
    }

    /// <summary>A palm nearer another tracked hand than <paramref name="h"/> is that hand's, not this one's.</summary>
    private bool NearerAnother(TrackedHand h, in RotatedRect palm, int asked)
    {
        var centre = new Vector2(palm.CenterX, palm.CenterY);
        var mine = Vector2.Distance(centre, new Vector2(h.Region.CenterX, h.Region.CenterY));
        for (var i = 0; i < asked; i++)
        {
            var other = _hands[i];
            if (!ReferenceEquals(other, h) && other.Tracking
                && Vector2.Distance(centre, new Vector2(other.Region.CenterX, other.Region.CenterY)) < mine)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What one landmark run found: how sure the model is of a hand there, and of its handedness.</summary>
    private readonly record struct Candidate(float Presence, float Handedness);

    /// <summary>Runs the landmark model on <paramref name="region"/>; its landmarks replace <paramref name="landmarks"/> if it is surer than <paramref name="best"/>.</summary>
    private Candidate Try(HandLandmarker landmarker, in Image image, RotatedRect region, Vector3[] landmarks, Candidate best)
    {
        var presence = Landmarks(landmarker, image, region, _scratch);
        if (!(presence > best.Presence))
        {
            return best;
        }

        _scratch.CopyTo(landmarks, 0);
        return new Candidate(presence, landmarker.Handedness);
    }

    /// <summary>
    /// Two trackers that came onto one hand (one hand crossed the other) report it once: the one found earlier stays,
    /// as it has followed that hand all along.
    /// </summary>
    private void MergeSameHand(int asked)
    {
        if (asked < 2 || !_hands[0].Tracking || !_hands[1].Tracking)
        {
            return;
        }

        if (HandRegion.Overlap(_hands[0].Region, _hands[1].Region) >= HandRegion.SameHandOverlap)
        {
            var younger = _hands[1].FoundAt >= _hands[0].FoundAt ? _hands[1] : _hands[0];
            younger.Lose();
            younger.Gestures.Reset();
        }
    }

    /// <summary>
    /// Fills free entries from the detector's palms, best first, each confirmed by the landmark model and none over a
    /// tracked hand. With no hand tracked it looks on every image, as for one hand; with one tracked, every
    /// <see cref="SearchEvery"/> images.
    /// </summary>
    private void Search(PalmDetector palm, HandLandmarker landmarker, in Image image, int asked)
    {
        var free = 0;
        for (var i = 0; i < asked; i++)
        {
            free += _hands[i].Tracking ? 0 : 1;
        }

        var tracked = asked - free;
        if (free == 0)
        {
            _sinceSearch = 0;
            return;
        }

        if (tracked > 0 && ++_sinceSearch < SearchEvery && !_detected)
        {
            return;
        }

        _sinceSearch = 0;
        if (!_detected)
        {
            Detect(palm, image);
        }

        // As many palms are tried as entries are free, like MediaPipe's tracking with its maximum of hands; a palm a
        // tracked hand was already looked for on in this frame counts as tried.
        var tries = free;
        for (var d = 0; d < palm.Detections.Count && tries > 0; d++)
        {
            var region = HandRegion.FromPalm(palm.Detections[d]);
            if (OverTracked(region, asked))
            {
                continue;
            }

            tries--;
            if (d < 64 && (_tried & (1UL << d)) != 0)
            {
                continue;
            }

            var presence = Landmarks(landmarker, image, region, _scratch);
            if (!(presence >= HandLandmarker.MinPresence))
            {
                continue;
            }

            // The landmarks may settle on a tracked hand after all: that hand is not found twice.
            var found = HandRegion.FromLandmarks(_scratch);
            if (OverTracked(found, asked))
            {
                continue;
            }

            var h = FirstFree(asked);
            _scratch.CopyTo(h.Raw, 0);
            h.Region = found;
            h.Presence = presence;
            h.HandednessScore = landmarker.Handedness;
            h.Tracking = true;
            h.FoundAt = _images;
        }
    }

    private bool OverTracked(in RotatedRect region, int asked)
    {
        for (var i = 0; i < asked; i++)
        {
            if (_hands[i].Tracking && HandRegion.Overlap(region, _hands[i].Region) >= HandRegion.SameHandOverlap)
            {
                return true;
            }
        }

        return false;
    }

    private TrackedHand FirstFree(int asked)
    {
        for (var i = 0; i < asked; i++)
        {
            if (!_hands[i].Tracking)
            {
                return _hands[i];
            }
        }

        throw new InvalidOperationException("no free entry");
    }

    /// <summary>One tracked hand's record: smoothed landmarks, steadied handedness, and its own gestures.</summary>
    private static void Report(TrackedHand h, ref HandInfo hand, float dt, double now, int uw, int uh, in Session session)
    {
        h.Smooth(dt, session.smoothing_controller);
        h.Handedness(h.HandednessScore);

        var features = session.enabled_features;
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

    private void Detect(PalmDetector palm, in Image image)
    {
        DetectorRuns++;
        ModelRuns++;
        _detected = true;
        palm.Detect(image.Frame, image.Width, image.Height, image.ToFrame, image.UprightWidth, image.UprightHeight);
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
    private float Landmarks(HandLandmarker landmarker, in Image image, RotatedRect region, Vector3[] landmarks)
    {
        if (!(region.Width > 1 && float.IsFinite(region.CenterX) && float.IsFinite(region.CenterY) && float.IsFinite(region.Rotation)))
        {
            return -1;
        }

        ModelRuns++;
        landmarker.Run(image.Frame, image.Width, image.Height, image.ToFrame, region, landmarks);
        return landmarker.Presence;
    }

    /// <summary>Forgets the tracked hands, so the next frame runs the detector (benchmarks measure that frame).</summary>
    internal void LoseTracking()
    {
        foreach (var h in _hands)
        {
            h.Lose();
        }
    }

    /// <summary>
    /// The last answer again, for the image it was given (its one-frame trigger already reported), without the
    /// models, the smoothing or the gesture timing; false when the last frame failed or the size, orientation or
    /// features asked for have changed since.
    /// </summary>
    public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand) =>
        TryAnswerAgain(width, height, session, new Span<HandInfo>(ref hand), out _);

    /// <summary>The same for as many entries as the last answer was asked for.</summary>
    public bool TryAnswerAgain(int width, int height, in Session session, Span<HandInfo> hands, out int count)
    {
        count = 0;
        var asked = Math.Min(hands.Length, MaxHands);
        if (!_last.Given || !_last.Equals(new Answer(true, width, height, session.orientation, session.enabled_features, asked, _last.Count)))
        {
            return false;
        }

        count = _last.Count;
        for (var i = 0; i < count; i++)
        {
            hands[i] = _lastHands[i];
            hands[i].gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
        }

        return true;
    }

    /// <summary>What shapes an answer besides the image: the frame, the settings, the entries asked for; and how many it wrote.</summary>
    private readonly record struct Answer(bool Given, int Width, int Height, int Orientation, Features Features, int Asked, int Count)
    {
        // Byte for byte: the record has no equality of its own, and the default one would box.
        public bool Equals(Answer other) => Given == other.Given && Width == other.Width && Height == other.Height
            && Orientation == other.Orientation && Asked == other.Asked && Count == other.Count
            && Bytes(Features).SequenceEqual(Bytes(other.Features));

        public override int GetHashCode() => HashCode.Combine(Width, Height, Orientation, Asked);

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
