using App.Cli;
using Tavitrack.Engines;
using Tavitrack.Simulated;

/// <summary>
/// Which engine the in-process library runs. An engine named with --engine stays; auto follows the camera in use: the
/// simulated hand on the synthetic camera, real tracking on a webcam, a video or a photo. Each engine is made the
/// first time it is needed (real tracking as at start: its models loaded, or fetched in the background once the
/// privacy notice is approved) and kept for later switches. Owns the model fetch; the library owns the engines.
/// </summary>
internal sealed class EngineChoice : IDisposable
{
    private readonly string? _choice;
    private readonly SimulatedHand _hand;
    private readonly SimulatedHand _second;
    private readonly Func<(ITrackingEngine Engine, ModelFetch? Fetch)> _startVision;
    private readonly ILog _log;
    private SelectingEngine? _selector;
    private ITrackingEngine? _simulated;
    private ITrackingEngine? _vision;

    /// <param name="choice">the --engine choice; null or auto follows the camera</param>
    /// <param name="startVision">makes real tracking, with the fetch that brings its models when they are missing</param>
    public EngineChoice(string? choice, SimulatedHand hand, SimulatedHand second, Func<(ITrackingEngine Engine, ModelFetch? Fetch)> startVision, ILog log)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(second);
        ArgumentNullException.ThrowIfNull(startVision);
        ArgumentNullException.ThrowIfNull(log);
        _choice = choice;
        _hand = hand;
        _second = second;
        _startVision = startVision;
        _log = log;
    }

    /// <summary>The engine that runs (<see cref="EngineNames"/>, never auto); set by <see cref="Start"/>.</summary>
    public string Resolved { get; private set; } = EngineNames.None;

    /// <summary>True when the engine follows the camera: auto, and the in-process library runs our engines.</summary>
    public bool Follows => _selector is not null && (_choice is null or EngineNames.Auto);

    /// <summary>True while the simulated engine reports the hand.</summary>
    public bool SimulatedRuns => _selector is not null && Resolved == EngineNames.Simulated;

    /// <summary>Brings the hand models in the background; made with real tracking when they were missing, else null.</summary>
    public ModelFetch? Fetch { get; private set; }

    /// <summary>Why real tracking could not start, or null.</summary>
    public string? VisionFailure { get; private set; }

    /// <summary>Auto means the simulated hand when the synthetic camera is the one in use, real tracking otherwise.</summary>
    public static string Resolve(string? choice, bool syntheticCamera) =>
        choice is null or EngineNames.Auto ? (syntheticCamera ? EngineNames.Simulated : EngineNames.Vision) : choice;

    /// <summary>The engine for the library to hold, as the camera the app starts on decides; called once.</summary>
    public ITrackingEngine Start(bool syntheticCamera)
    {
        Resolved = Resolve(_choice, syntheticCamera);
        _selector = new SelectingEngine(EngineFor(Resolved));
        return _selector;
    }

    /// <summary>
    /// Main thread, between library calls: the engine for the camera in use from the next frame on. True when another
    /// engine now runs.
    /// </summary>
    public bool Follow(bool syntheticCamera, string camera)
    {
        if (!Follows)
        {
            return false;
        }

        var wanted = Resolve(_choice, syntheticCamera);
        if (wanted == Resolved)
        {
            return false;
        }

        Resolved = wanted;
        _selector!.Use(EngineFor(wanted));
        _log.Info("Tracking engine: {0}, for the camera {1}", _selector.Name, camera);
        return true;
    }

    private ITrackingEngine EngineFor(string resolved) => resolved switch
    {
        EngineNames.Simulated => _simulated ??= new SimulatedEngine(_hand, _second),
        EngineNames.Vision => _vision ??= CreateEngine(resolved, _hand, StartVision, _log, reason => VisionFailure = reason, _second),
        _ => CreateEngine(resolved, _hand, null, _log, second: _second),
    };

    private ITrackingEngine StartVision()
    {
        var (engine, fetch) = _startVision();
        Fetch = fetch;
        return engine;
    }

    /// <summary>
    /// Makes the engine; real tracking that cannot start (no models, or none given) reports no hand, with one line
    /// saying why and how to see the simulated hand instead.
    /// </summary>
    /// <param name="second">the second simulated hand; a hidden one when left out</param>
    public static ITrackingEngine CreateEngine(string resolved, SimulatedHand hand, Func<ITrackingEngine>? vision, ILog log,
        Action<string>? visionFailed = null, SimulatedHand? second = null)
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
                return new SimulatedEngine(hand, second);
        }
    }

    public void Dispose() => Fetch?.Dispose();
}
