using System.Runtime.InteropServices;
using App.Cli;
using Engine.Cameras;
using Tavitrack.Engines;
using Tavitrack.Simulated;
using Tavitrack.Vision;

namespace App.Startup;

/// <summary>
/// Which tracking library and engine run, as the command line and the cameras on offer decide (--engine names the
/// choice), and the sentence that tells the user why. Owns the library: disposing it closes the models or the native handle.
/// </summary>
internal sealed class TrackingSetup : IDisposable
{
    public const string Auto = "auto";
    public const string Simulated = "sim";
    public const string Vision = "vision";
    public const string None = "none";

    public static readonly string[] Names = [Auto, Simulated, Vision, None];

    private TrackingSetup(ITaviTrackLibrary library, SimulatedHand? hand, string notice)
    {
        Library = library;
        Hand = hand;
        Notice = notice;
    }

    public ITaviTrackLibrary Library { get; }

    /// <summary>The simulated hand when it is in the scene (on the synthetic camera, or with --engine sim); else null.</summary>
    public SimulatedHand? Hand { get; }

    /// <summary>One sentence for the user: which engine runs, and why.</summary>
    public string Notice { get; }

    /// <summary>
    /// Decides the engine and makes the library. On the synthetic camera the simulated hand is drawn into its frames.
    /// </summary>
    public static TrackingSetup Create(AppConfig config, DesktopCameraService cameras, ILog log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        var synthetic = SyntheticCameraFirst(cameras);
        var engine = Resolve(config.Engine, synthetic);
        SimulatedHand? hand = null;
        if (synthetic || engine == Simulated)
        {
            hand = new SimulatedHand();
            cameras.SyntheticPainter = Painter(hand);
        }

        string? visionFailure = null;
        var library = TaviTrackLibraryFactory.Create(
            config.LibraryPath,
            () => CreateEngine(engine, hand ?? new SimulatedHand(), () => CreateVision(config, log, clock), log, reason => visionFailure = reason),
            line => log.Info(line),
            warn: line => log.Warning(line));
        return new TrackingSetup(library, hand, NoticeFor(library, engine, synthetic, visionFailure));
    }

    /// <summary>Auto means the simulated hand when the synthetic camera is the one in use, real tracking otherwise.</summary>
    public static string Resolve(string? choice, bool syntheticCamera) =>
        choice is null or Auto ? (syntheticCamera ? Simulated : Vision) : choice;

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
    public static string NoticeFor(ITaviTrackLibrary library, string resolved, bool syntheticCamera, string? visionFailure)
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

    /// <summary>True when the first camera on offer is the synthetic one (no webcam or video, or --simulate).</summary>
    public static bool SyntheticCameraFirst(ICameraService cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        return cameras.Devices.Count == 0 || cameras.Devices[0].Name == SyntheticCameraDevice.DefaultName;
    }

    /// <summary>Draws the hand into a synthetic frame and tells the engine which pose that frame shows.</summary>
    public static SyntheticFramePainter Painter(SimulatedHand hand)
    {
        var painter = new HandPainter();
        return (pixels, width, height, _) =>
        {
            var pose = hand.Pose;
            painter.Draw(MemoryMarshal.Cast<Rgba32, Tavitrack.Records.Rgba32>(pixels), width, height, pose);
            hand.MarkDrawn(pose);
        };
    }

    public void Dispose() => Library.Dispose();

    // The first run that needs the models fetches them, saying what it does line by line.
    private static ITrackingEngine CreateVision(AppConfig config, ILog log, IClock clock) =>
        VisionEngine.TryCreate(out var reason, config.ModelFolder, fetchIfMissing: true, progress: line => log.Info(line),
            clock: () => clock.Seconds, log: line => log.Warning(line), fetchCommand: AppPaths.FetchCommand,
            fetcher: AppPaths.ModelFetcher())
        ?? throw new InvalidOperationException(reason);
}
