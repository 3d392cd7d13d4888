using System.Runtime.InteropServices;
using App.Cli;
using Engine.Cameras;
using Tavitrack.Engines;
using Tavitrack.Simulated;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Pipeline;

namespace App.Startup;

/// <summary>
/// Which tracking library and engine run, as the command line and the cameras on offer decide (--engine names the
/// choice), and the sentence that tells the user why. Owns the library: disposing it closes the models or the native handle.
/// </summary>
internal sealed partial class TrackingSetup : IDisposable
{
    public const string Auto = "auto";
    public const string Simulated = "sim";
    public const string Vision = "vision";
    public const string None = "none";

    public static readonly string[] Names = [Auto, Simulated, Vision, None];

    private readonly DesktopCameraService _cameras;
    private readonly string _resolved;
    private readonly string? _visionFailure;
    private ModelFetch.Stage? _stage;
    private int _passedOver = -1;
    private ICameraDevice? _inUse;

    private TrackingSetup(ITaviTrackLibrary library, SimulatedHand? hand, DesktopCameraService cameras, string resolved,
        string? visionFailure, ModelFetch? fetch)
    {
        Library = library;
        Hand = hand;
        _cameras = cameras;
        _resolved = resolved;
        _visionFailure = visionFailure;
        Fetch = fetch;
        Notice = Describe();
    }

    public ITaviTrackLibrary Library { get; }

    /// <summary>The simulated hand when it is in the scene (on the synthetic camera, or with --engine sim); else null.</summary>
    public SimulatedHand? Hand { get; }

    /// <summary>Brings the hand models in the background when real tracking has none yet; else null.</summary>
    public ModelFetch? Fetch { get; }

    /// <summary>The timeline file the simulated hand plays, once the scene has accepted it; null plays the demo.</summary>
    public string? Timeline
    {
        get;
        set
        {
            field = value;
            Notice = Describe();
        }
    }

    /// <summary>One sentence for the user: which engine runs, on which camera, and why.</summary>
    public string Notice { get; private set; }

    /// <summary>True while the sentence tells of something under way (the models on their way): it stays on screen.</summary>
    public bool NoticeHolds => _stage is ModelFetch.Stage.WaitingForApproval or ModelFetch.Stage.Fetching or ModelFetch.Stage.Loading;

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

        var synthetic = SyntheticCameraFirst(cameras);
        var engine = Resolve(config.Engine, synthetic);
        SimulatedHand? hand = null;
        if (synthetic || engine == Simulated)
        {
            hand = new SimulatedHand();
            cameras.SyntheticPainter = Painter(hand);
        }

        string? visionFailure = null;
        ModelFetch? fetch = null;
        var library = TaviTrackLibraryFactory.Create(
            config.LibraryPath,
            () => CreateEngine(engine, hand ?? new SimulatedHand(), () => CreateVision(config, log, clock, fetcher, out fetch), log,
                reason => visionFailure = reason),
            line => log.Info(line),
            warn: line => log.Warning(line));
        return new TrackingSetup(library, hand, cameras, engine, visionFailure, fetch);
    }

    /// <summary>
    /// Main thread, once a frame, between library calls: follows the camera that really plays and the models on
    /// their way (swapping real tracking in when they are ready), and says how the notice changed.
    /// </summary>
    /// <param name="approved">whether the privacy notice is approved: the models are fetched only then</param>
    public NoticeChange Update(bool approved)
    {
        var moved = Fetch?.Update(approved) ?? false;
        var news = Fetch?.Now != _stage || _cameras.PassedOver.Count != _passedOver || !ReferenceEquals(_cameras.InUse, _inUse);
        if (!news && !moved)
        {
            return NoticeChange.None;
        }

        Notice = Describe();
        return news ? NoticeChange.News : NoticeChange.Progress;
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

    public void Dispose()
    {
        Fetch?.Dispose();
        Library.Dispose();
    }

    // With its models at hand real tracking starts now; without, it starts with no hand and the models come in the background.
    private static ITrackingEngine CreateVision(AppConfig config, ILog log, IClock clock, FetcherFactory? fetcher, out ModelFetch? fetch)
    {
        fetch = null;
        if (ModelStore.TryLocate(config.ModelFolder) is null)
        {
            fetch = new ModelFetch(config.ModelFolder, log, () => clock.Seconds, fetcher, config.Threads ?? 0);
            return fetch.Engine;
        }

        return VisionEngine.TryCreate(out var reason, config.ModelFolder, clock: () => clock.Seconds, log: line => log.Warning(line),
            fetchCommand: AppPaths.FetchCommand, threads: config.Threads ?? 0)
            ?? throw new InvalidOperationException(reason);
    }
}

/// <summary>
/// Real tracking that starts before its models are there: reports no hand until the vision engine is handed over,
/// then passes every frame to it. The swap happens on the main thread, between frames.
/// </summary>
internal sealed class DeferredVisionEngine : ITrackingEngine, IImageOnlyEngine
{
    private ITrackingEngine? _vision;

    public string Name => _vision?.Name ?? "Vision (waiting for the hand models)";

    public void Swap(ITrackingEngine vision)
    {
        _vision?.Dispose();
        _vision = vision;
    }

    public void ProcessFrame(ReadOnlySpan<Tavitrack.Records.Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
    {
        if (_vision is { } vision)
        {
            vision.ProcessFrame(frame, width, height, ref session, ref hand);
            return;
        }

        HandInfo.SetNoHand(ref hand);
    }

    public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand) =>
        _vision is IImageOnlyEngine vision && vision.TryAnswerAgain(width, height, session, ref hand);

    public void Dispose() => _vision?.Dispose();
}
