using System.Numerics;

namespace Tavitrack.Vision.Gestures;

/// <summary>
/// Swipes from the palm's path. The path is cut into moves where the palm slows down; a move is a swipe when it
/// is straight and along one axis, quick or long, and stands alone: it starts from rest or from a move the other
/// way (a wind-up), and ends at rest, in a move back, or with the hand leaving the image. A move that turns a
/// corner into the next (a caret, a tick) or bends round (a circle) is none.
/// </summary>
internal sealed class SwipeDetector
{
    /// <summary>A swipe travels at least this share of the image along its axis…</summary>
    public const float MinTravel = 0.25f;

    /// <summary>…within this time.</summary>
    public const double TravelSeconds = 0.6;

    /// <summary>A slower sweep is one when it travels at least this share of the image along its axis…</summary>
    public const float SlowTravel = 0.5f;

    /// <summary>…within this time: half the image in three seconds is a deliberate sweep, not a hand finding its place.</summary>
    public const double SlowSeconds = 3.0;

    /// <summary>A move that is still going when the hand is lost this near the image's edge it heads for (image shares) left the image.</summary>
    public const float EdgeMargin = 0.2f;

    /// <summary>Travel across the axis, as a share of the travel along it (0.5: within ~27° of the axis).</summary>
    public const float MaxOffAxis = 0.5f;

    /// <summary>The straight distance over the length of the path.</summary>
    public const float MinStraightness = 0.85f;

    /// <summary>The farthest the path strays from the straight line, as a share of its length.</summary>
    public const float MaxDeviation = 0.15f;

    /// <summary>Speed, in the image's larger side per second, above which the palm is moving (a slow sweep is 0.1 to 0.2).</summary>
    public const float MoveSpeed = 0.07f;

    /// <summary>A move ends when the speed falls under this share of its peak.</summary>
    public const float StopShare = 0.35f;

    /// <summary>Below <see cref="MoveSpeed"/> this long, the palm is at rest.</summary>
    public const double RestSeconds = 0.1;

    /// <summary>A next move this far (larger sides) tells its direction.</summary>
    public const float DirectionDistance = 0.03f;

    /// <summary>Cosine of the smallest turn that counts as going back (150°): a sharper caret is an up-and-down flick.</summary>
    public const float BackCos = -0.866f;

    /// <summary>Cosine of the largest turn (45°) after which a move only goes on: a slower stretch does not end it.</summary>
    public const float SameCos = 0.7f;

    /// <summary>No move that starts sooner than this after a swipe is one (the hand coming back).</summary>
    public const double Cooldown = 0.3;

    /// <summary>The speed is measured over this span, so landmark jitter does not cut a move.</summary>
    public const double SpeedSeconds = 0.1;

    /// <summary>Share of a move's frames in which the hand must be open or pointing.</summary>
    public const float EligibleShare = 0.75f;

    private const int Capacity = 256;

    private Vector2 _scale = Vector2.One;
    private double _firstSeen;

    private readonly double[] _t = new double[Capacity];
    private readonly Vector2[] _p = new Vector2[Capacity];
    private readonly bool[] _eligible = new bool[Capacity];
    private long _count;

    private enum Phase { Rest, Moving, Settling }

    private Phase _phase;
    private float _peak;
    private long _moveStart, _lastEnd = -1;
    private bool _moveStartClean;
    private double _settleSince;

    // The last move that ended; what follows it decides whether it was a swipe.
    private bool _pending, _pendingStartClean;
    private long _pendingStart;
    private float _pendingPeak;
    private Vector2 _pendingChord;
    private TaviGestureTrigger _pendingSwipe;
    private double _lastSwipe = double.NegativeInfinity;
    private TaviGestureTrigger _deferred = TaviGestureTrigger.NO_GESTURE;

    public void Reset()
    {
        _count = 0;
        _lastEnd = -1;
        _phase = Phase.Rest;
        _pending = false;
        _lastSwipe = double.NegativeInfinity;
        _deferred = TaviGestureTrigger.NO_GESTURE;
    }

    /// <summary>A swipe found on a frame that had another trigger: reported on the next frame.</summary>
    public void Defer(TaviGestureTrigger swipe) => _deferred = swipe;

