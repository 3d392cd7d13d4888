/*
 * Checks the pop-ups that the gizmo manager shows when the hand reports a trigger: which codes
 * show one, how it is named and coloured, how it fades, and how it returns to the pool. Rig builds
 * a scene with a pool of chosen size and all trigger switches on or off. Report then feeds trigger
 * codes one per frame, and the tests read RunningPopups or the pool. Where a test must keep the
 * fade still, it calls Scene.Step directly, which runs a frame without a fixed step.
 */
using System.Numerics;
using Engine.Ui;

namespace App.Tests.Overlays;

/// <summary>
/// Shares its collection with the other overlay tests, so xunit does not run them at the same time.
/// </summary>
[Collection(OverlayCollection.Name)]
public sealed class TriggerPopupTests
{
    /// <summary>
    /// Sets the seven trigger switches together through the rig's callback and starts the scene
    /// last. A test that needs one switch to differ changes it on the returned rig.
    /// </summary>
    private static GizmoRig Rig(int amountToPool = 20, bool triggersOn = true)
    {
        var rig = new GizmoRig(new OverlayScene(), amountToPool: amountToPool, switches: g =>
        {
            g.ShowPickTriggerGesture = g.ShowDropTriggerGesture = g.ShowClickTriggerGesture = triggersOn;
            g.ShowSwipeHorizontalTriggerGesture = g.ShowSwipeVerticalTriggerGesture = triggersOn;
            g.ShowGrabTriggerGesture = g.ShowReleaseTriggerGesture = triggersOn;
        });
        rig.S.Started();
        return rig;
    }

    /// <summary>Reports each code for one frame, as the library does for a trigger.</summary>
    private static void Report(GizmoRig rig, params int[] codes)
    {
        // The last code stays set on the hand afterwards, so further frames would report it again.
        // Tests that go on running frames therefore end with -1.
        foreach (var code in codes)
        {
            rig.S.Hand.gesture_info.tavi_gesture_trigger = code;
            rig.S.Frames(1);
        }
    }

    private static UiText Label(SceneObject popup) => popup.GetComponent<UiText>()!;

    [Fact]
    public void The_pool_holds_free_pop_ups_under_the_gizmo_canvas()
    {
        var rig = Rig();

        // Twenty is the size that Rig passes by default.
        Assert.Equal(20, rig.Gizmos.triggerObjectPool.Count);
        Assert.All(rig.Gizmos.triggerObjectPool, p =>
        {
            Assert.False(p.ActiveSelf);
            Assert.Same(rig.Canvas, p.Parent);
        });
    }

    [Theory]
    [InlineData(1, "CLICK", "Click")]
    [InlineData(3, "RELEASE_GESTURE", "Release")]
    [InlineData(4, "GRAB_GESTURE", "Grab")]
    [InlineData(7, "PICK", "Pick")]
    [InlineData(8, "DROP", "Drop")]
    [InlineData(1000, "SWIPE_RIGHT", "Right")]
    [InlineData(1001, "SWIPE_LEFT", "Left")]
    [InlineData(1002, "SWIPE_UP", "Up")]
    [InlineData(1003, "SWIPE_DOWN", "Down")]
    public void A_shown_trigger_pops_up_named_worded_and_coloured_by_its_code(int code, string name, string text)
    {
        var rig = Rig();

        Report(rig, code);

        // Assert.Single also returns the one element, so this checks the count and fetches the
        // pop-up together.
        var popup = Assert.Single(rig.RunningPopups);
        Assert.Equal(name, popup.Name);
        Assert.Equal(text, Label(popup).Text);
        var gizmo = popup.GetComponent<TriggerGizmo>()!;
        var expected = code switch
        {
            1 => gizmo.clickColor,
            3 => gizmo.releaseColor,
            4 => gizmo.grabColor,
            7 => gizmo.pickColor,
            8 => gizmo.dropColor,
            _ => gizmo.swipeColor,
        };
        // Only red, green and blue are compared, since alpha belongs to the fade and has its own
        // test.
        Assert.Equal((expected.R, expected.G, expected.B), (Label(popup).Color.R, Label(popup).Color.G, Label(popup).Color.B));
    }

