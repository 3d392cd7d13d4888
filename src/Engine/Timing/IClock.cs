namespace Engine.Timing;

/// <summary>Where the engine reads time from; tests inject a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    public double Seconds { get; }

    public DateTime UtcNow { get; }
}
