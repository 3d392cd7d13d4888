using System.Numerics;

namespace Tavitrack.Vision;

/// <summary>What one frame's landmarks show, before any filtering over time.</summary>
internal enum HandPose { Open, Fist, Pointing, Pinch }

/// <summary>Per-frame reading of the landmarks: curled fingers, pinch, pose.</summary>
internal static class HandPoseReader
{
    private static readonly int[] Fingers = [5, 9, 13, 17];

    /// <summary>A finger is curled when its tip is nearer the wrist than its middle joint is (in 3-D).</summary>
    public static bool IsCurled(ReadOnlySpan<Vector3> lm, int mcp)
    {
        var wrist = lm[0];
        var pip = lm[mcp + 1];
        var tip = lm[mcp + 3];
        return Vector3.Distance(tip, wrist) < Vector3.Distance(pip, wrist) * 1.05f;
    }

    public static int CurledCount(ReadOnlySpan<Vector3> lm)
    {
        var n = 0;
        foreach (var f in Fingers)
        {
            if (IsCurled(lm, f))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Thumb tip to index tip, in palm sizes.</summary>
    public static float PinchDistance(ReadOnlySpan<Vector3> lm) =>
        Vector3.Distance(lm[HandGeometry.ThumbTip], lm[HandGeometry.IndexTip]) / HandGeometry.PalmSize(lm);

    public const float PinchClose = 0.25f;
    public const float PinchOpen = 0.4f;

    /// <param name="wasPinching">hysteresis: a pinch stays closed until the tips part by <see cref="PinchOpen"/></param>
    public static HandPose Read(ReadOnlySpan<Vector3> lm, bool wasPinching)
    {
        var curled = CurledCount(lm);
        if (curled == 4)
        {
            return HandPose.Fist;
        }
        // The index often bends to meet the thumb, so a pinch is read before the finger count.
        var pinch = PinchDistance(lm);
        if (pinch < PinchClose || (wasPinching && pinch < PinchOpen))
        {
            return HandPose.Pinch;
        }

        if (!IsCurled(lm, 5) && curled == 3)
        {
            return HandPose.Pointing;
        }

        return HandPose.Open;
    }
}

/// <summary>
/// The gesture state over frames: a temporal filter on the pose, the continuous gesture and class, and the
/// one-frame triggers (pick, drop, click, grab, release, swipes) from the filtered pose and the palm's motion.
/// </summary>
internal sealed class GestureTracker
{
    /// <summary>A pinch shorter than this is a click; one that lasts this long is a pick.</summary>
    public const double PickSeconds = 0.35;
    private const double SwipeWindow = 0.15;
    private const double SwipeCooldown = 0.6;
    /// <summary>Palm speed, in image sizes per second, that makes a swipe.</summary>
    public const float SwipeSpeed = 1.5f;

    private readonly float[] _votes = new float[4];
    private HandPose _pose = HandPose.Open;
    private bool _hasPose;
    private double _pinchStart;
    private bool _picked;
    private bool _grabbed;
    private double _lastSwipe = double.NegativeInfinity;
    private readonly (double T, Vector2 P)[] _history = new (double, Vector2)[16];
    private int _historyCount;
    private int _historyHead;

    public HandPose Pose => _pose;

    public void Reset()
    {
        Array.Clear(_votes);
        _pose = HandPose.Open;
        _hasPose = false;
        _picked = _grabbed = false;
        _historyCount = 0;
    }

    /// <summary>
    /// One tracked frame. <paramref name="smoothing"/> in [0, 1): how much of the past votes carry over, so 0
    /// follows every frame and larger values need the new pose to persist longer. <paramref name="palm"/> is in
    /// reported coordinates (x right, y up, image sizes).
    /// </summary>
    public (TaviClass Class, TaviGestureContinuous Continuous, TaviGestureTrigger Trigger) Update(
        HandPose raw, Vector2 palm, double time, float smoothing)
    {
        smoothing = Math.Clamp(float.IsFinite(smoothing) ? smoothing : 0, 0, 0.95f);
        var previous = _pose;
        if (!_hasPose)
        {
            // A hand first seen closed has made no gesture yet: no transition from the default pose.
            _votes[(int)raw] = 1;
            _pose = previous = raw;
            _hasPose = true;
            if (raw == HandPose.Pinch)
            {
                _pinchStart = time;
            }
        }
        else
        {
            for (var i = 0; i < _votes.Length; i++)
            {
                _votes[i] = _votes[i] * smoothing + (i == (int)raw ? 1 - smoothing : 0);
            }

            var best = (int)_pose;
            for (var i = 0; i < _votes.Length; i++)
            {
                if (_votes[i] > _votes[best] + 1e-6f)
                {
                    best = i;
                }
            }

            _pose = (HandPose)best;
        }

        var trigger = TaviGestureTrigger.NO_GESTURE;
        if (_pose != previous)
        {
            if (previous == HandPose.Pinch)
            {
                trigger = _picked ? TaviGestureTrigger.DROP : TaviGestureTrigger.CLICK;
                _picked = false;
            }
            if (_pose == HandPose.Pinch)
            {
                _pinchStart = time;
            }

            if (_pose == HandPose.Fist && !_grabbed)
            {
                trigger = TaviGestureTrigger.GRAB_GESTURE;
                _grabbed = true;
            }
            else if (_grabbed && _pose == HandPose.Open)
            {
                trigger = TaviGestureTrigger.RELEASE_GESTURE;
                _grabbed = false;
            }
        }
        else if (_pose == HandPose.Pinch && !_picked && time - _pinchStart >= PickSeconds)
        {
            trigger = TaviGestureTrigger.PICK;
            _picked = true;
        }

        var swipe = Swipe(palm, time);
        if (trigger == TaviGestureTrigger.NO_GESTURE && _pose == HandPose.Open && swipe != TaviGestureTrigger.NO_GESTURE)
        {
            trigger = swipe;
            _lastSwipe = time;
        }

        var continuous = _pose switch
        {
            HandPose.Fist => TaviGestureContinuous.CLOSED_HAND_GESTURE,
            HandPose.Pointing => TaviGestureContinuous.POINTER_GESTURE,
            HandPose.Pinch => _picked ? TaviGestureContinuous.HOLD_GESTURE : TaviGestureContinuous.OPEN_PINCH_GESTURE,
            _ => TaviGestureContinuous.OPEN_HAND_GESTURE,
        };
        var cls = _pose switch
        {
            HandPose.Pinch => TaviClass.PINCH_GESTURE,
            HandPose.Pointing => TaviClass.POINTER_GESTURE,
            _ => TaviClass.GRAB_GESTURE,
        };
        return (cls, continuous, trigger);
    }

    private TaviGestureTrigger Swipe(Vector2 palm, double time)
    {
        _history[_historyHead] = (time, palm);
        _historyHead = (_historyHead + 1) % _history.Length;
        _historyCount = Math.Min(_historyCount + 1, _history.Length);
        if (time - _lastSwipe < SwipeCooldown)
        {
            return TaviGestureTrigger.NO_GESTURE;
        }
        // The oldest sample still inside the window gives the speed over it.
        for (var k = _historyCount - 1; k >= 1; k--)
        {
            var (t, p) = _history[(_historyHead - 1 - k + 2 * _history.Length) % _history.Length];
            var dt = time - t;
            if (dt > SwipeWindow)
            {
                continue;
            }

            if (dt <= 1e-4)
            {
                break;
            }

            var v = (palm - p) / (float)dt;
            if (v.Length() < SwipeSpeed)
            {
                break;
            }

            if (MathF.Abs(v.X) > 2 * MathF.Abs(v.Y))
            {
                return v.X > 0 ? TaviGestureTrigger.SWIPE_RIGHT : TaviGestureTrigger.SWIPE_LEFT;
            }

            if (MathF.Abs(v.Y) > 2 * MathF.Abs(v.X))
            {
                return v.Y > 0 ? TaviGestureTrigger.SWIPE_UP : TaviGestureTrigger.SWIPE_DOWN;
            }

            break;
        }
        return TaviGestureTrigger.NO_GESTURE;
    }
}

/// <summary>
/// One-euro filter on a value: a low-pass whose cut-off rises with the speed, so a still hand is steady and a
/// moving one does not lag.
/// </summary>
internal struct OneEuro
{
    private float _x, _dx;
    private bool _has;

    public void Reset() => _has = false;

    public float Filter(float x, float dt, float minCutoff, float beta)
    {
        if (!_has || dt <= 0)
        {
            _x = x;
            _dx = 0;
            _has = true;
            return x;
        }
        var dx = (x - _x) / dt;
        _dx += Alpha(dt, 1f) * (dx - _dx);
        var cutoff = minCutoff + beta * MathF.Abs(_dx);
        _x += Alpha(dt, cutoff) * (x - _x);
        return _x;
    }

    private static float Alpha(float dt, float cutoff)
    {
        var tau = 1 / (2 * MathF.PI * cutoff);
        return 1 / (1 + tau / dt);
    }

    /// <summary>Minimum cut-off (Hz) for a smoothing strength in [0, 1]: 0 is no smoothing, 1 the steadiest.</summary>
    public static float MinCutoff(float strength) => 0.3f + 30f * MathF.Pow(1 - Math.Clamp(strength, 0, 1), 3);
}
