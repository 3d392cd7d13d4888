/*
 * Checks that the on-screen panels follow the hand data and their own switches. Each test builds a
 * GizmoRig on an overlay scene, starts it, writes codes into the hand or flips a switch on the
 * gizmo manager, runs a frame and reads the panel. Display switches are looked at again during a
 * run, whereas the computation switches reach the tracking session at start, so tests of the
 * latter set them before Started.
 */
namespace App.Tests.Overlays;

[Collection(OverlayCollection.Name)]
public sealed class GizmoPanelTests
{
    /// <summary>
    /// The switches are set before the scene starts. The optional action runs after the defaults,
    /// so it can turn one of them off again or add others.
    /// </summary>
    private static GizmoRig AllPanelsOn(Action<GizmoManager>? more = null)
    {
        var rig = new GizmoRig(new OverlayScene(), switches: g =>
        {
            g.ShowTaviClass = g.ShowHandSide = g.ShowContinuousGestures = true;
            g.ShowHandStates = g.ShowWarnings = g.ShowDepthEstimation = g.ShowSmoothingSlider = true;
            more?.Invoke(g);
        });
        rig.S.Started();
        return rig;
    }

    /// <summary>
    /// Codes without a text of their own fall back to the "none" wording: class 3, sides 2 and 7,
    /// continuous 0. The numberings differ, since class and side count from 0 while continuous
    /// gestures count from 1.
    /// </summary>
    [Theory]
    [InlineData(-1, "Taviclass: No Hand", -1, "Handside: None", -1, "Continuous: None")]
    [InlineData(0, "Taviclass: Grab Class", 0, "Handside: Back Side", 1, "Continuous: Hold")]
    [InlineData(1, "Taviclass: Pinch Class", 1, "Handside: Palm Side", 2, "Continuous: Open Hand")]
    [InlineData(2, "Taviclass: Pointer Class", 7, "Handside: None", 3, "Continuous: Open Pinch")]
    [InlineData(3, "Taviclass: No Hand", 2, "Handside: None", 4, "Continuous: Closed Hand")]
    [InlineData(-1, "Taviclass: No Hand", -1, "Handside: None", 5, "Continuous: Pointing")]
    [InlineData(-1, "Taviclass: No Hand", -1, "Handside: None", 0, "Continuous: None")]
    public void Panels_show_the_text_of_every_code(int taviClass, string classText, int side, string sideText, int continuous, string continuousText)
    {
        var rig = AllPanelsOn();
        rig.S.Hand.gesture_info.tavi_class = taviClass;
        rig.S.Hand.gesture_info.hand_side = side;
        rig.S.Hand.gesture_info.tavi_gesture_continuous = continuous;

        rig.S.Frames(1);

        Assert.Equal(classText, rig.ClassText.Text);
        Assert.Equal(sideText, rig.SideText.Text);
        Assert.Equal(continuousText, rig.ContinuousText.Text);
    }

    [Fact]
    public void A_hidden_panel_keeps_its_last_text()
    {
        var rig = AllPanelsOn();
        rig.S.Hand.gesture_info.tavi_class = 1;
        rig.S.Frames(1);

        rig.Gizmos.ShowTaviClass = false;
        // A panel still being updated would now read "Pointer Class", so the old text shows that a
        // hidden panel is skipped.
        rig.S.Hand.gesture_info.tavi_class = 2;
        rig.S.Frames(1);

        Assert.False(rig.Gizmos.taviClassGizmo!.ActiveSelf);
        Assert.Equal("Taviclass: Pinch Class", rig.ClassText.Text);
    }

    /// <summary>
    /// State n lights n + 1 images: -1 lights none and 2 lights three. A state past the end stops
    /// at four, as 9 does.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(9, 4)]
    public void The_state_bar_lights_the_images_up_to_the_state(int state, int lit)
    {
        var rig = AllPanelsOn();
        rig.S.Hand.gesture_info.state = state;

        rig.S.Frames(1);

        var colors = rig.Gizmos.stateImages.Select(i => i.Color).ToArray();
        Assert.Equal(Enumerable.Repeat(ColorF.White, lit), colors.Take(lit));
        Assert.All(colors.Skip(lit), c => Assert.Equal(rig.Gizmos.disabledStateColor, c));
    }

