using App.Startup;
using Engine.Rendering;

/// <summary>
/// Builds the scene top to bottom in the order its objects are created, from the parts the start-up made. The
/// orientation utility comes before the camera input, and both before the tracking manager, so every creation step
/// has run before the camera announces its first frame.
/// </summary>
public static class MainScene
{
    /// <param name="tracking">The library to track with, the engine choice, the simulated hand and the engine notice.</param>
    internal static void Build(Scene scene, AppConfig config, TrackingSetup tracking)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(tracking);

        scene.CreateObject("Main Camera").AddComponent<SceneCamera>();
        scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        // The simulated hand is always at hand: any run can switch to the synthetic camera, which draws it.
        var timeline = config.TimelinePath is { } path ? SimulationScene.LoadTimeline(path, scene.Log) : null;
        var driver = SimulationScene.Build(scene, tracking.Hand, timeline, tracking.SecondHand).SceneObject;
        tracking.Notice.Timeline = timeline is null ? null : config.TimelinePath;
        driver.SetActive(EngineFollower.HandInScene(TrackingNotice.SyntheticCameraFirst(scene.Services.Cameras), tracking.Choice));

        // Before the camera input: the engine follows a new camera before the library sees its first image.
        var follower = scene.CreateObject(EngineFollower.ObjectName).AddComponent(new EngineFollower(tracking.Choice) { simulatedHand = driver });
        var cameraInput = scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        follower.cameraInput = cameraInput;
        var manager = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(tracking.Library));
        if (config.RecordPath is { } record)
        {
            manager.SceneObject.AddComponent(new FrameRecorder(record));
        }

        StatusCanvas.Build(scene);
        BackgroundLayer.Build(scene);
        SkeletonModels.Build(scene);
        SkeletonModels.Build(scene, handEntry: 1);
        GizmoCanvas.Build(scene);
        ExampleScene.Build(scene, config);
        // The status object first: its start names the camera that really plays before the notice shows it.
        var status = scene.CreateObject(TrackingStatus.ObjectName).AddComponent(new TrackingStatus(tracking.Notice, tracking.Choice) { follower = follower });
        var notice = status.notice = EngineNotice.Build(scene, tracking.Notice.Text);
        var (help, _) = KeysCanvas.Build(scene, simulatedHand: driver, cameraInput);

        // Before onboarding: the start-up flow marks the menu's icons while it is being created.
        help.menu = MenuScene.Build(scene).IconsMenu;
        var onboarding = OnboardingScene.Build(scene, config, simulatedHand: driver);
        notice.waitWhileShown = OnboardingScene.Dialogs(onboarding);
    }
}
