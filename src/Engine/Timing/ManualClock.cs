namespace Engine.Timing;

/// <summary>A clock that only moves when told to, so runs are reproducible.</summary>
public sealed class ManualClock : IClock, IFrameStepped
{
    public ManualClock(DateTime? utcStart = null)
    {
        UtcNow = utcStart ?? new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    /// <summary>Wall time; advances together with <see cref="Seconds"/> and may also be set directly.</summary>
    public DateTime UtcNow { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot run backwards.");
        }

        Seconds += seconds;
        UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
