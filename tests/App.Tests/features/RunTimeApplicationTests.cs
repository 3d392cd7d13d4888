/*
 * Tests RunTimeApplication, which finds the scene's runtime objects, remembers the features that
 * are on and switches displays for the rest of the program. InitializeRuntimeComponents does the
 * lookups, takes the snapshot in defaultFunctionality and then hides the main screen;
 * StartMainApplicationWithDefaultSettings later restores that snapshot. Tests that need certain
 * defaults must therefore set the switches before the set-up call, and those that test later
 * operations set them after it. Results are read from the display switches, from the computed
 * features and from the log.
 */
using TaviTrack.RunTime;
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.FeatureSelection;

public sealed class RunTimeApplicationTests
{
    /// <summary>
    /// The order in which the snapshot lists features when all are on. The tests compare it as a
    /// sequence, so a change of order in SaveDefalutFeaturesToDisplay must be repeated here.
    /// </summary>
    private static readonly IconFunctionality[] SnapshotOrder =
    [
        IconFunctionality.States, IconFunctionality.TaviClass, IconFunctionality.HandSide, IconFunctionality.Continuous,
        IconFunctionality.Warnings, IconFunctionality.Smoothing, IconFunctionality.Depth, IconFunctionality.TriggerPick,
        IconFunctionality.TriggerDrop, IconFunctionality.TriggerClick, IconFunctionality.TriggerSwipeHorizontal,
        IconFunctionality.TriggerSwipeVertical, IconFunctionality.TriggerGrab, IconFunctionality.TriggerRelease,
        IconFunctionality.Background, IconFunctionality.Skeleton3d, IconFunctionality.Gestures, IconFunctionality.FastMode,
        IconFunctionality.WristInfo, IconFunctionality.FingerInfo, IconFunctionality.Contour,
    ];

    /// <summary>
    /// Sets the properties directly instead of going through the application's operations. It has
    /// to cover each code in SnapshotOrder, or the comparisons with the full list fail.
    /// </summary>
    private static void AllOn(FeatureScene s)
    {
        var g = s.Gizmos!;
        g.ShowHandStates = g.ShowTaviClass = g.ShowHandSide = g.ShowContinuousGestures = g.ShowWarnings = true;
        g.ShowPickTriggerGesture = g.ShowDropTriggerGesture = g.ShowSwipeHorizontalTriggerGesture = true;
        g.ShowSwipeVerticalTriggerGesture = g.ShowClickTriggerGesture = g.ShowGrabTriggerGesture = true;
        g.ShowReleaseTriggerGesture = g.ShowSmoothingSlider = g.ShowDepthEstimation = g.ShowSkeleton3d = true;
        g.ShowGestures = g.Fastmode = g.ShowWristInfo = g.ShowFingerInfo = g.ShowContour = true;
        s.Visualization!.ShowBackgroundLayer = true;
    }

    /// <summary>
    /// The positions matter: 0 click, 1 release, 2 grab, 3 pick, 4 drop, 5 horizontal swipe, 6
    /// vertical swipe. The theory data and the expected arrays below refer to them.
    /// </summary>
    private static bool[] Triggers(GizmoManager g) =>
    [
        g.ShowClickTriggerGesture, g.ShowReleaseTriggerGesture, g.ShowGrabTriggerGesture, g.ShowPickTriggerGesture,
        g.ShowDropTriggerGesture, g.ShowSwipeHorizontalTriggerGesture, g.ShowSwipeVerticalTriggerGesture,
    ];

