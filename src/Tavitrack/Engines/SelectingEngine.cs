namespace Tavitrack.Engines;

/// <summary>
/// Holds several engines and passes every frame to the one it was last told to use; the caller picks between frames
/// (the application, as its camera changes). An engine set aside keeps its state and is used again when it is picked
/// again, never made anew. Owns every engine it was given and disposes each once.
/// </summary>
public sealed class SelectingEngine : ForwardingEngine
{
    private readonly List<ITrackingEngine> _held = [];

    // Set by a pick until the picked engine has seen a frame: its last answer was for another moment, not this image.
    private bool _picked;

    public SelectingEngine(ITrackingEngine first) => Use(first);

    /// <summary>The engine the frames go to.</summary>
    public ITrackingEngine Selected => Inner!;

    public override string Name => Selected.Name;

    /// <summary>The engines held, in the order they were first used.</summary>
    public IReadOnlyList<ITrackingEngine> Held => _held;

    /// <summary>From the next frame on, the frames go to <paramref name="engine"/>; held (and owned) from now on.</summary>
    public void Use(ITrackingEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!_held.Contains(engine))
        {
            _held.Add(engine);
        }

        _picked = _picked || !ReferenceEquals(engine, Inner);
        Inner = engine;
    }

    public override void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        _picked = false;
        base.ProcessFrame(frame, width, height, ref session, ref hand);
    }

    public override int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
    {
        _picked = false;
        return base.ProcessFrameHands(frame, width, height, ref session, hands);
    }

    public override bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand) =>
        !_picked && base.TryAnswerAgain(width, height, session, ref hand);

    public override bool TryAnswerAgain(int width, int height, in Session session, Span<HandInfo> hands, out int count)
    {
        count = 0;
        return !_picked && base.TryAnswerAgain(width, height, session, hands, out count);
    }

    public override void Dispose()
    {
        foreach (var engine in _held)
        {
            engine.Dispose();
        }

        _held.Clear();
    }
}
