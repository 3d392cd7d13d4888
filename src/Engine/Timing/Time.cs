namespace Engine.Timing;

/// <summary>Per-scene frame time, read by components.</summary>
public sealed class Time
{
    private readonly IClock _clock;
    private float _frameDelta;

    internal Time(IClock clock)
    {
        _clock = clock;
    }

    /// <summary>Duration of the last frame in seconds; inside FixedUpdate it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>The unclamped frame duration, for statistics that must see the real time.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this counts as this long, so one stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scene time: the sum of the (clamped) frame durations.</summary>
    public double TimeSinceStart { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>True when the last frame was longer than <see cref="MaximumDeltaTime"/>.</summary>
    public bool IsRunningSlowly { get; private set; }

    public bool InFixedStep { get; internal set; }

    public DateTime UtcNow => _clock.UtcNow;

    internal void BeginFrame(double elapsed)
    {
        if (elapsed < 0)
        {
            elapsed = 0;
        }

        UnscaledDeltaTime = (float)elapsed;
        IsRunningSlowly = elapsed > MaximumDeltaTime;
        if (IsRunningSlowly)
        {
            elapsed = MaximumDeltaTime;
        }

        _frameDelta = (float)elapsed;
        TimeSinceStart += elapsed;
        FrameCount++;
    }
}
