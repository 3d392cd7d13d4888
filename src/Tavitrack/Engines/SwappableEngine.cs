namespace Tavitrack.Engines;

/// <summary>
/// An engine that starts before the one it stands for can (real tracking whose models are still on their way):
/// it answers no hand until an engine is swapped in, then passes every frame to it. The swap happens between
/// frames, on the thread that processes them.
/// </summary>
/// <param name="waitingName">the name until an engine is swapped in, for the log and the library's name</param>
public sealed class SwappableEngine(string waitingName) : ForwardingEngine
{
    public override string Name => Inner?.Name ?? waitingName;

    /// <summary>Takes <paramref name="engine"/> in, and owns it; the one it replaces is disposed.</summary>
    public void Swap(ITrackingEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Inner?.Dispose();
        Inner = engine;
    }

    public override void Dispose() => Inner?.Dispose();
}
