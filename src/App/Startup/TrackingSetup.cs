using Engine.Cameras;
using Tavitrack.Simulated;

namespace App.Startup;

/// <summary>
/// Which tracking library runs and which engine it starts with, as the command line and the cameras on offer decide
/// (--engine names the choice), and it makes what follows them while the app runs (the engine choice that follows the
/// camera, the engine notice), whose work lives in tracking/. Owns the library and the choice: disposing stops the
/// model fetch and closes the models or the native handle.
/// </summary>
internal sealed class TrackingSetup : IDisposable
{
    private TrackingSetup(ITaviTrackLibrary library, SimulatedHand hand, SimulatedHand secondHand, EngineChoice choice, TrackingNotice notice)
    {
        Library = library;
        Hand = hand;
        SecondHand = secondHand;
        Choice = choice;
        Notice = notice;
    }

    public ITaviTrackLibrary Library { get; }

    /// <summary>The simulated hand, drawn into the synthetic camera's frames and reported by the simulated engine.</summary>
    public SimulatedHand Hand { get; }

    /// <summary>The second simulated hand, out of view until the demo, a timeline or its key brings it in.</summary>
    public SimulatedHand SecondHand { get; }

    /// <summary>The engine of the in-process library, as it follows the camera in use.</summary>
    public EngineChoice Choice { get; }

    /// <summary>Brings the hand models in the background once real tracking has needed them and found none; else null.</summary>
    public ModelFetch? Fetch => Choice.Fetch;

    /// <summary>The sentence that tells the user which engine runs and why.</summary>
    public TrackingNotice Notice { get; }

    /// <summary>
    /// Decides the engine to start with and makes the library. The simulated hand is drawn into the synthetic camera's
    /// frames, which any run can switch to. Real tracking without its models starts at once with no hand and brings
    /// them in the background.
    /// </summary>
    public static TrackingSetup Create(AppConfig config, DesktopCameraService cameras, ILog log, IClock clock,
        FetcherFactory? fetcher = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        var hand = new SimulatedHand();
        var second = new SimulatedHand { Pose = HandPose.SecondHidden };
        cameras.SyntheticPainter = SyntheticHandPainter.For(hand, second);
        var choice = new EngineChoice(config.Engine, hand, second, () =>
        {
            var engine = ModelFetch.StartVision(config, log, clock, fetcher, out var fetch);
            return (engine, fetch);
        }, log);
        var library = TaviTrackLibraryFactory.Create(
            config.LibraryPath,
            () => choice.Start(TrackingNotice.SyntheticCameraFirst(cameras)),
            line => log.Info(line),
            warn: line => log.Warning(line));
        return new TrackingSetup(library, hand, second, choice, new TrackingNotice(library, choice, cameras));
    }

    public void Dispose()
    {
        Choice.Dispose();
        Library.Dispose();
    }
}
