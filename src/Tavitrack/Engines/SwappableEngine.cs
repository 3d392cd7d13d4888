namespace Tavitrack.Engines;

/// <summary>
/// An engine that starts before the one it stands for can (real tracking whose models are still on their way):
/// it answers no hand until an engine is swapped in, then passes every frame to it. The swap happens between
/// frames, on the thread that processes them.
/// </summary>
/// <param name="waitingName">the name until an engine is swapped in, for the log and the library's name</param>
public sealed class SwappableEngine(string waitingName) : ITrackingEngine, IImageOnlyEngine
{
    private ITrackingEngine? _inner;

    public string Name => _inner?.Name ?? waitingName;

    /// <summary>Takes <paramref name="engine"/> in, and owns it; the one it replaces is disposed.</summary>
    public void Swap(ITrackingEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _inner?.Dispose();
        _inner = engine;
    }

    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        if (_inner is { } inner)
        {
            inner.ProcessFrame(frame, width, height, ref session, ref hand);
            return;
        }

        HandInfo.SetNoHand(ref hand);
    }

    public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand) =>
        _inner is IImageOnlyEngine inner && inner.TryAnswerAgain(width, height, session, ref hand);

    public void Dispose() => _inner?.Dispose();
}
