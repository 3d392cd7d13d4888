using Engine;
using Engine.Rendering;
using Tavitrack;
using Tavitrack.Engines;
using Tavitrack.Simulated;
using Tavitrack.Vision;

/// <summary>
/// The composition root: builds the scene top to bottom in the order its objects are created. The orientation
/// utility comes before the camera input, and both before the tracking manager, so every creation step has run
/// before the camera announces its first frame.
/// </summary>
public static class MainScene
{
    /// <param name="library">The library to track with; null picks one from the configuration (tests pass a scripted one).</param>
    public static void Build(Scene scene, AppConfig config, ITaviTrackLibrary? library = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);

        scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
        scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        var hand = new SimulatedHand();
        var synthetic = SimulationSetup.SyntheticCameraFirst(scene.Services.Cameras);
        var engine = TrackingEngineChoice.Resolve(config.Engine, synthetic);
        if (synthetic || engine == TrackingEngineChoice.Simulated)
        {
            SimulationSetup.Build(scene, hand, config.TimelinePath);
        }

        scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        string? visionFailure = null;
        var chosen = library ?? CreateLibrary(scene.Log, config, engine, hand, () => scene.Services.Clock.Seconds, reason => visionFailure = reason);
        var manager = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(chosen));
        if (config.RecordPath is { } record)
        {
            manager.SceneObject.AddComponent(new FrameRecorder(record));
        }

        StatusCanvas.Build(scene);
        BackgroundLayer.Build(scene);
        SkeletonModels.Build(scene);
        GizmoCanvas.Build(scene);
        ExampleScene.Build(scene, config);
        EngineNotice.Build(scene, TrackingEngineChoice.Notice(chosen, engine, synthetic, visionFailure));

        // Before onboarding: the start-up flow marks the menu's icons while it is being created.
        MenuScene.Build(scene);
        OnboardingScene.Build(scene, config);
    }

    /// <summary>The native library when one is named or installed beside the app, else ours.</summary>
    /// <param name="visionFailed">Told why, when real tracking was asked for and could not start.</param>
    public static ITaviTrackLibrary CreateLibrary(ILog log, AppConfig config, string engine = TrackingEngineChoice.None,
        SimulatedHand? hand = null, Func<double>? clock = null, Action<string>? visionFailed = null) =>
        TaviTrackLibraryFactory.Create(
            config.LibraryPath,
            () => TrackingEngineChoice.Create(engine, hand ?? new SimulatedHand(), () => CreateVision(log, clock), log, visionFailed),
            line => log.Info(line),
            warn: line => log.Warning(line));

    // The first run that needs the models fetches them, saying what it does line by line.
    private static ITrackingEngine CreateVision(ILog log, Func<double>? clock) =>
        VisionEngine.TryCreate(out var reason, fetchIfMissing: true, progress: line => log.Info(line), clock: clock,
            log: line => log.Warning(line))
        ?? throw new InvalidOperationException(reason);
}
