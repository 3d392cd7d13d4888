namespace Tavitrack.Engines;

/// <summary>An engine that reports several hands in a frame, each in the entry it keeps while it stays in view.</summary>
public interface IHandsEngine : ITrackingEngine
{
    /// <summary>
    /// Overwrites entries from 0 up to the count it returns (at least 1 for a non-empty <paramref name="hands"/>),
    /// reporting no more hands than <paramref name="hands"/> holds; entry 0 alone is what ProcessFrame reports when
    /// one entry is asked for. May write <see cref="Session.flag"/>.
    /// </summary>
    public int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands);

    /// <summary>
    /// Asks any engine for <paramref name="hands"/>.Length entries: an engine of several hands writes its own and
    /// says how many, any other writes entry 0 alone, a count of 1. Asked for none, none is written.
    /// </summary>
    public static int ProcessHands(ITrackingEngine engine, ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        if (hands.IsEmpty)
        {
            return 0;
        }

        if (engine is IHandsEngine several)
        {
            return several.ProcessFrameHands(frame, width, height, ref session, hands);
        }

        engine.ProcessFrame(frame, width, height, ref session, ref hands[0]);
        return 1;
    }
}
