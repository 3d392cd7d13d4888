using System.Globalization;

/// <summary>The panel texts, one cached string per code, so a frame that repeats a result builds no string.</summary>
internal static class GizmoTexts
{
    public const string SmoothingPrefix = "Tracking smoothing: ";

    public static string Continuous(int code) => code switch
    {
        1 => "Continuous: Hold",
        2 => "Continuous: Open Hand",
        3 => "Continuous: Open Pinch",
        4 => "Continuous: Closed Hand",
        5 => "Continuous: Pointing",
        _ => "Continuous: None",
    };

    public static string TaviClassText(int code) => code switch
    {
        0 => "Taviclass: Grab Class",
        1 => "Taviclass: Pinch Class",
        2 => "Taviclass: Pointer Class",
        _ => "Taviclass: No Hand",
    };

    public static string HandSideText(int code) => code switch
    {
        0 => "Handside: Back Side",
        1 => "Handside: Palm Side",
        _ => "Handside: None",
    };

    public const string RightHand = "Right hand";
    public const string LeftHand = "Left hand";

    /// <summary>The heading over a hand's column, from its is_right.</summary>
    public static string HandLabel(int isRight) => isRight != 0 ? RightHand : LeftHand;

    /// <summary>The code's name in the trigger table, which a running pop-up carries as its object name.</summary>
    public static string? TriggerName(int code) => code switch
    {
        (int)TaviGestureTrigger.NO_GESTURE => nameof(TaviGestureTrigger.NO_GESTURE),
        (int)TaviGestureTrigger.CLICK => nameof(TaviGestureTrigger.CLICK),
        (int)TaviGestureTrigger.GRAB_GESTURE => nameof(TaviGestureTrigger.GRAB_GESTURE),
        (int)TaviGestureTrigger.DROP => nameof(TaviGestureTrigger.DROP),
        (int)TaviGestureTrigger.PICK => nameof(TaviGestureTrigger.PICK),
        (int)TaviGestureTrigger.SWIPE_LEFT => nameof(TaviGestureTrigger.SWIPE_LEFT),
        (int)TaviGestureTrigger.SWIPE_RIGHT => nameof(TaviGestureTrigger.SWIPE_RIGHT),
        (int)TaviGestureTrigger.SWIPE_DOWN => nameof(TaviGestureTrigger.SWIPE_DOWN),
        (int)TaviGestureTrigger.SWIPE_UP => nameof(TaviGestureTrigger.SWIPE_UP),
        (int)TaviGestureTrigger.RELEASE_GESTURE => nameof(TaviGestureTrigger.RELEASE_GESTURE),
        _ => null,
    };
}

/// <summary>
/// Fixed-point texts with two decimals, formatted without allocating and kept per distinct text,
/// so a value that moves every frame builds each of its strings once.
/// </summary>
internal sealed class FixedPointTexts
{
    private const long Uncacheable = long.MinValue;
    private const int MaxCached = 4096;

    private readonly Dictionary<long, string> _byValue = [];
    private readonly string _prefix;
    private bool _hasLast;
    private float _lastValue;
    private string _last = string.Empty;

    public FixedPointTexts(string prefix = "")
    {
        _prefix = prefix;
    }

    public string Get(float value)
    {
        if (_hasLast && value.Equals(_lastValue))
        {
            return _last;
        }

        Span<char> digits = stackalloc char[48];
        if (!value.TryFormat(digits, out var written, "F2", CultureInfo.InvariantCulture))
        {
            return _prefix + value.ToString("F2", CultureInfo.InvariantCulture);
        }

        var text = digits[..written];
        string? cached;
        var key = Key(text);
        if (key == Uncacheable)
        {
            cached = _prefix + new string(text);
        }
        else if (!_byValue.TryGetValue(key, out cached))
        {
            // A value that wanders without bound must not grow the cache without bound.
            if (_byValue.Count >= MaxCached)
            {
                _byValue.Clear();
            }

            cached = _prefix + new string(text);
            _byValue[key] = cached;
        }

        _hasLast = true;
        _lastValue = value;
        _last = cached;
        return cached;
    }

    // "12.34" → 1234, "-12.34" → −1235 (so "-0.00" and "0.00" stay apart); huge values and NaN are not cached.
    private static long Key(ReadOnlySpan<char> text)
    {
        if (text.Length > 18)
        {
            return Uncacheable;
        }

        long key = 0;
        var negative = false;
        foreach (var ch in text)
        {
            if (ch == '-')
            {
                negative = true;
            }
            else if (ch is >= '0' and <= '9')
            {
                key = (key * 10) + (ch - '0');
            }
            else if (ch != '.')
            {
                return Uncacheable;
            }
        }

        return negative ? -key - 1 : key;
    }
}
