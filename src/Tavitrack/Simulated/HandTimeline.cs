/*
 * Turns a line-based text script into timed poses for two hands plus a list of events, and works
 * out either hand's pose at any moment. Parse reads the lines in order and keeps one running pose
 * per hand, which ApplySetting edits in place; each pose line stores a copy of it. Because a time
 * may not be lower than the one before, the three arrays come out sorted, which the constructor
 * relies on for Duration and the private Sample for its search. Sampling returns poses only, so a
 * player has to read Events itself.
 */
using System.Globalization;

namespace Tavitrack.Simulated;

/// <summary>A damaged timeline: the line it was found on (from 1) and why it was refused.</summary>
public sealed class TimelineFormatException(int line, string reason) : FormatException($"line {line}: {reason}")
{
    /// <summary>
    /// Blank and comment-only lines are counted too, so the number matches what a text editor
    /// shows.
    /// </summary>
    public int Line { get; } = line;

    /// <summary>
    /// The bare reason, without the "line N: " that Message puts in front of it.
    /// </summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// Pose is the complete pose at that time, not just the keys its line named, because Parse copies
/// the running pose into it.
/// </summary>
public readonly record struct HandKeyframe(double Time, HandPose Pose);

/// <summary>
/// The kind tells which fields of TimelineEvent count: a trigger uses Trigger and Second, a battery
/// event uses BatteryOn and leaves Trigger at NO_GESTURE.
/// </summary>
public enum TimelineEventKind
{
    Trigger,
    Battery,
}

/// <param name="Second">a trigger of the second hand</param>
public readonly record struct TimelineEvent(double Time, TimelineEventKind Kind, TaviGestureTrigger Trigger, bool BatteryOn, bool Second = false);

/// <summary>
/// Timed poses and events, one per line: <c>TIME pose key=value...</c>, <c>TIME trigger NAME</c>,
/// <c>TIME battery on|off</c>; '#' starts a comment, times are seconds and never go backwards. A pose line changes
/// only the keys it names; between two pose lines the hand moves smoothly, and left/right and hidden change when the
/// later line is reached. <c>TIME hand 2 pose ...</c> and <c>TIME hand 2 trigger NAME</c> move the second hand, which
/// is out of view until its first line and starts from <see cref="HandPose.SecondDefault"/>; <c>hand 1</c> is the
/// first hand, as a line without it.
/// </summary>
public sealed class HandTimeline
{
    /// <summary>
    /// Must equal the name the timeline is embedded under in the assembly, or BuiltInDemo throws.
    /// </summary>
    public const string BuiltInDemoResource = "Tavitrack.Simulated.demo.timeline";

    /// <summary>
    /// This array and the two below are in order of time, and equal times keep the order of their
    /// lines.
    /// </summary>
    private readonly HandKeyframe[] _keyframes;
    private readonly HandKeyframe[] _second;
    private readonly TimelineEvent[] _events;

    /// <summary>
    /// Expects arrays already sorted by time and does not check; Parse, the one caller, guarantees
    /// it.
    /// </summary>
    private HandTimeline(HandKeyframe[] keyframes, HandKeyframe[] second, TimelineEvent[] events)
    {
        _keyframes = keyframes;
        _second = second;
        _events = events;
        // The latest of the three last times: poses ending at 4 and 6.5 with a last event at 5
        // give 6.5. With no lines at all it stays 0.
        double last = 0;
        if (keyframes.Length > 0)
        {
            last = keyframes[^1].Time;
        }

        if (second.Length > 0)
        {
            last = Math.Max(last, second[^1].Time);
        }

        if (events.Length > 0)
        {
            last = Math.Max(last, events[^1].Time);
        }

        Duration = last;
    }

    public IReadOnlyList<HandKeyframe> Keyframes => _keyframes;

    /// <summary>The second hand's pose lines.</summary>
    public IReadOnlyList<HandKeyframe> SecondKeyframes => _second;

    public IReadOnlyList<TimelineEvent> Events => _events;

    /// <summary>Time of the last line, in seconds.</summary>
    public double Duration { get; }