    [Fact]
    public void At_start_only_the_first_state_image_is_lit()
    {
        // No hand state is written and no frame is run, so this is the look the start alone gives.
        var rig = new GizmoRig(new OverlayScene());
        rig.S.Started();

        Assert.Equal(ColorF.White, rig.Gizmos.stateImages[0].Color);
        Assert.All(rig.Gizmos.stateImages.Skip(1), i => Assert.Equal(rig.Gizmos.disabledStateColor, i.Color));
    }

    /// <summary>
    /// Codes 0 and 1 raise no flag, yet the holder stays visible: it follows the switch, not the
    /// warning. The expected values are in the order top, right, left, so code 5 is the last one.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, false, false, true)]
    [InlineData(6, false, true, false)]
    public void Each_edge_warning_raises_its_flag(int warning, bool top, bool right, bool left)
    {
        var rig = AllPanelsOn();
        rig.S.Hand.warning = warning;

        rig.S.Frames(1);

        Assert.True(rig.Gizmos.flagHolderGizmo!.ActiveSelf);
        Assert.Equal((top, right, left), (rig.Top.ActiveSelf, rig.Right.ActiveSelf, rig.Left.ActiveSelf));
    }

    [Fact]
    public void Switching_warnings_off_hides_the_holder_and_leaves_the_flags()
    {
        var rig = AllPanelsOn();
        rig.S.Hand.warning = 5;
        rig.S.Frames(1);

        rig.Gizmos.ShowWarnings = false;
        // The warning changes while the holder is hidden. The left flag from code 5 stays set,
        // which shows that the flags are not updated in that time.
        rig.S.Hand.warning = 6;
        rig.S.Frames(1);

        Assert.False(rig.Gizmos.flagHolderGizmo!.ActiveSelf);
        Assert.Equal((false, false, true), (rig.Top.ActiveSelf, rig.Right.ActiveSelf, rig.Left.ActiveSelf));

        rig.Gizmos.ShowWarnings = true;
        // One frame is enough both to show the holder and to swap in the flag for the current code
        // 6.
        rig.S.Frames(1);
        Assert.True(rig.Gizmos.flagHolderGizmo.ActiveSelf);
        Assert.True(rig.Right.ActiveSelf);
    }

    [Fact]
    public void The_smoothing_label_follows_the_slider_from_the_frame_after_it_shows()
    {
        var rig = new GizmoRig(new OverlayScene());
        rig.S.Started();
        rig.S.Frames(1);
        Assert.False(rig.Gizmos.smoothingSliderControler!.ActiveSelf);
        Assert.Equal(string.Empty, rig.Gizmos.currentSmoothingValue!.Text);

        // The first frame only makes the panel visible and leaves the label empty; the text
        // arrives with the second.
        rig.Gizmos.ShowSmoothingSlider = true;
        rig.S.Frames(1);
        Assert.Equal(string.Empty, rig.Gizmos.currentSmoothingValue.Text);
        rig.S.Frames(1);
        Assert.Equal("Tracking smoothing: 0.15", rig.Gizmos.currentSmoothingValue.Text);

        // The listener carries the slider value into the session, and the label then shows it with
        // two decimals, so 0.3 reads "0.30".
        rig.Slider.OnValueChanged.AddListener(_ => rig.S.Manager.SetTaviTrackSmoothingValue(rig.Slider));
        rig.Slider.Value = 0.3f;
        rig.S.Frames(1);
        Assert.Equal(0.3f, rig.S.Manager.TaviTrack_Session.smoothing_controller);
        Assert.Equal("Tracking smoothing: 0.30", rig.Gizmos.currentSmoothingValue.Text);
    }