    [Fact]
    public void SetUpFindsEveryObjectListsTheFiveInOrderSnapshotsAndHidesTheMainScreen()
    {
        using var s = new FeatureScene();
        // Done before set-up so that the snapshot sees all features on and hiding has something to
        // turn off.
        AllOn(s);
        // Opened on purpose, so the closed state asserted later must come from set-up.
        s.Button!.MenuIsOpen = true;
        s.IconsMenu!.SetActive(true);

        s.App.InitializeRuntimeComponents();

        // The order of the five is part of the check, since the lists are compared as sequences.
        Assert.Equal(
            [s.Visualization!.SceneObject, s.Gizmos!.SceneObject, s.OverlayCanvas!, s.Toggle!, s.FeaturesMenu!],
            s.App.runTimeObjects);
        Assert.Same(s.Manager, s.App.tavitrackManager);
        // The list is complete although most displays are off by now, which shows that the
        // snapshot is taken before the screen is hidden.
        Assert.Equal(SnapshotOrder, s.App.defaultFunctionality);
        // The scene has no CategoryManager, so this line is expected and is the sole one logged
        // when every lookup succeeds.
        Assert.Equal(["Cant find Category Manager"], s.Texts());

        // Hidden: runtime objects on, toggle off, menu closed, the eleven displays off, gestures on.
        Assert.True(s.FeaturesMenu!.ActiveSelf);
        Assert.False(s.Toggle!.ActiveSelf);
        Assert.False(s.Button.MenuIsOpen);
        Assert.False(s.IconsMenu.ActiveSelf);
        var g = s.Gizmos;
        Assert.False(g.ShowHandSide || g.ShowWarnings || g.ShowTaviClass || g.ShowHandStates || g.ShowContinuousGestures
            || g.ShowSmoothingSlider || g.ShowDepthEstimation || g.ShowSkeleton3d || g.ShowContour || g.ShowFingerInfo
            || g.ShowWristInfo);
        Assert.True(g.ShowGestures);
        // Triggers, fast mode and the background were on before and stay on: hiding does not touch
        // them.
        Assert.All(Triggers(g), Assert.True);
        Assert.True(g.Fastmode);
        Assert.True(s.Visualization.ShowBackgroundLayer);
        var f = s.Computed;
        // The computation has to follow the displays: gestures at 1, the other four at 0.
        Assert.Equal((1, 0, 0, 0, 0), (f.gestures, f.skeleton_3d, f.contour, f.finger_info, f.wrist_info));

        // Hiding again switches every runtime object back on.
        s.FeaturesMenu.SetActive(false);
        s.Gizmos.SceneObject.SetActive(false);
        s.App.HideApplicationComponents();
        Assert.True(s.FeaturesMenu.ActiveSelf && s.Gizmos.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The log level depends on the object: the first two are errors, the other three are
    /// information.
    /// </summary>
    [Theory]
    [InlineData("TaviVisualization", "Cannot find the TaviVisualization", LogLevel.Error)]
    [InlineData("GizmoCanvas", "Cannot find the GizmoManager", LogLevel.Error)]
    [InlineData("TaviTrackCanvas", "Cannot find the TaviTrack Canvas", LogLevel.Info)]
    [InlineData("ToggleMenu", "Cannot find the Menu Toggle Button", LogLevel.Info)]
    [InlineData("MainFeaturesMenu", "Cannot find the Main Features Object", LogLevel.Info)]
    public void AMissingRuntimeObjectIsReportedTheOtherLookupsStillRunAndSetUpStops(string missing, string message, LogLevel level)
    {
        using var s = new FeatureScene(missing);

        s.App.InitializeRuntimeComponents();

        // One line in total proves two things: the other four lookups succeeded, and set-up
        // stopped before the step that would report the category manager.
        var line = Assert.Single(s.Log.Lines);
        Assert.Equal((level, message), (line.Level, line.Text));
        // Looking up the tracking manager does not depend on the runtime objects being complete.
        Assert.NotNull(s.App.tavitrackManager);
        // The list stays empty even though four of the five objects exist, so it is not filled in
        // part.
        Assert.Empty(s.App.runTimeObjects);
        Assert.Empty(s.App.defaultFunctionality);
    }

    [Fact]
    public void AMissingTrackingManagerIsReportedAndTheScreenIsNotHidden()
    {
        using var s = new FeatureScene("TaviTrackManager");
        // A feature that hiding would turn off, so its value at the end tells whether hiding took
        // place.
        s.Gizmos!.ShowHandSide = true;

        s.App.InitializeRuntimeComponents();

        // Unlike a missing runtime object, this does not end set-up at once: the snapshot is still
        // taken and the category manager is still looked for, and just the hiding is left out.
        Assert.Equal(["Cannot find the TaviTrackManager", "Cant find Category Manager"], s.Texts());
        Assert.Equal([IconFunctionality.HandSide], s.App.defaultFunctionality);
        Assert.True(s.Toggle!.ActiveSelf);
        Assert.True(s.Gizmos.ShowHandSide);
    }

    [Fact]
    public void TheSnapshotFollowsTheSwitchesInItsOwnOrderAndIsTakenAfresh()
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        // Set-up turned gestures on when it hid the screen, so they must go off again before an
        // empty snapshot can be expected.
        s.Gizmos!.ShowGestures = false;
        s.App.SaveDefalutFeaturesToDisplay();
        Assert.Empty(s.App.defaultFunctionality);

        AllOn(s);
        s.App.SaveDefalutFeaturesToDisplay();
        // Saving twice must give the same 21 entries, which fails if the list is not cleared
        // first.
        s.App.SaveDefalutFeaturesToDisplay();
        Assert.Equal(SnapshotOrder, s.App.defaultFunctionality);

        s.Gizmos!.ShowWarnings = false;
        s.Visualization!.ShowBackgroundLayer = false;
        s.App.SaveDefalutFeaturesToDisplay();
        // Except keeps the order of SnapshotOrder, so the remaining features must close up without
        // changing places.
        Assert.Equal(SnapshotOrder.Except([IconFunctionality.Warnings, IconFunctionality.Background]), s.App.defaultFunctionality);
    }

    [Fact]
    public void TheDefaultListFallsBackToEightCodesOnlyWhenEmpty()
    {
        using var s = new FeatureScene();

        // Set-up has not run, so the snapshot is empty and the fallback list is returned, in this
        // exact order.
        Assert.Equal([14, 10, 7, 11, 12, 13, 9, 8], s.App.GetDefaultListOfFeatures().Select(c => (int)c));

        // Clearing first makes the next check independent of whether the call above stored
        // anything in the list.
        s.App.defaultFunctionality.Clear();
        s.App.defaultFunctionality.Add(IconFunctionality.Depth);
        // A single entry is enough to suppress the fallback; the two lists are not merged.
        Assert.Equal([IconFunctionality.Depth], s.App.GetDefaultListOfFeatures());
    }

    /// <summary>
    /// The number is the position in Triggers that must stay on. Both directions of a swipe share
    /// one display, so left and right give 5 while up and down give 6. With -1 no position matches
    /// and all seven must be off, which covers NO_GESTURE and a value the enum does not define.
    /// </summary>
    [Theory]
    [InlineData(TaviGestureTrigger.CLICK, 0)]
    [InlineData(TaviGestureTrigger.RELEASE_GESTURE, 1)]
    [InlineData(TaviGestureTrigger.GRAB_GESTURE, 2)]
    [InlineData(TaviGestureTrigger.PICK, 3)]
    [InlineData(TaviGestureTrigger.DROP, 4)]
    [InlineData(TaviGestureTrigger.SWIPE_RIGHT, 5)]
    [InlineData(TaviGestureTrigger.SWIPE_LEFT, 5)]
    [InlineData(TaviGestureTrigger.SWIPE_UP, 6)]
    [InlineData(TaviGestureTrigger.SWIPE_DOWN, 6)]
    [InlineData(TaviGestureTrigger.NO_GESTURE, -1)]
    [InlineData((TaviGestureTrigger)42, -1)]
    public void OnlyTheDisplayOfTheGivenTriggerStaysOn(TaviGestureTrigger trigger, int onlyOn)
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        // All displays are on beforehand, so the call has to turn the others off and may leave the
        // chosen one as it is.
        AllOn(s);

        s.App.DisableAllTrigersExcept(trigger);

        // Builds the seven expected values from the position: PICK with 3 gives true at index 3
        // and false elsewhere.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i == onlyOn), Triggers(s.Gizmos!));
    }

