namespace Tavitrack.Simulated;

/// <summary>
/// The hand that a pose driver moves and that both the simulated engine and the painter read: its pose, the trigger
/// gestures waiting to be reported (one per processed frame, in order) and the battery-saving condition.
/// </summary>
public sealed class SimulatedHand
{
    private const int QueueSize = 16;
    private readonly TaviGestureTrigger[] _queue = new TaviGestureTrigger[QueueSize];
    private int _head;
    private int _count;

    public HandPose Pose { get; set; } = HandPose.Default;

    /// <summary>When set, the engine reports ANDROID_SAVE_BATTERY_ON (2000) in Session.flag.</summary>
    public bool SaveBattery { get; set; }

    /// <summary>The pose last drawn into a camera frame; the engine reports it, so result and image agree.</summary>
    public HandPose? DrawnPose { get; private set; }

    /// <summary>Called by whoever paints the hand into the frame that the engine will receive.</summary>
    public void MarkDrawn(in HandPose pose) => DrawnPose = pose;

    /// <summary>Forget the drawn pose (the frames no longer come from a painter); the engine reports <see cref="Pose"/> again.</summary>
    public void ClearDrawn() => DrawnPose = null;

    /// <summary>Queues a trigger for the next processed frame; NO_GESTURE is ignored and a full queue drops the oldest.</summary>
    public void Fire(TaviGestureTrigger trigger)
    {
        if (trigger == TaviGestureTrigger.NO_GESTURE)
        {
            return;
        }

        if (_count == QueueSize)
        {
            _head = (_head + 1) % QueueSize;
            _count--;
        }

        _queue[(_head + _count) % QueueSize] = trigger;
        _count++;
    }

    public bool TryTakeTrigger(out TaviGestureTrigger trigger)
    {
        if (_count == 0)
        {
            trigger = TaviGestureTrigger.NO_GESTURE;
            return false;
        }

        trigger = _queue[_head];
        _head = (_head + 1) % QueueSize;
        _count--;
        return true;
    }

    public void ClearTriggers()
    {
        _head = 0;
        _count = 0;
    }
}
