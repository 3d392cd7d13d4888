using Engine;
using Tavitrack;
using Tavitrack.Engines;
using Tavitrack.Simulated;

/// <summary>Which engine our built-in library runs, as --engine names it.</summary>
public static class TrackingEngineChoice
{
    public const string Auto = "auto";
    public const string Simulated = "sim";
    public const string Vision = "vision";
    public const string None = "none";

    public static readonly string[] Names = [Auto, Simulated, Vision, None];

    /// <summary>Auto means the simulated hand when the synthetic camera is the one in use, real tracking otherwise.</summary>
    public static string Resolve(string? choice, bool syntheticCamera) =>
        choice is null or Auto ? (syntheticCamera ? Simulated : Vision) : choice;

    /// <summary>
    /// Makes the engine; real tracking that cannot start (no models, or none given) reports no hand, with one line
    /// saying why and how to see the simulated hand instead.
    /// </summary>
    public static ITrackingEngine Create(string resolved, SimulatedHand hand, Func<ITrackingEngine>? vision, ILog log,
        Action<string>? visionFailed = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(log);
        switch (resolved)
        {
            case None:
                return new NoHandEngine();
            case Vision when vision is not null:
                try
                {
                    return vision();
                }
                catch (Exception e)
                {
                    log.Warning("Real tracking could not start ({0}); reporting no hand. --simulate shows the simulated hand", e.Message);
                    visionFailed?.Invoke(e.Message);
                    return new NoHandEngine();
                }

            case Vision:
                log.Warning("Real tracking is not available; reporting no hand. --simulate shows the simulated hand");
                visionFailed?.Invoke("it is not available");
                return new NoHandEngine();
            default:
                return new SimulatedEngine(hand);
        }
    }

    /// <summary>One sentence for the user: which engine runs, and why.</summary>
    public static string Notice(ITaviTrackLibrary library, string resolved, bool syntheticCamera, string? visionFailure)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (library is not InProcessTaviTrackLibrary)
        {
            return $"Tracking with the native library {library.Name}";
        }

        return resolved switch
        {
            None => "No tracking: --engine none reports no hand",
            Vision when visionFailure is not null =>
                $"No hand is tracked: real tracking could not start ({visionFailure}). --simulate shows the simulated hand",
            Vision => "Real hand tracking on the camera image",
            _ when syntheticCamera =>
                "Simulated hand on the synthetic camera, playing a demo. Move the mouse to take it; F1 lists its keys",
            _ => "Simulated hand over the camera image (--engine sim). Move the mouse to take it; F1 lists its keys",
        };
    }
}
