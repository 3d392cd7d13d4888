namespace Engine.Timing;

/// <summary>
/// Frame time moves only when the host steps it, so a scripted run reaches the same moment on any machine, while
/// the time of day stays real, so measured call durations are real ones.
/// </summary>
public sealed class SteppedClock : IClock, IFrameStepped
{
    public double Seconds { get; private set; }

    public DateTime UtcNow => DateTime.UtcNow;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}

/// <summary>A clock the host moves by one frame's time before each scene step.</summary>
public interface IFrameStepped
{
    public void Advance(double seconds);
}