    /// <summary>
    /// The cases cover -1 for no gesture, 0, a gap between the known codes, and 999, just below the
    /// first swipe code.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(999)]
    public void No_gesture_and_unknown_codes_show_nothing(int code)
    {
        var rig = Rig();

        Report(rig, code);

        Assert.Empty(rig.RunningPopups);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    public void A_trigger_whose_switch_is_off_shows_nothing(int code)
    {
        var rig = Rig(triggersOn: false);

        Report(rig, code);

        Assert.Empty(rig.RunningPopups);
    }

    /// <summary>
    /// The horizontal switch lets 1000 and 1001 through, while 1002 and 1003 depend on the vertical
    /// one and stay hidden.
    /// </summary>
    [Fact]
    public void Each_switch_covers_its_own_codes()
    {
        var rig = Rig(triggersOn: false);
        rig.Gizmos.ShowSwipeHorizontalTriggerGesture = true;

        Report(rig, 1000, 1001, 1002, 1003);

        Assert.Equal(["SWIPE_RIGHT", "SWIPE_LEFT"], rig.RunningPopups.Select(p => p.Name));
    }

    /// <summary>
    /// Each frame's report counts by itself: a code need not change, or go away in between, to show
    /// again.
    /// </summary>
    [Fact]
    public void The_same_trigger_in_two_frames_shows_two_pop_ups()
    {
        var rig = Rig();

        Report(rig, 1001, 1001);

        Assert.Equal(["SWIPE_LEFT", "SWIPE_LEFT"], rig.RunningPopups.Select(p => p.Name));
    }

    /// <summary>
    /// Only the code of the frame just before matters. With 1, 8 the drop is hidden; with -1 or a
    /// swipe in between it shows; and two drops in a row both show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 8 }, new[] { "CLICK" })]
    [InlineData(new[] { 1, -1, 8 }, new[] { "CLICK", "DROP" })]
    [InlineData(new[] { 1, 1001, 8 }, new[] { "CLICK", "SWIPE_LEFT", "DROP" })]
    [InlineData(new[] { 8, 8 }, new[] { "DROP", "DROP" })]
    public void A_drop_right_after_a_click_is_not_shown(int[] codes, string[] shown)
    {
        var rig = Rig();

        Report(rig, codes);

        Assert.Equal(shown, rig.RunningPopups.Select(p => p.Name));
    }

    /// <summary>
    /// The click is remembered as the previous code even when its own switch keeps it off the
    /// screen.
    /// </summary>
    [Fact]
    public void A_hidden_click_still_hides_the_drop_that_follows()
    {
        var rig = Rig();
        rig.Gizmos.ShowClickTriggerGesture = false;

        Report(rig, 1, 8);

        Assert.Empty(rig.RunningPopups);
    }

    [Fact]
    public void A_click_takes_down_the_pick_pop_up_which_keeps_its_alpha_for_its_next_run()
    {
        var rig = Rig();
        // The pick is shown in the first frame and takes one fade step in the second, so it is
        // running with its alpha already below 1.
        Report(rig, 7, -1);
        var pick = Assert.Single(rig.RunningPopups);
        var gizmo = pick.GetComponent<TriggerGizmo>()!;
        var reached = gizmo.CurrentAlphaValue;
        Assert.True(reached < 1f);

        // A frame without a fixed step, so only the click rule acts.
        rig.S.Hand.gesture_info.tavi_gesture_trigger = 1;
        rig.S.Scene.Step();

        Assert.False(pick.ActiveSelf);
        // The click has a pool object of its own, since the pick's is inactive at this point.
        Assert.Equal(["CLICK"], rig.RunningPopups.Select(p => p.Name));
        Assert.Equal(reached, gizmo.CurrentAlphaValue);

        // The freed pick object is the first free one again, and its fade resumes from where it stopped.
        rig.S.Hand.gesture_info.tavi_gesture_trigger = 1001;
        rig.S.Scene.Step();
        Assert.True(pick.ActiveSelf);
        Assert.Equal("SWIPE_LEFT", pick.Name);
        Assert.Equal(reached, gizmo.CurrentAlphaValue);
        // Cleared before the next full frame, which would otherwise pop up a second swipe.
        rig.S.Hand.gesture_info.tavi_gesture_trigger = -1;
        rig.S.Frames(1);
        // One more step takes 40 percent off the kept alpha, 0.6 to 0.36; a run starting afresh
        // would have given 0.6.
        Assert.Equal(reached * 0.6f, gizmo.CurrentAlphaValue, 1e-5f);
    }

    [Fact]
    public void A_pop_up_fades_by_forty_percent_per_step_and_leaves_on_the_seventh()
    {
        var rig = Rig();
        rig.S.Hand.gesture_info.tavi_gesture_trigger = 1;
        // Shows the pop-up without a fixed step, so its starting scale and full alpha can be read
        // before any fading.
        rig.S.Scene.Step();
        rig.S.Hand.gesture_info.tavi_gesture_trigger = -1;
        var popup = Assert.Single(rig.RunningPopups);
        var gizmo = popup.GetComponent<TriggerGizmo>()!;
        Assert.Equal(new Vector3(0.5f), popup.Transform.LocalScale);
        Assert.Equal(1f, gizmo.CurrentAlphaValue);

        // Powers of 0.6, one for each step.
        float[] expected = [0.6f, 0.36f, 0.216f, 0.1296f, 0.07776f, 0.046656f];
        foreach (var alpha in expected)
        {
            rig.S.Frames(1);
            Assert.Equal(alpha, gizmo.CurrentAlphaValue, 1e-5f);
            Assert.Equal(alpha, Label(popup).Color.A, 1e-5f);
        }

        // By the sixth step the alpha is low enough to end the expansion, but the object stays
        // active until the next step. Its scale has grown by 0.06 in those six steps.
        Assert.False(gizmo.canExpand);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0.56f, popup.Transform.LocalScale.X, 1e-5f);

        rig.S.Frames(1);

        Assert.False(popup.ActiveSelf);
        // A pop-up that runs out restores full alpha and a white label for its next use, unlike a
        // pick taken down by a click, which keeps the alpha it had.
        Assert.Equal(1f, gizmo.CurrentAlphaValue);
        Assert.Equal(ColorF.White, Label(popup).Color);
    }