    /// <summary>The demo that ships with the library: every gesture, trigger, side, hand, edge and depth in about a minute.</summary>
    public static HandTimeline BuiltInDemo()
    {
        // GetManifestResourceStream returns null for an unknown name; the exception here says so
        // instead of letting the reader fail on null.
        using var stream = typeof(HandTimeline).Assembly.GetManifestResourceStream(BuiltInDemoResource)
            ?? throw new InvalidOperationException("The built-in demo timeline is missing from the library.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// On return exactly one of timeline and error is set. Only TimelineFormatException becomes a
    /// message, so a null text still throws ArgumentNullException.
    /// </summary>
    public static bool TryParse(string text, out HandTimeline? timeline, out string? error)
    {
        try
        {
            timeline = Parse(text);
            error = null;
            return true;
        }
        catch (TimelineFormatException e)
        {
            timeline = null;
            error = e.Message;
            return false;
        }
    }

    /// <exception cref="TimelineFormatException">The text is damaged; the message gives the line and the reason.</exception>
    public static HandTimeline Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var keyframes = new List<HandKeyframe>();
        var second = new List<HandKeyframe>();
        var events = new List<TimelineEvent>();
        // Carried from line to line, which is what lets a pose line name only its changes: after
        // "0 pose x=0.2", the line "1 pose y=0.6" stores x 0.2 and y 0.6.
        var pose = HandPose.Default;
        // Starts from the visible default rather than SecondHidden, so the second hand's first
        // pose line brings it into view without hidden=no.
        var secondPose = HandPose.SecondDefault;
        // One clock for both hands and the events: a line of hand 2 may not go back behind an
        // earlier line of hand 1.
        double previous = 0;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before anything can skip the line, so error messages keep the right number.
            lineNumber++;
            var line = raw;
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                // Cut before splitting, so a comment may also follow a command on the same line.
                line = line[..hash];
            }

            // '\r' is among the separators so that text with Windows line ends leaves no carriage
            // return on the last word.
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            // TryParse also accepts NaN and infinity. NaN would slip through the order check
            // below, since every comparison with it is false, and break the sorting.
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            {
                throw new TimelineFormatException(lineNumber, $"expected a time in seconds, found '{words[0]}'");
            }

            // Only a lower time is refused; equal times are allowed and make the hand jump.
            if (time < previous)
            {
                throw new TimelineFormatException(lineNumber, $"time {Format(time)} is before the previous time {Format(previous)}");
            }

            previous = time;
            if (words.Length < 2)
            {
                throw new TimelineFormatException(lineNumber, "expected pose, trigger, battery or hand after the time");
            }

            // "hand N" before the command says whose line it is.
            var isSecond = false;
            if (words[1].Equals("hand", StringComparison.OrdinalIgnoreCase))
            {
                if (words.Length < 4 || words[2] is not ("1" or "2"))
                {
                    throw new TimelineFormatException(lineNumber, "hand needs 1 or 2 and then pose or trigger");
                }

                // Has to be caught before the prefix is removed below, after which the line would
                // look like an ordinary battery line.
                if (words[3].Equals("battery", StringComparison.OrdinalIgnoreCase))
                {
                    throw new TimelineFormatException(lineNumber, "battery is no hand's own: write it without hand");
                }

                isSecond = words[2] == "2";
                // Drops the two prefix words so the switch sees one layout for both hands: "2 hand
                // 2 pose x=0.8" becomes "2 pose x=0.8".
                words = [words[0], .. words[3..]];
            }

            switch (words[1].ToLowerInvariant())
            {
                case "pose":
                    // A reference, not a copy: the edits must stay in the running pose for this
                    // hand's next line. A pose line without settings stores the pose unchanged,
                    // which serves to hold the hand still up to that time.
                    ref var target = ref isSecond ? ref secondPose : ref pose;
                    for (int i = 2; i < words.Length; i++)
                    {
                        // Settings apply from left to right, so "gesture=closed index=0" closes
                        // the hand and then straightens the index finger, while the reverse order
                        // loses index=0.
                        ApplySetting(ref target, words[i], lineNumber);
                    }

                    (isSecond ? second : keyframes).Add(new HandKeyframe(time, target));
                    break;
                case "trigger":
                    if (words.Length != 3)
                    {
                        throw new TimelineFormatException(lineNumber, "trigger needs exactly one gesture name");
                    }

                    if (!TryTrigger(words[2], out var trigger))
                    {
                        throw new TimelineFormatException(lineNumber, $"unknown trigger gesture '{words[2]}'");
                    }

                    events.Add(new TimelineEvent(time, TimelineEventKind.Trigger, trigger, false, isSecond));
                    break;
                case "battery":
                    if (words.Length != 3 || !TryOnOff(words[2], out bool on))
                    {
                        throw new TimelineFormatException(lineNumber, "battery needs on or off");
                    }

                    // NO_GESTURE only fills the field, and Second keeps its default of false.
                    events.Add(new TimelineEvent(time, TimelineEventKind.Battery, TaviGestureTrigger.NO_GESTURE, on));
                    break;
                default:
                    throw new TimelineFormatException(lineNumber, $"unknown command '{words[1]}' (expected pose, trigger or battery)");
            }
        }

        return new HandTimeline([.. keyframes], [.. second], [.. events]);
    }

