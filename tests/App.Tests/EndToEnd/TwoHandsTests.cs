/*
 * Drives the app inside the test process: set poses, click, step frames, then compare what the
 * manager, the gizmos, the skeletons and the recording say about the second hand. In Hand_infos
 * and in the recorded hand_infos, index 1 is the second hand. Manager and skeletons are reached
 * through static instances, and tests of one xUnit collection do not run in parallel, so no other
 * test in it replaces them midway.
 */
using System.Text.Json;
using Tavitrack.Simulated;
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.EndToEnd;

/// <summary>The simulated pair through the whole application, and the menu switch that turns the second hand off.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class TwoHandsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("two-hands-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The settings file must exist before the app is built: it marks the privacy notice and the
    /// instructions as done, so the tests begin at the main scene.
    /// </summary>
    private HeadlessApp LaterStart(string? record = null)
    {
        var settings = Path.Combine(_folder, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");
        return new HeadlessApp(settings, configure: c => c with { RecordPath = record });
    }

    /// <summary>
    /// The pattern is false for null as well, so a gizmo that was never made counts as not shown.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    [Fact]
    public void The_pair_is_drawn_recorded_and_the_Two_hands_switch_takes_the_second_away_and_back()
    {
        var record = Path.Combine(_folder, "run.jsonl");
        using var app = LaterStart(record);
        app.Hand.Pose = HandPose.Default with { X = 0.3f };
        // The first hand keeps its default open hand while the second points, so entries that were
        // swapped or copied would be noticed.
        app.SecondHand.Pose = HandPose.SecondDefault.WithGesture(TaviGestureContinuous.POINTER_GESTURE);
        app.Frames(20);

        var gizmos = app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!;
        var manager = TaviTrackManager.Instance!;
        Assert.True(gizmos.TrackTwoHands && manager.TracksTwoHands);
        Assert.Equal(0, manager.Hand_infos[1].hand_info.gesture_info.is_right);
        Assert.Equal((int)TaviGestureContinuous.POINTER_GESTURE, manager.Hand_infos[1].hand_info.gesture_info.tavi_gesture_continuous);
        Assert.True(Shown(gizmos.secondTaviClassGizmo) && Shown(gizmos.secondHandLabelGizmo));
        Assert.True(SkeletonManager.SecondInstance!.HasConfidence && SkeletonManager.Instance!.HasConfidence);

        using (var line = JsonDocument.Parse(File.ReadLines(record).Last()))
        {
            var entries = line.RootElement.GetProperty("hand_infos").EnumerateArray().Select(e => e.GetProperty("gesture_info")).ToArray();
            // Order matters here: the first hand is the right one (1), the second the left one
            // (0).
            Assert.Equal([1, 0], entries.Select(g => g.GetProperty("is_right").GetInt32()));
            Assert.Equal([(int)TaviGestureContinuous.OPEN_HAND_GESTURE, (int)TaviGestureContinuous.POINTER_GESTURE],
                entries.Select(g => g.GetProperty("tavi_gesture_continuous").GetInt32()));
        }

        // The switch sits in the menu, on; a press takes the second hand away, and a second one brings it back.
        app.Click(MenuScene.MenuButtonName);
        // Frames are stepped after a press of the menu button, so that the scene can react before
        // the next click or check.
        app.Frames(15);
        // Inactive objects are included, so the icon is found whatever the menu shows, and Single
        // fails if there are two such icons.
        var icon = app.Scene.FindComponents<TaviTrack.UI.Buttons.UIIconBehavior>(includeInactive: true)
            .Single(i => i.myIconFunctionality == IconFunctionality.TwoHands);
        Assert.True(icon.isActive);
        app.Click("Icon " + IconFunctionality.TwoHands);
        app.Click(MenuScene.MenuButtonName);
        app.Frames(15);
        // False over an "or" demands that all three are off: the icon, the drawing and the
        // tracking.
        Assert.False(icon.isActive || gizmos.TrackTwoHands || manager.TracksTwoHands);
        // The second entry stays in the array when the hand is switched off, with class -1 in it,
        // so readers need not check the length.
        Assert.Equal(-1, manager.Hand_infos[1].hand_info.gesture_info.tavi_class);
        Assert.False(Shown(gizmos.secondTaviClassGizmo) || SkeletonManager.SecondInstance!.HasConfidence);
        // The switch must take away only the second hand; the first is still reported.
        Assert.Equal((int)TaviClass.GRAB_GESTURE, app.Reported.tavi_class);

        app.Click(MenuScene.MenuButtonName);
        app.Frames(15);
        app.Click("Icon " + IconFunctionality.TwoHands);
        app.Click(MenuScene.MenuButtonName);
        app.Frames(15);
        Assert.True(manager.TracksTwoHands && Shown(gizmos.secondTaviClassGizmo));
    }

    [Fact]
    public void The_tutorial_replay_keeps_the_users_Two_hands_choice()
    {
        using var app = LaterStart();
        app.Frames(2);
        app.Click(MenuScene.MenuButtonName);
        app.Frames(15);
        // The switch is turned off before the replay is started from the same open menu, so the
        // replay has a choice to preserve.
        app.Click("Icon " + IconFunctionality.TwoHands);
        app.Click("Icon " + IconFunctionality.Instructions);
        app.Click("ContinueButton");
        app.Frames(10);
        app.Click("SkipButton");
        app.Frames(2);

        // Tracking and drawing hold the choice separately, so both are read; a replay that reset
        // only one of them would fail here.
        Assert.False(TaviTrackManager.Instance!.TracksTwoHands);
        Assert.False(app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!.TrackTwoHands);
    }
}
