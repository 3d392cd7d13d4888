/*
 * Counts seconds from its own creation with Stopwatch, so wall-clock changes do not affect them.
 */
using System.Diagnostics;

namespace Engine.Timing;

public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    public DateTime UtcNow => DateTime.UtcNow;
}