    /// <summary>The pose at <paramref name="time"/>: eased between the two pose lines around it, held before the first and after the last.</summary>
    public HandPose Sample(double time) =>
        _keyframes.Length == 0 ? HandPose.Default : Sample(_keyframes, time, _keyframes[0].Pose);

    /// <summary>The second hand's pose at <paramref name="time"/>: out of view before its first line, then as <see cref="Sample"/>.</summary>
    public HandPose SampleSecond(double time) => _second.Length == 0 ? HandPose.SecondHidden : Sample(_second, time, HandPose.SecondHidden);

    /// <summary>
    /// Needs at least one key, sorted by time; both callers test for an empty array first. The
    /// value of before is what holds ahead of the first key: its own first pose for the first hand,
    /// the hidden pose for the second.
    /// </summary>
    private static HandPose Sample(HandKeyframe[] keys, double time, in HandPose before)
    {
        if (time < keys[0].Time)
        {
            return before;
        }

        // Last keyframe at or before time; equal times mean a jump, so the later one wins.
        int lo = 0, hi = keys.Length - 1;
        // Throughout the search keys[lo] is at or before time, and every key after hi is later
        // than time.
        while (lo < hi)
        {
            // Rounds up so the range shrinks each turn: with lo 0 and hi 1, rounding down would
            // give mid 0, and lo = mid would loop forever.
            int mid = (lo + hi + 1) / 2;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        // No later key to blend towards, so the last pose is held; this also covers a single key.
        if (lo == keys.Length - 1)
        {
            return keys[lo].Pose;
        }

        var a = keys[lo];
        var b = keys[lo + 1];
        // The divisor is above zero: the search stopped at the last key not after time, so b.Time
        // is greater than time and a.Time is not.
        float t = (float)((time - a.Time) / (b.Time - a.Time));
        // Smoothstep, which starts and ends with zero speed so the hand does not jerk at a key.
        // From 2 s to 4 s, time 2.5 gives t 0.25 and eased 0.0625 * 2.5 = 0.156.
        float eased = t * t * (3 - (2 * t));
        return HandPose.Lerp(a.Pose, b.Pose, eased);
    }

    /// <summary>
    /// Applies one key=value word to the pose. Keys with word values are handled first and return;
    /// whatever is left must be a number.
    /// </summary>
    private static void ApplySetting(ref HandPose pose, string word, int line)
    {
        int eq = word.IndexOf('=', StringComparison.Ordinal);
        // Refuses a word without '=' (eq is -1), one without a key such as "=5" and one without a
        // value such as "x=".
        if (eq <= 0 || eq == word.Length - 1)
        {
            throw new TimelineFormatException(line, $"expected key=value, found '{word}'");
        }

        var key = word[..eq].ToLowerInvariant();
        var value = word[(eq + 1)..];
        switch (key)
        {
            case "gesture":
                if (!TryContinuous(value, out var gesture))
                {
                    throw new TimelineFormatException(line, $"unknown gesture '{value}'");
                }

                // Replaces all five curls and the pinch but leaves spread, place and turn alone. A
                // gesture that GesturePreset does not list changes nothing.
                pose = pose.WithGesture(gesture);
                return;
            case "side":
                // Writes the same field as tilt=, so whichever of the two comes later on the line
                // wins.
                pose.Tilt = value.ToLowerInvariant() switch
                {
                    "palm" => 0,
                    "back" => MathF.PI,
                    _ => throw new TimelineFormatException(line, $"side must be palm or back, found '{value}'"),
                };
                return;
            case "hand":
                pose.IsRight = value.ToLowerInvariant() switch
                {
                    "right" => true,
                    "left" => false,
                    _ => throw new TimelineFormatException(line, $"hand must be left or right, found '{value}'"),
                };
                return;
            case "hidden":
                if (!TryOnOff(value, out bool hidden))
                {
                    throw new TimelineFormatException(line, $"hidden must be yes or no, found '{value}'");
                }

                pose.Hidden = hidden;
                return;
        }

        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number))
        {
            // Picks the more useful message: "colour=red" is an unknown setting, "x=red" a known
            // one with a bad value. An unknown key with a good number gets to the default case
            // below.
            if (!IsNumberKey(key))
            {
                throw new TimelineFormatException(line, $"unknown pose setting '{key}'");
            }

            throw new TimelineFormatException(line, $"{key} needs a number, found '{value}'");
        }

