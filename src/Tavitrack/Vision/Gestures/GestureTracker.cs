using System.Numerics;

namespace Tavitrack.Vision.Gestures;

/// <summary>
/// The gesture state over frames, all by the clock: the pose once it has held, the continuous gesture and class,
/// and the one-frame triggers (pick, drop, click, grab, release from the held poses; swipes from the palm's
/// strokes). A short loss of the hand keeps the state; a longer one starts afresh.
/// </summary>
internal sealed class GestureTracker
{
    /// <summary>How long a pose must be read before it counts, at the default gesture smoothing.</summary>
    public const double PoseHoldSeconds = 0.1;

    /// <summary>A pinch shorter than this is a click; one that lasts this long is a pick.</summary>
    public const double PickSeconds = 0.35;

    /// <summary>A grab needs an open hand held this long before it closes.</summary>
    public const double OpenHoldSeconds = 0.2;

    /// <summary>Grab and release never come closer than this, so passing closings make no pair.</summary>
    public const double PairSeconds = 0.3;

    /// <summary>The open hand may end this long before the fist is first read (the fingers pass half bent on the way).</summary>
    public const double ClosingSeconds = 0.5;

    /// <summary>Time between tracked frames after which the hand counts as gone: a loss of about 0.2 s is bridged.</summary>
    public const double MaxGapSeconds = 0.25;

    private const double MaxFrameSeconds = 0.05;
    private const double Eps = 1e-9;

    private readonly SwipeDetector _swipes = new();
    private bool _hasPose;
    private PoseReading _pose = PoseReading.Other;
    private double _poseSince;
    private PoseReading _candidate = PoseReading.Other;
    private double _candidateSince;
    private PoseReading _raw = PoseReading.Other;
    private double _lastTime = double.NaN;

    // The last open hand that held: when it was first read and when last.
    private double _openSince = double.NaN, _openUntil = double.NaN;
    private bool _grabbed, _picked, _grabPending, _releasePending;
    private double _lastGrabOrRelease = double.NegativeInfinity;

    public PoseReading Pose => _pose;

    /// <summary>The last frame's reading before any filtering; the pose reader's pinch hysteresis follows it.</summary>
    public PoseReading RawPose => _raw;

    public void Reset()
    {
        _hasPose = false;
        _pose = _candidate = _raw = PoseReading.Other;
        _lastTime = double.NaN;
        _openSince = _openUntil = double.NaN;
        _grabbed = _picked = _grabPending = _releasePending = false;
        _lastGrabOrRelease = double.NegativeInfinity;
        _swipes.Reset();
    }

    /// <summary>
    /// No hand in the frame at <paramref name="time"/>: a stroke that carried the hand out of the image is a swipe
    /// now, not when the hand comes back. Nothing else changes, so a short loss is still bridged.
    /// </summary>
    public TaviGestureTrigger Lost(double time) =>
        double.IsNaN(_lastTime) || time < _lastTime || time - _lastTime > MaxGapSeconds ? TaviGestureTrigger.NO_GESTURE : _swipes.Lost(time);

    /// <summary>How long a pose must hold for a gesture smoothing in [0, 1): nothing at 0, ~0.1 s at the default.</summary>
    public static double HoldFor(float smoothing) =>
        PoseHoldSeconds * Math.Clamp(float.IsFinite(smoothing) ? smoothing : 0, 0, 0.95f) / Session.DefaultGestureSmoothing;

