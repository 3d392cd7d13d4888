using App.Cli;
using App.Tests.EndToEnd;
using Tavitrack.Engines;
using Tavitrack.Simulated;

namespace App.Tests.Tracking;

/// <summary>
/// Under --engine auto the engine follows the camera picked in the window (Tab, a dropped file): real tracking on a
/// video or photo, made the first time and kept, the simulated hand on the synthetic camera; a named engine stays.
/// </summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class EngineFollowerTests : IDisposable
{
    private const string Simulated =
        "Simulated hand on the synthetic camera, playing a demo. Move the mouse to take it, S brings in a second hand; F1 lists its keys";

    private const string Real = "Real hand tracking on the camera image, up to two hands (Two hands in the menu)";

    private const string Waiting =
        "No hand yet: real tracking needs the hand models, which are fetched once, after you approve the privacy notice";

    private static readonly string Photo = TestData.File("hands", "two_open_hands_back.jpg");

    private readonly string _folder = Directory.CreateTempSubdirectory("engine-follows-").FullName;

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Approved() => File.WriteAllText(SettingsPath, "{\"Policy\": 1, \"Instructions\": 1}");

    private static void Drop(HeadlessApp app, string file)
    {
        ((ScriptedInput)app.Scene.Services.Input).DropFile(file);
        Switched(app);
    }

    // The rig offers the synthetic camera and the files dropped before it: Tab goes from one to the other.
    private static void Tab(HeadlessApp app)
    {
        ((ScriptedInput)app.Scene.Services.Input).TapKey(CameraPicker.NextKey);
        Switched(app);
    }

    // The new camera plays from its first image on; the frame after, the engine follows it.
    private static void Switched(HeadlessApp app)
    {
        var picker = app.Scene.FindComponent<CameraPicker>()!;
        app.Frames(1);
        app.FramesUntil(() => picker.Pending is null, _ => false, limit: 60);
        app.Frames(1);
    }

    private static SelectingEngine Engine(HeadlessApp app) => (SelectingEngine)((InProcessTaviTrackLibrary)app.Tracking.Library).Engine;

    // The simulated hand's driver runs and its keys are listed in the F1 help.
    private static bool HandInScene(HeadlessApp app)
    {
        var driver = app.Scene.FindComponent<SimulatedHandDriver>(includeInactive: true)!.SceneObject.ActiveSelf;
        Assert.Equal(driver, app.Scene.FindComponent<KeyHelp>()!.ListsHandKeys);
        return driver;
    }

    private static HandInfo Entry(int i) => TaviTrackManager.Instance!.Hand_infos[i].hand_info;

    [VideoTrackingFact]
    public void A_dropped_video_is_tracked_for_real_and_the_synthetic_camera_brings_both_simulated_hands_back()
    {
        Approved();
        using var app = new HeadlessApp(SettingsPath, configure: c => c with { ModelFolder = TestModels.Folder });
        app.Frames(2);
        Assert.Equal(("in-process, engine Simulated", Simulated, true), (app.Tracking.Library.Name, app.Notice, HandInScene(app)));

        Drop(app, TestData.HandsVideo);
        Assert.Equal(("in-process, engine Vision", Real, false), (app.Tracking.Library.Name, app.Notice, HandInScene(app)));
        Assert.Contains("Tracking: " + Real, app.Log.Lines.Select(l => l.Text));
        // The simulated hand is out of view (the rig hides it): a hand found is the video's.
        app.FramesUntil(() => Entry(0).gesture_info.tavi_class != (int)TaviClass.NO_HAND, _ => false, limit: 120);
        var vision = Engine(app).Selected;

        Tab(app);
        app.Hand.Pose = HandPose.Default;
        app.SecondHand.Pose = HandPose.SecondDefault;
        app.Frames(2);
        Assert.Equal(("in-process, engine Simulated", Simulated, true), (app.Tracking.Library.Name, app.Notice, HandInScene(app)));
        Assert.Equal(Engine(app).Held[0], Engine(app).Selected);
        Assert.All([Entry(0), Entry(1)], hand => Assert.NotEqual((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class));

        // Once made, real tracking is kept: the video again does not load the models anew.
        Tab(app);
        Assert.Equal(("in-process, engine Vision", Real), (app.Tracking.Library.Name, app.Notice));
        Assert.Same(vision, Engine(app).Selected);
        Assert.Equal(2, Engine(app).Held.Count);
    }

    [Fact]
    public void Real_tracking_first_needed_without_its_models_waits_for_approval_and_the_synthetic_camera_needs_no_models()
    {
        // A first start: the privacy notice is not approved yet, and the rig's model folder is empty.
        using var app = new HeadlessApp(SettingsPath);
        var notice = app.Scene.Find(EngineNotice.CanvasName)!.GetComponent<EngineNotice>()!;
        app.Frames(2);
        Assert.Equal((Simulated, false), (app.Notice, notice.hold));
        Assert.Null(app.Tracking.Fetch);

        Drop(app, Photo);
        Assert.Equal(("in-process, engine Vision (waiting for the hand models)", Waiting, true),
            (app.Tracking.Library.Name, app.Notice, notice.hold));
        Assert.Equal(ModelFetch.Stage.WaitingForApproval, app.Tracking.Fetch!.Now);
        Assert.Equal((int)TaviClass.NO_HAND, Entry(0).gesture_info.tavi_class);

        Tab(app);
        Assert.Equal(("in-process, engine Simulated", Simulated, false), (app.Tracking.Library.Name, app.Notice, notice.hold));
        // The fetch made for the photo is kept for the next real camera, still waiting.
        var fetch = app.Tracking.Fetch;
        Tab(app);
        Assert.Equal((Waiting, ModelFetch.Stage.WaitingForApproval), (app.Notice, fetch.Now));
        Assert.Same(fetch, app.Tracking.Fetch);
    }

    [Fact]
    public void The_tutorials_key_hints_and_the_key_help_name_the_hands_keys_only_while_it_is_in_the_scene()
    {
        using var app = new HeadlessApp(SettingsPath);
        var hint = app.Scene.FindComponent<LessonKeyHint>(includeInactive: true)!;
        app.Frames(2);
        app.Click("ApproveButton");
        app.Click("ContinueButton");
        app.Frames(1);
        Assert.Equal((LessonKeyHint.TakeHand, true), (hint.Current, HandInScene(app)));

        Drop(app, Photo);
        Assert.Equal((string.Empty, false), (hint.Current, HandInScene(app)));

        Tab(app);
        Assert.Equal((LessonKeyHint.TakeHand, true), (hint.Current, HandInScene(app)));
    }

    public static TheoryData<string, string, bool> NamedEngines => new()
    {
        // --engine, the library's engine throughout, the simulated hand in the scene on the photo
        { EngineNames.Simulated, "in-process, engine Simulated", true },
        { EngineNames.Vision, "in-process, engine Vision (waiting for the hand models)", false },
        { EngineNames.None, "in-process, engine NoHand", false },
    };

    [Theory]
    [MemberData(nameof(NamedEngines))]
    public void A_named_engine_stays_whatever_the_camera(string engine, string library, bool handOnPhoto)
    {
        Approved();
        using var app = new HeadlessApp(SettingsPath, configure: c => c with { Engine = engine });
        app.Frames(2);
        Assert.Equal((library, true), (app.Tracking.Library.Name, HandInScene(app)));

        Drop(app, Photo);
        Assert.Equal((library, handOnPhoto), (app.Tracking.Library.Name, HandInScene(app)));

        // Back on the synthetic camera the simulated hand is drawn again, whatever tracks it.
        Tab(app);
        Assert.Equal((library, true), (app.Tracking.Library.Name, HandInScene(app)));
        Assert.Single(Engine(app).Held);
        Assert.DoesNotContain(app.Log.Lines, l => l.Text.StartsWith("Tracking engine: ", StringComparison.Ordinal));
    }
}

/// <summary>A fact that tracks a video for real; skipped without ffmpeg or the hand models.</summary>
public sealed class VideoTrackingFactAttribute : FactAttribute
{
    public VideoTrackingFactAttribute() => Skip = TestData.FfmpegSkipReason ?? new ModelsPresentFactAttribute().Skip;
}