        // The text gives angles in degrees while HandPose holds radians: rotation=90 is stored as
        // about 1.571.
        const float degrees = MathF.PI / 180f;
        switch (key)
        {
            case "x": pose.X = number; break;
            case "y": pose.Y = number; break;
            case "rotation": pose.Rotation = number * degrees; break;
            case "tilt": pose.Tilt = number * degrees; break;
            // Has no upper limit, since values above 1 mean farther than arm's length. x and y
            // have no limits either, so a hand can be moved out of the image.
            case "distance": pose.Distance = MathF.Max(0, number); break;
            case "spread": pose.Spread = Math.Clamp(number, 0, 1); break;
            case "pinch": pose.Pinch = Math.Clamp(number, 0, 1); break;
            case "thumb": pose.Curls.Thumb = Math.Clamp(number, 0, 1); break;
            case "index": pose.Curls.Index = Math.Clamp(number, 0, 1); break;
            case "middle": pose.Curls.Middle = Math.Clamp(number, 0, 1); break;
            case "ring": pose.Curls.Ring = Math.Clamp(number, 0, 1); break;
            case "little": pose.Curls.Little = Math.Clamp(number, 0, 1); break;
            default: throw new TimelineFormatException(line, $"unknown pose setting '{key}'");
        }
    }

    /// <summary>
    /// Has to list the same keys as the number switch in ApplySetting; a key missing here would be
    /// reported as unknown when its value is not a number.
    /// </summary>
    private static bool IsNumberKey(string key) => key is "x" or "y" or "rotation" or "tilt" or "distance" or "spread"
        or "pinch" or "thumb" or "index" or "middle" or "ring" or "little";

    /// <summary>Code names (OPEN_HAND_GESTURE) or short names: open, closed, pinch, pointer, hold.</summary>
    public static bool TryContinuous(string name, out TaviGestureContinuous gesture)
    {
        // Short names match in any letter case; code names, tried afterwards, must match exactly.
        gesture = name.ToLowerInvariant() switch
        {
            "open" => TaviGestureContinuous.OPEN_HAND_GESTURE,
            "closed" or "fist" => TaviGestureContinuous.CLOSED_HAND_GESTURE,
            "pinch" => TaviGestureContinuous.OPEN_PINCH_GESTURE,
            "pointer" or "pointing" => TaviGestureContinuous.POINTER_GESTURE,
            "hold" => TaviGestureContinuous.HOLD_GESTURE,
            _ => TaviGestureContinuous.NO_GESTURE,
        };
        if (gesture != TaviGestureContinuous.NO_GESTURE)
        {
            return true;
        }

        // NO_GESTURE is a valid code name but is refused, because here it stands for "nothing
        // recognised".
        return TryCodeName(name, out gesture) && gesture != TaviGestureContinuous.NO_GESTURE;
    }

    /// <summary>Code names (SWIPE_LEFT) or short names: click, grab, release, pick, drop, swipe_left/right/up/down.</summary>
    public static bool TryTrigger(string name, out TaviGestureTrigger trigger)
    {
        trigger = name.ToLowerInvariant() switch
        {
            "click" => TaviGestureTrigger.CLICK,
            "grab" => TaviGestureTrigger.GRAB_GESTURE,
            "release" => TaviGestureTrigger.RELEASE_GESTURE,
            "pick" => TaviGestureTrigger.PICK,
            "drop" => TaviGestureTrigger.DROP,
            "swipe_left" => TaviGestureTrigger.SWIPE_LEFT,
            "swipe_right" => TaviGestureTrigger.SWIPE_RIGHT,
            "swipe_up" => TaviGestureTrigger.SWIPE_UP,
            "swipe_down" => TaviGestureTrigger.SWIPE_DOWN,
            _ => TaviGestureTrigger.NO_GESTURE,
        };
        if (trigger != TaviGestureTrigger.NO_GESTURE)
        {
            return true;
        }

        // Reached by code names that differ from their short name, such as GRAB_GESTURE;
        // SWIPE_LEFT already matched above once lowercased.
        return TryCodeName(name, out trigger) && trigger != TaviGestureTrigger.NO_GESTURE;
    }

    // Exact code names only: Enum.TryParse would also take numbers and comma lists.
    private static bool TryCodeName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (Array.IndexOf(Enum.GetNames<T>(), name) < 0)
        {
            return false;
        }

        // Cannot fail, as the name was just found among the enum's own names.
        value = Enum.Parse<T>(name);
        return true;
    }

    /// <summary>
    /// Shared by battery and hidden, so either takes any of these words. A false result leaves on
    /// at false, so callers must check the result before using it.
    /// </summary>
    private static bool TryOnOff(string word, out bool on)
    {
        switch (word.ToLowerInvariant())
        {
            case "on" or "yes" or "true":
                on = true;
                return true;
            case "off" or "no" or "false":
                on = false;
                return true;
            default:
                on = false;
                return false;
        }
    }

    /// <summary>
    /// Used for error messages: up to three decimals, with a point in every culture.
    /// </summary>
    private static string Format(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