    /// <summary>
    /// One tracked frame at <paramref name="time"/> (seconds). <paramref name="palm"/> is in reported coordinates
    /// (x right, y up, 0 to 1 across the image of <paramref name="width"/> × <paramref name="height"/> pixels).
    /// </summary>
    public (TaviClass Class, TaviGestureContinuous Continuous, TaviGestureTrigger Trigger) Update(
        PoseReading raw, Vector2 palm, int width, int height, double time, float smoothing)
    {
        if (!double.IsNaN(_lastTime) && (time - _lastTime > MaxGapSeconds || time < _lastTime))
        {
            Reset();
        }

        // Each frame stands for the time since the one before (a pose read in three frames at 25 fps has lasted
        // 0.12 s), but no more than a slow camera's frame: time without the hand shows no pose.
        var frame = double.IsNaN(_lastTime) ? 0 : Math.Min(time - _lastTime, MaxFrameSeconds);
        _lastTime = time;
        _raw = raw;
        var trigger = TaviGestureTrigger.NO_GESTURE;
        if (!_hasPose)
        {
            // A hand first seen closed has made no gesture yet: no change from an earlier pose.
            _hasPose = true;
            _pose = _candidate = raw;
            _poseSince = _candidateSince = time;
            if (raw == PoseReading.Open)
            {
                _openSince = time;
            }
        }
        else
        {
            if (raw != _candidate)
            {
                _candidate = raw;
                _candidateSince = time;
            }

            if (_candidate != _pose && time - _candidateSince + frame >= HoldFor(smoothing) - Eps)
            {
                trigger = Change(_pose, _candidate, _candidateSince);
                _pose = _candidate;
                _poseSince = _candidateSince;
            }
        }

        if (_pose == PoseReading.Open)
        {
            _openUntil = time;
        }

        if (trigger == TaviGestureTrigger.NO_GESTURE)
        {
            trigger = Held(time);
        }

        var swipe = _swipes.Update(palm, width, height, _pose is PoseReading.Open or PoseReading.Pointing, time);
        if (trigger == TaviGestureTrigger.NO_GESTURE)
        {
            trigger = swipe;
        }
        else if (swipe != TaviGestureTrigger.NO_GESTURE)
        {
            // One trigger a frame: the swipe comes on the next.
            _swipes.Defer(swipe);
        }

        var continuous = _pose switch
        {
            PoseReading.Open => TaviGestureContinuous.OPEN_HAND_GESTURE,
            PoseReading.Fist => TaviGestureContinuous.CLOSED_HAND_GESTURE,
            PoseReading.Pointing => TaviGestureContinuous.POINTER_GESTURE,
            PoseReading.Pinch => _picked ? TaviGestureContinuous.HOLD_GESTURE : TaviGestureContinuous.OPEN_PINCH_GESTURE,
            _ => TaviGestureContinuous.NO_GESTURE,
        };
        var cls = _pose switch
        {
            PoseReading.Pinch => TaviClass.PINCH_GESTURE,
            PoseReading.Pointing => TaviClass.POINTER_GESTURE,
            _ => TaviClass.GRAB_GESTURE,
        };
        return (cls, continuous, trigger);
    }

    /// <summary>The trigger of a change of the held pose; <paramref name="since"/> is when the new pose was first read.</summary>
    private TaviGestureTrigger Change(PoseReading from, PoseReading to, double since)
    {
        if (from == PoseReading.Open)
        {
            _openUntil = since;
        }
        else if (to == PoseReading.Open)
        {
            _openSince = since;
        }

        _releasePending = _grabbed && to == PoseReading.Open;
        _grabPending = false;
        if (from == PoseReading.Pinch)
        {
            var picked = _picked;
            _picked = false;
            if (picked)
            {
                return TaviGestureTrigger.DROP;
            }

            // A pinch that closes into a fist is no click: the tips never parted.
            if (to != PoseReading.Fist)
            {
                return TaviGestureTrigger.CLICK;
            }
        }

        if (to == PoseReading.Fist && !_grabbed && from is PoseReading.Open or PoseReading.Other)
        {
            // Only a fist that follows a held open hand, at most through half-bent fingers; a pointing or
            // pinching hand that closes grabs nothing.
            var heldOpen = !double.IsNaN(_openSince) && _openUntil - _openSince >= OpenHoldSeconds - Eps;
            _grabPending = heldOpen && since - _openUntil <= ClosingSeconds + Eps;
        }

        return TaviGestureTrigger.NO_GESTURE;
    }

    /// <summary>Triggers of a pose that holds: the pick of a held pinch; grab and release once the pair rule lets them.</summary>
    private TaviGestureTrigger Held(double time)
    {
        if (_grabPending && time - _lastGrabOrRelease >= PairSeconds - Eps)
        {
            _grabPending = false;
            _grabbed = true;
            _lastGrabOrRelease = time;
            return TaviGestureTrigger.GRAB_GESTURE;
        }

        if (_pose == PoseReading.Pinch && !_picked && time - _poseSince >= PickSeconds - Eps)
        {
            _picked = true;
            return TaviGestureTrigger.PICK;
        }

        if (_releasePending && time - _lastGrabOrRelease >= PairSeconds - Eps)
        {
            _releasePending = false;
            _grabbed = false;
            _lastGrabOrRelease = time;
            return TaviGestureTrigger.RELEASE_GESTURE;
        }

        return TaviGestureTrigger.NO_GESTURE;
    }
}
