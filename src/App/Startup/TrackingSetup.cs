using App.Cli;
using Engine.Cameras;
using Tavitrack.Engines;
using Tavitrack.Simulated;

namespace App.Startup;

/// <summary>
/// Which tracking library and engine run, as the command line and the cameras on offer decide (--engine names the
/// choice), and it makes what follows them while the app runs (the model fetch, the engine notice), whose work lives
/// in tracking/. Owns the library and the fetch: disposing stops the fetch and closes the models or the native handle.
/// </summary>
internal sealed class TrackingSetup : IDisposable
{
    private TrackingSetup(ITaviTrackLibrary library, SimulatedHand? hand, ModelFetch? fetch, TrackingNotice notice)
    {
        Library = library;
        Hand = hand;
        Fetch = fetch;
        Notice = notice;
    }

    public ITaviTrackLibrary Library { get; }

    /// <summary>The simulated hand when it is in the scene (on the synthetic camera, or with --engine sim); else null.</summary>
    public SimulatedHand? Hand { get; }

    /// <summary>Brings the hand models in the background when real tracking has none yet; else null.</summary>
    public ModelFetch? Fetch { get; }

    /// <summary>The sentence that tells the user which engine runs and why.</summary>
    public TrackingNotice Notice { get; }

    /// <summary>
    /// Decides the engine and makes the library. On the synthetic camera the simulated hand is drawn into its frames.
    /// Real tracking without its models starts at once with no hand and brings them in the background.
    /// </summary>
    public static TrackingSetup Create(AppConfig config, DesktopCameraService cameras, ILog log, IClock clock,
        FetcherFactory? fetcher = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        var synthetic = TrackingNotice.SyntheticCameraFirst(cameras);
        var engine = Resolve(config.Engine, synthetic);
        SimulatedHand? hand = null;
        if (synthetic || engine == EngineNames.Simulated)
        {
            hand = new SimulatedHand();
            cameras.SyntheticPainter = SyntheticHandPainter.For(hand);
        }

        string? visionFailure = null;
        ModelFetch? fetch = null;
        var library = TaviTrackLibraryFactory.Create(
            config.LibraryPath,
            () => CreateEngine(engine, hand ?? new SimulatedHand(), () => ModelFetch.StartVision(config, log, clock, fetcher, out fetch), log,
                reason => visionFailure = reason),
            line => log.Info(line),
            warn: line => log.Warning(line));
        return new TrackingSetup(library, hand, fetch, new TrackingNotice(library, engine, visionFailure, cameras, fetch));
    }

    /// <summary>Auto means the simulated hand when the synthetic camera is the one in use, real tracking otherwise.</summary>
    public static string Resolve(string? choice, bool syntheticCamera) =>
        choice is null or EngineNames.Auto ? (syntheticCamera ? EngineNames.Simulated : EngineNames.Vision) : choice;

    /// <summary>
    /// Makes the engine; real tracking that cannot start (no models, or none given) reports no hand, with one line
    /// saying why and how to see the simulated hand instead.
    /// </summary>
    public static ITrackingEngine CreateEngine(string resolved, SimulatedHand hand, Func<ITrackingEngine>? vision, ILog log,
        Action<string>? visionFailed = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(log);
        switch (resolved)
        {
            case EngineNames.None:
                return new NoHandEngine();
            case EngineNames.Vision when vision is not null:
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

            case EngineNames.Vision:
                log.Warning("Real tracking is not available; reporting no hand. --simulate shows the simulated hand");
                visionFailed?.Invoke("it is not available");
                return new NoHandEngine();
            default:
                return new SimulatedEngine(hand);
        }
    }

    public void Dispose()
    {
        Fetch?.Dispose();
        Library.Dispose();
    }
}