    [Fact]
    public void EnableAllTriggersRestoresExactlyTheSnapshotsTriggers()
    {
        using var s = new FeatureScene();
        // Set before set-up, so these two triggers become part of the snapshot.
        s.Gizmos!.ShowPickTriggerGesture = true;
        s.Gizmos.ShowSwipeVerticalTriggerGesture = true;
        s.App.InitializeRuntimeComponents();

        // Turning the displays off must leave the snapshot alone, since the next call restores
        // from it.
        s.App.DisableAllTriggers();
        Assert.All(Triggers(s.Gizmos), Assert.False);
        s.App.EnableAllTriggers();

        // Pick is at index 3 and vertical swipe at index 6; the other five were not in the
        // snapshot and must stay off.
        Assert.Equal([false, false, false, true, false, false, true], Triggers(s.Gizmos));
    }

    [Fact]
    public void DisableTaviTrackGizmosLeavesTriggersBackgroundAndFastModeAsTheyWere()
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        AllOn(s);
        // After AllOn, one trigger, fast mode and the background are turned off. The call would be
        // caught both if it switched these on and if it switched the remaining triggers off.
        s.Gizmos!.ShowClickTriggerGesture = false;
        s.Gizmos.Fastmode = false;
        s.Visualization!.ShowBackgroundLayer = false;

