namespace Tavitrack.Engines;

/// <summary>One way of turning a camera frame into a hand result, behind the in-process library.</summary>
public interface ITrackingEngine : IDisposable
{
    public string Name { get; }

    /// <summary>Overwrites the whole <paramref name="hand"/>; may write <see cref="Session.flag"/>.</summary>
    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand);
}