    /// <summary>
    /// At this speed one step removes all of the alpha. The pop-up is still active after that step
    /// with its expansion ended, and the step after it switches it off, as in the slower fade.
    /// </summary>
    [Fact]
    public void A_fade_speed_of_a_whole_step_ends_the_fade_in_one_step()
    {
        var rig = Rig();
        foreach (var p in rig.Gizmos.triggerObjectPool)
        {
            p.GetComponent<TriggerGizmo>()!.fadeSpeed = 50f;
        }

        Report(rig, 4, -1);
        var popup = rig.Gizmos.triggerObjectPool[0];
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0f, popup.GetComponent<TriggerGizmo>()!.CurrentAlphaValue);
        Assert.False(popup.GetComponent<TriggerGizmo>()!.canExpand);

        rig.S.Frames(1);

        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void An_empty_pool_shows_nothing_and_a_full_pool_drops_further_triggers()
    {
        var empty = Rig(amountToPool: 0);
        Report(empty, 1, 1001);
        Assert.Empty(empty.Gizmos.triggerObjectPool);
        Assert.DoesNotContain(empty.S.Log.Lines, l => l.Level == LogLevel.Error);

        var small = Rig(amountToPool: 2);
        // The third trigger arrives while both objects are still fading, so it is dropped; no
        // running pop-up is cut short to make room.
        Report(small, 1001, 1000, 1002);
        Assert.Equal(["SWIPE_LEFT", "SWIPE_RIGHT"], small.RunningPopups.Select(p => p.Name));
    }

    [Fact]
    public void A_pop_up_stands_at_the_palm_on_the_screen()
    {
        var rig = Rig();
        rig.S.Hand.tracking_info.palm_center = new Vec3(0.25f, 0.75f, 0f);

        Report(rig, 1);

        var popup = Assert.Single(rig.RunningPopups);
        // The palm is given as fractions of the screen and the pop-up stands in pixels: 0.25 of
        // 1280 is 320, and 0.75 of 960 is 720.
        Assert.Equal(new Vector2(320f, 720f), new Vector2(popup.Transform.Position.X, popup.Transform.Position.Y));
    }
}