    /// <summary>
    /// One frame: the palm in reported coordinates (x right, y up, 0 to 1 across an image of
    /// <paramref name="width"/> × <paramref name="height"/>), and whether the hand may swipe in this frame.
    /// </summary>
    public TaviGestureTrigger Update(Vector2 palm, int width, int height, bool eligible, double time)
    {
        var size = MathF.Max(Math.Max(width, height), 1);
        var scale = new Vector2(Math.Max(width, 1) / size, Math.Max(height, 1) / size);
        _scale = scale;
        var now = _count;
        if (now == 0)
        {
            _firstSeen = time;
        }

        var slot = (int)(now % Capacity);
        // In larger sides, so that distances and angles mean the same along both axes.
        _t[slot] = time;
        _p[slot] = palm * scale;
        _eligible[slot] = eligible;
        _count++;

        var result = _deferred;
        _deferred = TaviGestureTrigger.NO_GESTURE;
        var from = SpeedBase(now);
        var speed = from < 0 ? 0 : Vector2.Distance(P(now), P(from)) / (float)Math.Max(T(now) - T(from), 1e-4);

        switch (_phase)
        {
            case Phase.Rest:
                if (speed >= MoveSpeed)
                {
                    // A hand that comes into view already moving was never seen at rest.
                    Begin(from, clean: T(from) - _firstSeen >= RestSeconds - 1e-9, speed);
                }

                break;
            case Phase.Moving:
                _peak = MathF.Max(_peak, speed);
                if (_pending && Vector2.Distance(P(now), P(_moveStart)) >= DirectionDistance)
                {
                    result = Follow(P(now) - P(_moveStart), result);
                }

                if (speed < StopShare * _peak)
                {
                    result = End(now, scale, result);
                }

                break;
            case Phase.Settling:
                if (speed >= MoveSpeed)
                {
                    // Moving on without rest: the new move starts where the last one ended.
                    Begin(_lastEnd > now - Capacity ? _lastEnd : from, clean: !_pending, speed);
                }
                else if (time - _settleSince >= RestSeconds - 1e-9)
                {
                    _phase = Phase.Rest;
                    result = Decide(clean: true, result);
                }

                break;
        }

        return result;
    }

    /// <summary>
    /// The hand was not found at <paramref name="time"/>. A move still going, or one that ended without a verdict,
    /// is settled now if the palm was last seen near the edge it was heading for: the hand left the image, which
    /// ends a stroke as cleanly as a rest. Anywhere else the state stays, so a short loss mid-stroke is bridged.
    /// </summary>
    public TaviGestureTrigger Lost(double time)
    {
        var result = _deferred;
        _deferred = TaviGestureTrigger.NO_GESTURE;
        if (_count == 0)
        {
            return result;
        }

        var last = _count - 1;
        long start;
        bool clean;
        if (_phase == Phase.Moving && Vector2.Distance(P(last), P(_moveStart)) >= DirectionDistance)
        {
            (start, clean) = (_moveStart, _moveStartClean);
        }
        else if (_pending)
        {
            (start, clean) = (_pendingStart, _pendingStartClean);
        }
        else
        {
            return result;
        }

        var chord = P(last) - P(start);
        var palm = P(last) / _scale;
        var edge = MathF.Abs(chord.X) >= MathF.Abs(chord.Y)
            ? chord.X > 0 ? 1 - palm.X : palm.X
            : chord.Y > 0 ? 1 - palm.Y : palm.Y;
        if (edge > EdgeMargin)
        {
            return result;
        }

        var swipe = clean ? Measure(start, last, _scale) : TaviGestureTrigger.NO_GESTURE;
        _phase = Phase.Rest;
        _pending = false;
        return Fire(swipe, time, result);
    }

    /// <summary>
    /// A swipe found at <paramref name="time"/>, beside the trigger <paramref name="result"/> this frame already has:
    /// two at once, the one found earlier goes first and this one on the next frame.
    /// </summary>
    private TaviGestureTrigger Fire(TaviGestureTrigger swipe, double time, TaviGestureTrigger result)
    {
        if (swipe == TaviGestureTrigger.NO_GESTURE)
        {
            return result;
        }

        _lastSwipe = time;
        if (result != TaviGestureTrigger.NO_GESTURE)
        {
            _deferred = swipe;
            return result;
        }

        return swipe;
    }

    private void Begin(long start, bool clean, float speed)
    {
        _phase = Phase.Moving;
        _moveStart = start;
        _moveStartClean = clean;
        _peak = speed;
    }

    /// <summary>
    /// The move after a pending one shows its direction. Much the same way, the pending move only goes on; going
    /// back ends it cleanly and starts this one cleanly (a wind-up before a swipe, the return after one); any other
    /// turn is a corner.
    /// </summary>
    private TaviGestureTrigger Follow(Vector2 direction, TaviGestureTrigger result)
    {
        var cos = Cos(direction, _pendingChord);
        if (cos >= SameCos)
        {
            _pending = false;
            _moveStart = _pendingStart;
            _moveStartClean = _pendingStartClean;
            _peak = MathF.Max(_peak, _pendingPeak);
            return result;
        }

        var back = cos <= BackCos;
        _moveStartClean = back;
        return Decide(back, result);
    }

