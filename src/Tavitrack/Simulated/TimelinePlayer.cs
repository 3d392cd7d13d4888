namespace Tavitrack.Simulated;

/// <summary>
/// Plays a timeline into a <see cref="SimulatedHand"/>: each Advance moves the pose and fires the triggers and battery
/// changes it passed, each once. Time comes from the caller, so tests step it exactly.
/// </summary>
public sealed class TimelinePlayer
{
    private readonly SimulatedHand _hand;
    private double _fired = -1;

    public TimelinePlayer(HandTimeline timeline, SimulatedHand hand, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(hand);
        Timeline = timeline;
        _hand = hand;
        Loop = loop;
    }

    public HandTimeline Timeline { get; }

    public bool Loop { get; set; }

    /// <summary>Position in the timeline, seconds.</summary>
    public double Time { get; private set; }

    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            seconds = 0;
        }

        double time = Time + seconds;
        double duration = Timeline.Duration;
        if (Loop && duration > 0 && time > duration)
        {
            Fire(duration);
            time %= duration;
            _fired = -1;
        }
        else if (!Loop)
        {
            time = Math.Min(time, Math.Max(duration, Time));
        }

        Time = time;
        Fire(time);
        _hand.Pose = Timeline.Sample(time);
    }

    // Fires events in (_fired, upTo].
    private void Fire(double upTo)
    {
        var events = Timeline.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= _fired)
            {
                continue;
            }

            if (e.Time > upTo)
            {
                break;
            }

            if (e.Kind == TimelineEventKind.Trigger)
            {
                _hand.Fire(e.Trigger);
            }
            else
            {
                _hand.SaveBattery = e.BatteryOn;
            }
        }

        _fired = upTo;
    }
}
