/*
 * Drives the composed app through consent, the tutorial and the main screen by clicking controls,
 * posing the simulated hand and running counted frames. State is read from three places: the
 * scene, the app's in-memory settings and log, and the settings file on disk. The three Pass
 * helpers walk the tutorial and must run in order, since each begins on the card the one before
 * leaves open. HeadlessApp resets the application's static state when disposed, so a test that
 * starts the app twice closes the first before opening the second.
 */
using Tavitrack.Simulated;

namespace App.Tests.EndToEnd;

/// <summary>A user's first and second start, in the headless host with the simulated hand.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class FirstStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("first-start-").FullName;

    /// <summary>
    /// Both starts in a test use this same path, which is how the second one sees what the first
    /// one stored.
    /// </summary>
    private string SettingsPath => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_tutorial_is_passed_with_the_hand_and_a_second_start_opens_the_main_screen_at_once()
    {
        using (var app = new HeadlessApp(SettingsPath))
        {
            app.Frames(2);
            Assert.True(app.IsShown("PrivacyPolicyCanvas"));
            Assert.False(app.IsShown("HowToInstructionCanvas"));
            // Nothing may be written before the user approves the policy.
            Assert.False(File.Exists(SettingsPath));

            app.Click("ApproveButton");
            // No frame runs between the click and this read of the file, so the click itself must
            // have saved the approval.
            Assert.Equal(1, Stored()["Policy"]);
            Assert.False(app.IsShown("PrivacyPolicyCanvas"));
            Assert.Equal("Getting Started", Text(app, "InstructionCardtitle"));

            PassDetection(app);
            PassGestureLesson(app);
            PassHandSide(app);

            Assert.Equal("Ready to go!", Text(app, "InstructionCardtitle"));
            // Reaching the last card is not enough: the tutorial counts as seen only once that
            // card is confirmed.
            Assert.False(Stored().ContainsKey("Instructions"));
            app.Click("ContinueButton");

            Assert.Equal(1, Stored()["Instructions"]);
            AssertMainScreenWithDefaults(app);
            // Detection 3, lesson 6, hand side 4, and the last card's own confirmation.
            Assert.Equal(14, app.Device.Vibrations);
        }

        using (var second = new HeadlessApp(SettingsPath))
        {
            // A single frame is enough here, because neither canvas may show even briefly on a
            // second start.
            second.Frames(1);
            Assert.False(second.IsShown("PrivacyPolicyCanvas"));
            Assert.False(second.IsShown("HowToInstructionCanvas"));
            AssertMainScreenWithDefaults(second);
        }
    }

    [Fact]
    public void Skipping_after_the_first_card_stores_the_tutorial_as_seen_and_opens_the_main_screen()
    {
        using var app = new HeadlessApp(SettingsPath);
        app.Frames(2);
        app.Click("ApproveButton");
        app.Click("ContinueButton");
        // The skip comes in the middle of the detection step, with the hand still hidden, so no
        // lesson has been completed.
        app.Frames(10);

        app.Click("SkipButton");

        // The whole dictionary is compared, so an extra stored key would fail as well as a missing
        // one.
        Assert.Equal(new Dictionary<string, int> { ["Policy"] = 1, ["Instructions"] = 1 }, Stored());
        Assert.False(app.IsShown("HowToInstructionCanvas"));
        AssertMainScreenWithDefaults(app);
    }

    [Fact]
    public void On_a_start_that_skips_the_tutorial_the_camera_image_ends_on_even_when_the_scene_starts_it_off()
    {
        // With both keys stored the app starts past the consent and the tutorial.
        File.WriteAllText(SettingsPath, "{\"Policy\": 1, \"Instructions\": 1}");
        using var app = new HeadlessApp(SettingsPath);
        var background = app.Scene.Find(BackgroundLayer.ObjectName)!.GetComponent<TaviVisualization>()!;
        // No frame has run yet, so the two frames below have to turn the layer back on.
        background.ShowBackgroundLayer = false;

        app.Frames(2);

        Assert.True(background.ShowBackgroundLayer);
        Assert.False(ApplicationManager.Instance!.runTimeApplication!.showBackground);
    }

    [Fact]
    public void The_tutorial_icon_replays_the_tutorial_and_the_main_screen_keeps_the_users_features()
    {
        File.WriteAllText(SettingsPath, "{\"Policy\": 1, \"Instructions\": 1}");
        using var app = new HeadlessApp(SettingsPath);
        app.Frames(2);
        var gizmos = app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!;
        app.Click(MenuScene.MenuButtonName);
        app.Frames(30);
        app.Click("Icon HandSide");
        // The icon turned this feature off. It is the user's choice that has to outlast the
        // replayed tutorial.
        Assert.False(gizmos.ShowHandSide);

        app.Click("Icon Instructions");
        app.Frames(2);

        Assert.True(app.IsShown("HowToInstructionCanvas"));
        Assert.Equal("Getting Started", Text(app, "InstructionCardtitle"));
        // The tutorial sets its own features while it is open; the checks after the skip show that
        // this was only for its duration.
        Assert.False(gizmos.ShowTaviClass);
        Assert.False(gizmos.ShowProcessingPlot); // the tutorial's line runs where the plot sits
        Assert.True(gizmos.ShowGestures);
        app.Click("ContinueButton");
        app.Click("SkipButton");

        Assert.False(app.IsShown("HowToInstructionCanvas"));
        // Hand side stays off as the user left it, while the two features the user did not touch
        // return to their defaults.
        Assert.False(gizmos.ShowHandSide);
        Assert.Equal(SceneDefaults.ShowProcessingPlot, gizmos.ShowProcessingPlot);
        Assert.Equal(SceneDefaults.ShowTaviClass, gizmos.ShowTaviClass);
        Assert.Empty(Errors(app));
    }

    [Theory]
    [InlineData("unwritable folder")]
    [InlineData("damaged file")]
    public void A_settings_file_that_cannot_be_kept_leaves_the_application_running_and_consent_still_closes(string fault)
    {
        var path = SettingsPath;
        if (fault == "damaged file")
        {
            // The text breaks off inside the second key, so it is not valid JSON although the
            // first entry is complete.
            File.WriteAllText(path, "{\"Policy\": 1, \"Instr");
        }
        else
        {
            // A file where the folder should be stops every user, also one a read-only folder would not.
            File.WriteAllText(Path.Combine(_folder, "blocked"), string.Empty);
            path = Path.Combine(_folder, "blocked", "settings.json");
        }

        using var app = new HeadlessApp(path);
        app.Frames(2);
        Assert.True(app.IsShown("PrivacyPolicyCanvas"));
        app.Click("ApproveButton");
        app.Frames(2);

        Assert.False(app.IsShown("PrivacyPolicyCanvas"));
        Assert.True(app.IsShown("HowToInstructionCanvas"));
        // The approval holds in memory for this run, even where the file cannot be written.
        Assert.Equal(1, app.Settings.GetInt("Policy"));
        // Exactly one warning is allowed, so the load and the save may not both complain about the
        // same file.
        Assert.Single(app.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("settings", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(Errors(app));
        // Only here does the app use SettingsPath, and the approval must have replaced the damaged
        // text with readable JSON. In the other case the path lies below a regular file and
        // nothing can be stored.
        if (fault == "damaged file")
        {
            Assert.Equal(1, Stored()["Policy"]);
        }
    }

    [Fact]
    public void A_device_named_as_the_settings_file_keeps_nothing_and_says_so_and_the_device_stays_a_device()
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        // The first save of an approval used to rename a regular file over whatever the path named.
        using var paths = new PathKindFixture();
        var device = paths.Make(PathKindFixture.Device);
        using (var app = new HeadlessApp(device))
        {
            app.Frames(2);
            app.Click("ApproveButton");
            app.Frames(2);

            Assert.True(app.IsShown("HowToInstructionCanvas"));
            Assert.Equal(1, app.Settings.GetInt("Policy"));
            Assert.Contains(new LogLine(LogLevel.Info,
                $"Settings are kept nowhere: {device} is a device, so nothing is read or written and the settings last for this run only."), app.Log.Lines);
            // The info line above is the whole report: a warning or error that mentions settings
            // would fail here.
            Assert.DoesNotContain(app.Log.Lines, l => l.Level != LogLevel.Info && l.Text.Contains("settings", StringComparison.OrdinalIgnoreCase));
        }

        // The path must still be a device after the save, and no temporary file may be left beside
        // it.
        Assert.Equal(PathKindFixture.Device, PathKindFixture.Now(device));
        Assert.Empty(Directory.GetFiles(paths.Root, "*.tmp"));
        using var again = new HeadlessApp(device);
        again.Frames(2);
        // Since nothing was kept, a new start has to ask for consent again.
        Assert.True(again.IsShown("PrivacyPolicyCanvas"));
    }

    [Fact]
    public void Paths_named_in_the_window_show_their_control_characters_escaped()
    {
        // A timeline whose name would clear the terminal, and a log path that would start a line of its own.
        var timeline = Path.Combine(_folder, "t\u001b[2J.timeline");
        File.WriteAllText(timeline, "0 pose x=0.5\n");
        var log = Path.Combine(_folder, "run\n.log");
        using var app = new HeadlessApp(SettingsPath, configure: c => c with { TimelinePath = timeline, LogPath = log });
        app.Frames(2);

        // The expected text is a verbatim string, so the one escape character of the file name
        // must appear as the four characters \x1B.
        Assert.Contains("playing the timeline " + Path.Combine(_folder, @"t\x1B[2J.timeline"), app.Notice, StringComparison.Ordinal);
        Assert.Contains(@"run\n.log", Text(app, "PolicyText"), StringComparison.Ordinal);
        // The two texts are joined and searched character by character for a raw escape.
        Assert.DoesNotContain(app.Notice + Text(app, "PolicyText"), c => c == '\u001b');
    }

    [Fact]
    public void The_engine_notice_waits_for_the_consent_and_the_first_card_then_shows_for_its_time()
    {
        using var app = new HeadlessApp(SettingsPath);
        var panel = app.Scene.Find("EngineNoticePanel")!.GetComponent<Engine.Ui.UiImage>()!;
        // At 60 frames a second this is twelve seconds of waiting on the consent screen. The
        // canvas exists but its panel stays fully transparent, so the notice's time must not be
        // used up yet.
        app.Frames(60 * 12);
        Assert.True(app.IsShown(EngineNotice.CanvasName));
        Assert.Equal(0f, panel.Color.A);

        app.Click("ApproveButton");
        app.Frames(60);
        Assert.Equal(0f, panel.Color.A); // the first card covers the screen

        app.Click("ContinueButton");
        app.Frames(2);
        Assert.True(panel.Color.A > 0.5f);
        // The cast rounds down to whole frames; the two frames already run since the notice
        // appeared make up for what it drops.
        app.Frames((int)((EngineNotice.ShowSeconds + EngineNotice.FadeSeconds) * 60));
        Assert.False(app.IsShown(EngineNotice.CanvasName));
    }

    /// <summary>
    /// The search includes inactive objects, so the hint can also be read while it is not on
    /// screen.
    /// </summary>
    private static string Hint(HeadlessApp app) =>
        app.Scene.FindComponent<LessonKeyHint>(includeInactive: true)!.Current;

    private static void PassDetection(HeadlessApp app)
    {
        Assert.Equal(string.Empty, Hint(app));
        app.Click("ContinueButton");
        app.Frames(1);
        Assert.Equal(LessonKeyHint.TakeHand, Hint(app));
        Assert.True(app.IsShown("HandOutline") && app.Scene.Find("HandOutline")!.GetComponent<Engine.Ui.UiImage>()!.Enabled);
        // If these 20 frames counted, the step would finish after 10 frames with a hand and the
        // check for 30 below would fail.
        app.Frames(20); // no hand yet: nothing counts

        app.Hand.Pose = HandPose.Default;
        // The count takes in only frames whose report has a hand, so frames that pass before
        // tracking reports one do not disturb the number.
        var handFrames = app.FramesUntil(() => app.IsShown("ThumbsUpHighlight"), g => g.tavi_class != (int)TaviClass.NO_HAND);
        Assert.Equal(30, handFrames);
        Assert.Equal("Awesome! You are ready to see more features. Tap on the thumbs up icon", Text(app, "InstructionObject"));
        app.Click("ThumbsUp");
        Assert.Equal("Performing Gestures", Text(app, "InstructionCardtitle"));
        app.Frames(1);
        Assert.Equal(string.Empty, Hint(app));
    }

    private static void PassGestureLesson(HeadlessApp app)
    {
        var gizmos = app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!;
        app.Click("ContinueButton");

        // Only the requested trigger's pop-up is on (setting up the tutorial stopped the lesson, which turned all off).
        Assert.Equal((true, false, false, false, false, false, false), Triggers(gizmos));
        app.Frames(1);
        Assert.Equal("Simulated hand: press <b><color=#FFD24A>C</color></b> to click", Hint(app));
        // Perform runs two frames, one with the trigger and a quiet one. This is the first of
        // three clicks, so after half a second the click stage is still on.
        app.Perform(TaviGestureTrigger.CLICK);
        app.Frames(30);
        Assert.Equal((true, false, false, false, false, false, false), Triggers(gizmos));
        for (var i = 0; i < 2; i++)
        {
            app.Perform(TaviGestureTrigger.CLICK);
        }

        app.Frames(30);
        Assert.Equal((true, true, false, false, false, false, false), Triggers(gizmos)); // the grab stage began: its pop-up is on
        // The finished stage's pop-up overlaps the next one for a while: both are on after the
        // first 30 frames, and only grab is left after 30 more.
        app.Frames(30);
        Assert.Equal((false, true, false, false, false, false, false), Triggers(gizmos));
        Assert.Equal("Simulated hand: press <b><color=#FFD24A>G</color></b> to grab", Hint(app));
        // The hint changes within the two frames of Perform, while the grab pop-up lingers beside
        // the release one until later.
        app.Perform(TaviGestureTrigger.GRAB_GESTURE);
        Assert.Equal("Simulated hand: press <b><color=#FFD24A>R</color></b> to release", Hint(app));
        Assert.Equal((false, true, true, false, false, false, false), Triggers(gizmos));
        app.Frames(30);
        Assert.Equal((false, false, true, false, false, false, false), Triggers(gizmos));
        app.Perform(TaviGestureTrigger.RELEASE_GESTURE);

        // A stage takes three sets. One grab and release was performed above, so two remain here,
        // while pick and drop starts from nothing and needs all three.
        var sets = new[]
        {
            (Set: new[] { TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.RELEASE_GESTURE }, Count: 2),
            (Set: new[] { TaviGestureTrigger.PICK, TaviGestureTrigger.DROP }, Count: 3),
        };
        foreach (var (set, count) in sets)
        {
            for (var i = 0; i < count; i++)
            {
                foreach (var trigger in set)
                {
                    app.Perform(trigger);
                }
            }

            app.Frames(30); // the half-second stage change, one vibration each
        }

        Assert.Equal("Great! You are ready to see more features. Tap on the thumbs up icon.", Text(app, "InstructionObject"));
        Assert.Equal((false, false, false, false, false, false, false), Triggers(gizmos));
        Assert.True(app.IsShown("ThumbsUpHighlight"));
        Assert.Equal(string.Empty, Hint(app));
        // The click, grab and release, and pick and drop stages each log sets 1, 2 and 3, which
        // makes three lines for each number.
        Assert.All(new[] { 1, 2, 3 }, n => Assert.Equal(3, app.Log.Count($"I have completed {n} complete Sets ")));
        app.Click("ThumbsUp");
        Assert.Equal("Side of the Hand", Text(app, "InstructionCardtitle"));
    }

    private static void PassHandSide(HeadlessApp app)
    {
        app.Click("ContinueButton");
        // The hand still has the default pose from the detection step and shows its palm, so only
        // the 60 frames, one second, have to pass.
        var palm = app.FramesUntil(() => Text(app, "InstructionObject").StartsWith("Great!", StringComparison.Ordinal),
            g => g.hand_side == (int)HandSide.Palmside);
        Assert.Equal(60, palm);
        Assert.Equal("Simulated hand: press <b><color=#FFD24A>T</color></b> to turn it", Hint(app));

        // A tilt of pi is half a turn, which brings the back of the hand to the camera; that side
        // needs its own 60 frames.
        app.Hand.Pose = HandPose.Default with { Tilt = MathF.PI };
        var back = app.FramesUntil(() => app.IsShown("ThumbsUpHighlight"), g => g.hand_side == (int)HandSide.Backside);
        Assert.Equal(60, back);
        Assert.Equal("Legend! You are ready to see more features. Tap on the thumbs up icon", Text(app, "InstructionObject"));
        app.Click("ThumbsUp");
    }

    private static void AssertMainScreenWithDefaults(HeadlessApp app)
    {
        Assert.True(app.IsShown(MenuScene.ToggleMenuName));
        Assert.True(app.IsShown(StatusCanvas.CanvasName));
        var gizmos = app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!;
        // Comparing tuples checks the six features at once, and a failure prints both full sets.
        Assert.Equal(
            (SceneDefaults.ShowTaviClass, SceneDefaults.ShowHandSide, SceneDefaults.ShowHandStates, SceneDefaults.ShowSkeleton3d,
                SceneDefaults.ShowClickTriggerGesture, SceneDefaults.ShowContour),
            (gizmos.ShowTaviClass, gizmos.ShowHandSide, gizmos.ShowHandStates, gizmos.ShowSkeleton3d,
                gizmos.ShowClickTriggerGesture, gizmos.ShowContour));
        Assert.Equal(SceneDefaults.ShowBackgroundLayer,
            app.Scene.Find(BackgroundLayer.ObjectName)!.GetComponent<TaviVisualization>()!.ShowBackgroundLayer);
        Assert.Empty(Errors(app));
    }

    // The camera input reports at enable, before its start opens the camera; that line is expected.
    private static IEnumerable<LogLine> Errors(HeadlessApp app) =>
        app.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text != "I dont have a backfacing Camera");

    /// <summary>
    /// The order of the tuple is what the bare true and false lists in the gesture lesson rely on;
    /// changing it here silently changes their meaning.
    /// </summary>
    private static (bool Click, bool Grab, bool Release, bool Pick, bool Drop, bool Horizontal, bool Vertical) Triggers(GizmoManager g) =>
        (g.ShowClickTriggerGesture, g.ShowGrabTriggerGesture, g.ShowReleaseTriggerGesture, g.ShowPickTriggerGesture,
            g.ShowDropTriggerGesture, g.ShowSwipeHorizontalTriggerGesture, g.ShowSwipeVerticalTriggerGesture);

    /// <summary>
    /// Reads the file afresh rather than asking the running app, so it shows what a later start
    /// would find. It throws when the file is missing or a value is not a whole number.
    /// </summary>
    private Dictionary<string, int> Stored() =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsPath))!;

    /// <summary>
    /// A control that is not shown is not found, so asking for its text throws instead of giving an
    /// empty string.
    /// </summary>
    private static string Text(HeadlessApp app, string name) => app.Scene.Find(name)!.GetComponent<Engine.Ui.UiText>()!.Text;
}