    /// <summary>The move ends at <paramref name="end"/>; a tiny one is a wiggle and leaves the pending move as it was.</summary>
    private TaviGestureTrigger End(long end, Vector2 scale, TaviGestureTrigger result)
    {
        _phase = Phase.Settling;
        _settleSince = T(end);
        _lastEnd = end;
        var chord = P(end) - P(_moveStart);
        if (chord.Length() < DirectionDistance)
        {
            return result;
        }

        if (_pending)
        {
            result = Follow(chord, result);
            chord = P(end) - P(_moveStart);
        }

        _pending = true;
        _pendingChord = chord;
        _pendingStart = _moveStart;
        _pendingStartClean = _moveStartClean;
        _pendingPeak = _peak;
        _pendingSwipe = _moveStartClean ? Measure(_moveStart, end, scale) : TaviGestureTrigger.NO_GESTURE;
        return result;
    }

    /// <summary>The pending move is settled: a swipe if it was one and ended cleanly (at rest or going back).</summary>
    private TaviGestureTrigger Decide(bool clean, TaviGestureTrigger result)
    {
        if (!_pending)
        {
            return result;
        }

        _pending = false;
        return clean ? Fire(_pendingSwipe, T(_count - 1), result) : result;
    }

    /// <summary>The swipe that the samples from <paramref name="start"/> to <paramref name="end"/> make, if any.</summary>
    private TaviGestureTrigger Measure(long start, long end, Vector2 scale)
    {
        if (start < 0 || start <= end - Capacity || T(start) - _lastSwipe < Cooldown)
        {
            return TaviGestureTrigger.NO_GESTURE;
        }

        var chord = P(end) - P(start);
        var horizontal = MathF.Abs(chord.X) >= MathF.Abs(chord.Y);
        var along = horizontal ? MathF.Abs(chord.X) : MathF.Abs(chord.Y);
        var across = horizontal ? MathF.Abs(chord.Y) : MathF.Abs(chord.X);
        if (along <= 0 || across > MaxOffAxis * along)
        {
            return TaviGestureTrigger.NO_GESTURE;
        }

        var length = chord.Length();
        var dir = chord / length;
        float path = 0, stray = 0;
        var eligible = 0;
        for (var i = start; i <= end; i++)
        {
            if (i > start)
            {
                path += Vector2.Distance(P(i), P(i - 1));
            }

            var d = P(i) - P(start);
            stray = MathF.Max(stray, MathF.Abs(d.X * dir.Y - d.Y * dir.X));
            if (_eligible[(int)(i % Capacity)])
            {
                eligible++;
            }
        }

        if (eligible < EligibleShare * (end - start + 1) || length < MinStraightness * path || stray > MaxDeviation * length)
        {
            return TaviGestureTrigger.NO_GESTURE;
        }

        // Travel in image shares along the axis: quick over the best span of TravelSeconds, or long over SlowSeconds.
        var axis = horizontal ? new Vector2(MathF.Sign(chord.X) / scale.X, 0) : new Vector2(0, MathF.Sign(chord.Y) / scale.Y);
        float quick = 0, slow = 0;
        for (var j = start + 1; j <= end; j++)
        {
            for (var i = j - 1; i >= start && T(j) - T(i) <= SlowSeconds + 1e-9; i--)
            {
                var travel = Vector2.Dot(P(j) - P(i), axis);
                slow = MathF.Max(slow, travel);
                if (T(j) - T(i) <= TravelSeconds + 1e-9)
                {
                    quick = MathF.Max(quick, travel);
                }
            }
        }

        if (quick < MinTravel && slow < SlowTravel)
        {
            return TaviGestureTrigger.NO_GESTURE;
        }

        return horizontal
            ? chord.X > 0 ? TaviGestureTrigger.SWIPE_RIGHT : TaviGestureTrigger.SWIPE_LEFT
            : chord.Y > 0 ? TaviGestureTrigger.SWIPE_UP : TaviGestureTrigger.SWIPE_DOWN;
    }

    /// <summary>The oldest sample within <see cref="SpeedSeconds"/> before <paramref name="now"/>, else the one before it; −1 if none.</summary>
    private long SpeedBase(long now)
    {
        if (now == 0)
        {
            return -1;
        }

        var k = now - 1;
        while (k - 1 >= 0 && k - 1 > now - Capacity && T(now) - T(k - 1) <= SpeedSeconds + 1e-9)
        {
            k--;
        }

        return k;
    }

    private static float Cos(Vector2 a, Vector2 b)
    {
        var n = a.Length() * b.Length();
        return n <= 1e-9f ? 1 : Vector2.Dot(a, b) / n;
    }

    private double T(long i) => _t[(int)(i % Capacity)];

    private Vector2 P(long i) => _p[(int)(i % Capacity)];
}