        s.App.DisableTaviTrackGizmos();

        Assert.Equal([false, true, true, true, true, true, true], Triggers(s.Gizmos));
        Assert.False(s.Gizmos.Fastmode);
        Assert.False(s.Visualization.ShowBackgroundLayer);
        // Gestures are the exception among the displays this call handles: they end on, and their
        // computation with them.
        Assert.True(s.Gizmos.ShowGestures);
        Assert.Equal(1, s.Computed.gestures);
    }

    /// <summary>
    /// Pairs each operation with a reader for its display switch and, where the test checks the
    /// computation too, one for the computed feature. Background is absent because its switch is
    /// not on GizmoManager; it has a test of its own.
    /// </summary>
    public static TheoryData<string, Func<GizmoManager, bool>, Func<Features, int>?> Operations => new()
    {
        { nameof(RunTimeApplication.ShouldShowHandStates), g => g.ShowHandStates, null },
        { nameof(RunTimeApplication.ShouldShowTaviclass), g => g.ShowTaviClass, null },
        { nameof(RunTimeApplication.ShouldShowHandSide), g => g.ShowHandSide, null },
        { nameof(RunTimeApplication.ShouldShowContinousGesture), g => g.ShowContinuousGestures, null },
        { nameof(RunTimeApplication.ShouldShowWarnings), g => g.ShowWarnings, null },
        { nameof(RunTimeApplication.ShouldShowDepth), g => g.ShowDepthEstimation, null },
        { nameof(RunTimeApplication.ShouldShowPick), g => g.ShowPickTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowSwipeVertical), g => g.ShowSwipeVerticalTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowSwipeHorizontal), g => g.ShowSwipeHorizontalTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowDrop), g => g.ShowDropTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowClick), g => g.ShowClickTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowGrab), g => g.ShowGrabTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowRelease), g => g.ShowReleaseTriggerGesture, null },
        { nameof(RunTimeApplication.ShouldShowSmoothingSlider), g => g.ShowSmoothingSlider, null },
        { nameof(RunTimeApplication.ShouldShowSkeleton3D), g => g.ShowSkeleton3d, f => f.skeleton_3d },
        { nameof(RunTimeApplication.ShouldShowGestures), g => g.ShowGestures, f => f.gestures },
        { nameof(RunTimeApplication.RunFastMode), g => g.Fastmode, f => f.fast_mode },
        { nameof(RunTimeApplication.ShouldShowContour), g => g.ShowContour, f => f.contour },
        { nameof(RunTimeApplication.ShouldShowFingerInfo), g => g.ShowFingerInfo, f => f.finger_info },
        { nameof(RunTimeApplication.ShouldShowWristInfo), g => g.ShowWristInfo, f => f.wrist_info },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachFeatureOperationSetsItsSwitchesAndWakesADisabledGizmoManager(string operation,
        Func<GizmoManager, bool> display, Func<Features, int>? computed)
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        // Found by name among the public methods, so each operation must keep one overload that
        // takes a single bool.
        var call = typeof(RunTimeApplication).GetMethod(operation)!;

        foreach (var condition in new[] { true, false })
        {
            // Disabled again on each pass, so switching a feature off has to wake the manager just
            // as switching it on does.
            s.Gizmos!.Enabled = false;
            call.Invoke(s.App, [condition]);

            Assert.True(s.Gizmos.Enabled);
            Assert.Equal(condition, display(s.Gizmos));
            if (computed is not null)
            {
                Assert.Equal(condition ? 1 : 0, computed(s.Computed));
            }
        }
    }

    [Fact]
    public void TheBackgroundOperationWakesTheBackgroundPresenter()
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        // The background has its own presenter, so that component and not the gizmo manager must
        // be enabled by the call.
        s.Visualization!.Enabled = false;

        s.App.ShouldShowBackground(true);

        Assert.True(s.Visualization.Enabled);
        Assert.True(s.Visualization.ShowBackgroundLayer);
    }

    [Fact]
    public void TheSkeletonEventIsRaisedBeforeTheDisplaySwitchChanges()
    {
        using var s = new FeatureScene();
        s.App.InitializeRuntimeComponents();
        // The skeleton is turned on before the handler is added, so the list collects just the
        // event of switching it off.
        s.App.ShouldShowSkeleton3D(true);
        var seen = new List<(int On, int Off, bool DisplayAtEvent)>();
        // The handler also records the display switch at the moment of the event, which makes the
        // order of the two steps visible.
        TaviTrackManager.OnSkeleton3dActive += (on, off) => seen.Add((on, off, s.Gizmos!.ShowSkeleton3d));

        s.App.ShouldShowSkeleton3D(false);

        // The event says off, yet the switch still reads true: listeners run first and the display
        // changes after them.
        Assert.Equal([(0, 1, true)], seen);
        Assert.Equal(0, s.Computed.skeleton_3d);
        Assert.False(s.Gizmos!.ShowSkeleton3d);
    }

    [Fact]
    public void TheMainScreenRestoresTheSnapshotClosesTheMenuAndShowsTheOverlay()
    {
        using var s = new FeatureScene();
        // One display without a checked computation, one with it and one trigger are turned on
        // before set-up, so the snapshot holds all three kinds.
        s.Gizmos!.ShowHandSide = true;
        s.Gizmos.ShowWristInfo = true;
        s.Gizmos.ShowDropTriggerGesture = true;
        s.App.InitializeRuntimeComponents();
        // Clears the drop trigger, which hiding leaves on, so that its return below must come from
        // the snapshot.
        s.App.DisableAllTriggers();
        // The overlay and the menu are put in the opposite of the expected state, so the call has
        // to change both.
        s.OverlayCanvas!.SetActive(false);
        s.IconsMenu!.SetActive(true);

        s.App.StartMainApplicationWithDefaultSettings();

        Assert.True(s.OverlayCanvas.ActiveSelf);
        Assert.True(s.Toggle!.ActiveSelf);
        Assert.False(s.IconsMenu.ActiveSelf);
        Assert.Same(FeatureScene.ClosedSprite, s.Face!.Sprite);
        Assert.True(s.Gizmos.ShowHandSide && s.Gizmos.ShowWristInfo && s.Gizmos.ShowDropTriggerGesture);
        // Hiding turned gestures on, but they were not in the snapshot, so starting the main
        // screen must turn them off, along with the computation.
        Assert.False(s.Gizmos.ShowGestures);
        Assert.Equal((1, 0), (s.Computed.wrist_info, s.Computed.gestures));
        Assert.Equal("Cant find Category Manager", s.Texts()[^1]);
    }

    [Fact]
    public void WithEveryDefaultOffTheMainScreenStartsWithEveryDisplayOff()
    {
        using var s = new FeatureScene();
        // Nothing was turned on before this call, so the snapshot is empty.
        s.App.InitializeRuntimeComponents();

        s.App.StartMainApplicationWithDefaultSettings();

        var g = s.Gizmos!;
        // Starting the main screen leaves the snapshot empty: the fallback codes are not written
        // into it.
        Assert.Empty(s.App.defaultFunctionality);
        // Gestures are the telling case, because hiding had switched them on and the empty
        // snapshot must switch them off again.
        Assert.False(g.ShowGestures || g.ShowHandSide || g.Fastmode || g.ShowContour || s.Visualization!.ShowBackgroundLayer);
        Assert.All(Triggers(g), Assert.False);
    }
}
