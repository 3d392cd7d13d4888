namespace Tavitrack.Engines;

/// <summary>
/// An engine that stands for another and passes every frame to it, reporting several hands when that one does; with
/// none to pass to it answers no hand. Which one it passes to changes only between frames, on the thread that
/// processes them.
/// </summary>
public abstract class ForwardingEngine : IHandsEngine, IImageOnlyEngine
{
    /// <summary>The engine the frames go to; null answers no hand.</summary>
    protected ITrackingEngine? Inner { get; set; }

    public abstract string Name { get; }

    public virtual void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        if (Inner is { } inner)
        {
            inner.ProcessFrame(frame, width, height, ref session, ref hand);
            return;
        }

        HandInfo.SetNoHand(ref hand);
    }

    public virtual int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        if (Inner is { } inner)
        {
            return IHandsEngine.ProcessHands(inner, frame, width, height, ref session, hands);
        }

        if (hands.IsEmpty)
        {
            return 0;
        }

        HandInfo.SetNoHand(ref hands[0]);
        return 1;
    }

    public virtual bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand) =>
        Inner is IImageOnlyEngine inner && inner.TryAnswerAgain(width, height, session, ref hand);

    public virtual bool TryAnswerAgain(int width, int height, in Session session, Span<HandInfo> hands, out int count)
    {
        count = 0;
        return Inner is IImageOnlyEngine inner && inner.TryAnswerAgain(width, height, session, hands, out count);
    }

    public abstract void Dispose();
}
