/*
 * Stateless engine that ignores the frame and session; TaviTrackLibraryFactory falls back to it
 * when creating the requested engine throws.
 */
namespace Tavitrack.Engines;

/// <summary>Answers every frame with no hand.</summary>
public sealed class NoHandEngine : ITrackingEngine
{
    public string Name => "NoHand";

    public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) =>
        HandInfo.SetNoHand(ref hand);

    public void Dispose()
    {
    }
}