    /// <summary>
    /// Only the text is rounded: 0.333 reads "0.33" while the bar is filled by the full 0.333.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.50")]
    [InlineData(0f, "0.00")]
    [InlineData(1f, "1.00")]
    [InlineData(0.333f, "0.33")]
    public void The_depth_panel_shows_two_decimals_and_fills_by_the_depth(float depth, string text)
    {
        var rig = AllPanelsOn();
        rig.S.Hand.tracking_info.depth_estimation = depth;

        rig.S.Frames(1);

        Assert.Equal(text, rig.DepthText.Text);
        Assert.Equal(depth, rig.DepthLevel.FillAmount);
    }

    [Fact]
    public void A_repeated_value_reuses_its_text()
    {
        var rig = AllPanelsOn();
        rig.S.Hand.tracking_info.depth_estimation = 0.5f;
        rig.S.Frames(1);
        var first = rig.DepthText.Text;

        // Another value in between shows that texts are kept per value, not just for the last one
        // shown.
        rig.S.Hand.tracking_info.depth_estimation = 0.7f;
        rig.S.Frames(1);
        rig.S.Hand.tracking_info.depth_estimation = 0.5f;
        rig.S.Frames(1);

        // Same compares references, so an equal but newly built string would fail.
        Assert.Same(first, rig.DepthText.Text);
    }

    [Theory]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, true, false, true, false)]
    public void Start_pushes_the_computation_switches_into_the_session(bool gestures, bool skeleton, bool fast, bool wrist, bool finger, bool contour)
    {
        var s = new OverlayScene();
        var events = new List<(int, int)>();
        // Subscribed before the scene starts, because the event is raised during the start.
        TaviTrackManager.OnSkeleton3dActive += (a, b) => events.Add((a, b));
        _ = new GizmoRig(s, switches: g =>
        {
            g.ShowGestures = gestures;
            g.ShowSkeleton3d = skeleton;
            g.Fastmode = fast;
            g.ShowWristInfo = wrist;
            g.ShowFingerInfo = finger;
            g.ShowContour = contour;
        });

        s.Started();

        var f = s.Manager.TaviTrack_Session.enabled_features;
        // Every switch is compared in one tuple, so a mix-up between two of them shows in the
        // alternating case. The first field, pinch_poi, has no switch here and is expected to stay
        // 0.
        Assert.Equal((0, gestures, skeleton, fast, wrist, finger, contour),
            (f.pinch_poi, f.gestures == 1, f.skeleton_3d == 1, f.fast_mode == 1, f.wrist_info == 1, f.finger_info == 1, f.contour == 1));
        // Exactly one event is expected, (1, 0) with the skeleton on and (0, 1) with it off; a
        // second call would fail the test.
        Assert.Equal([skeleton ? (1, 0) : (0, 1)], events);
    }

    [Fact]
    public void Wrist_info_switched_on_during_a_run_shows_at_once_and_computes_only_when_pushed()
    {
        var rig = AllPanelsOn();
        rig.S.Frames(1);
        Assert.False(rig.Wrist.ActiveSelf);

        rig.Gizmos.ShowWristInfo = true;
        rig.S.Frames(1);

        Assert.True(rig.Wrist.ActiveSelf);
        // The panel follows its switch in the next frame, but the session keeps the value it
        // received at start. Code that turns this on during a run also has to push the features
        // for wrist data to be computed.
        Assert.Equal(0, rig.S.Manager.TaviTrack_Session.enabled_features.wrist_info);
    }

    [Fact]
    public void A_second_gizmo_manager_is_destroyed_and_the_first_stays_the_instance()
    {
        var s = new OverlayScene();
        var first = new GizmoRig(s);
        // Both managers exist before the scene starts, so the start has to settle which one stays.
        // The whole object of the later one is destroyed, not just its component.
        var second = s.Scene.CreateObject("GizmoCanvas2").AddComponent(new GizmoManager());

        s.Started();

        Assert.Same(first.Gizmos, GizmoManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
