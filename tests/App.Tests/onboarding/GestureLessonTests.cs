/*
 * Drives the gesture lesson of the tutorial with simulated triggers and reads back its text,
 * markers, animation and vibrations. The lesson has three stages, click, grab with release, and
 * pick with drop, and each needs three complete sets. After the third set it stays in a changing
 * state for half a second before the next stage begins. The tests each build a TutorialFixture,
 * jump to the lesson with StartTutorialAt, then use Perform to send a trigger and Seconds to let
 * the waiting time pass.
 */
namespace App.Tests.Onboarding;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so their fixtures do not work on
/// static state at the same time.
/// </summary>
[Collection(TutorialFixture.Collection)]
public sealed class GestureLessonTests
{
    private const string ClickLine = "Perform a Click by closing and opening your thumb and index together. Click 3 times.";
    private const string GrabLine = "Perform a Grab by closing all your fingers together into a fist.";
    private const string ReleaseLine = "Now perform a Release by fully opening your fingers.";
    private const string PickLine = "Perform a Pick by just closing your thumb and index fingers together";
    private const string DropLine = "Now perform a Drop by opening your thumb and index fingers";

    [Fact]
    public void Three_clicks_light_the_markers_and_half_a_second_later_the_grab_stage_starts()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        Assert.Equal(ClickLine, app.Line.Text);
        Assert.Equal(TaviGestureTrigger.CLICK, app.Gesture.RequestedTrigger);
        Assert.Equal("ClickAnimation", app.Player.CurrentState);
        Assert.True(app.HowToImage.Enabled);
        Assert.All(app.MarkerImages, m => Assert.True(m.Enabled));

        for (var i = 1; i <= 3; i++)
        {
            app.Background.Color = Engine.Pixels.ColorF.Black;
            app.Perform(TaviGestureTrigger.CLICK);
            Assert.Equal(ClickLine, app.Line.Text);
            // Marker m is lit when m < i, so after the second click the expected array is [true,
            // true, false].
            Assert.Equal(Enumerable.Range(0, 3).Select(m => m < i).ToArray(), app.MarkersLit);
            Assert.True(app.Tutor.IsHighlighting);
        }

        // The trailing space and the plural after 1 belong to the expected text, because the
        // comparison is exact.
        Assert.Equal(["I have completed 1 complete Sets ", "I have completed 2 complete Sets ", "I have completed 3 complete Sets "],
            app.Texts().Where(t => t.StartsWith("I have completed", StringComparison.Ordinal)));
        Assert.True(app.CheckMark.Enabled);
        Assert.True(app.Gesture.IsChanging);
        // Read after the third click, so the later check for one more vibration covers the stage
        // change alone and not the clicks before it.
        var vibrations = app.Device.Vibrations;

        // A click during the change counts nothing and blanks the line.
        app.Perform(TaviGestureTrigger.CLICK);
        Assert.Equal(string.Empty, app.Line.Text);
        Assert.Equal(3, app.Gesture.CompleteSets);
        Assert.Equal(3, app.Texts().Count(t => t.StartsWith("I have completed", StringComparison.Ordinal)));

        // Half a second is what completes the change; until then the step index stays at 0 and the
        // markers stay lit.
        app.Seconds(0.5);
        Assert.False(app.Gesture.IsChanging);
        Assert.Equal(1, app.Gesture.CurrentInstructionStep);
        Assert.Equal(GrabLine, app.Line.Text);
        Assert.Equal(TaviGestureTrigger.GRAB_GESTURE, app.Gesture.RequestedTrigger);
        Assert.Equal("GrabAnimation", app.Player.CurrentState);
        Assert.Equal(vibrations + 1, app.Device.Vibrations);
        Assert.Equal([false, false, false], app.MarkersLit);
        Assert.False(app.CheckMark.Enabled);
    }

    [Fact]
    public void Only_the_requested_trigger_counts_and_two_frames_of_it_count_twice()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        // The hand keeps reporting CLICK for both frames, and each frame counts as a set. The
        // lesson does not wait for the trigger to end before it counts again.
        app.SetHand(TaviClass.PINCH_GESTURE, HandSide.Palmside, TaviGestureTrigger.CLICK);
        app.Frames(2);
        Assert.Equal(2, app.Gesture.CompleteSets);
        // This is the third set, after the two counted from the held hand, so it completes the
        // click stage.
        app.Perform(TaviGestureTrigger.CLICK);
        app.Seconds(0.5);

        // The stage now asks for a grab, so neither a release nor a click may move it on or change
        // its line.
        app.Perform(TaviGestureTrigger.RELEASE_GESTURE);
        app.Perform(TaviGestureTrigger.CLICK);
        Assert.Equal(TaviGestureTrigger.GRAB_GESTURE, app.Gesture.RequestedTrigger);
        Assert.Equal(GrabLine, app.Line.Text);

        app.Perform(TaviGestureTrigger.GRAB_GESTURE);
        Assert.Equal(ReleaseLine, app.Line.Text);
        Assert.Equal("ReleaseAnimation", app.Player.CurrentState);
        // A repeated grab is ignored because the first one moved the request on to the release.
        // Only the release closes the set, which brings the count to 1 and the request back to the
        // grab.
        app.Perform(TaviGestureTrigger.GRAB_GESTURE);
        Assert.Equal(TaviGestureTrigger.RELEASE_GESTURE, app.Gesture.RequestedTrigger);
        app.Perform(TaviGestureTrigger.RELEASE_GESTURE);
        Assert.Equal(1, app.Gesture.CompleteSets);
        Assert.Equal(GrabLine, app.Line.Text);
    }

    [Fact]
    public void After_the_last_drop_the_final_line_shows_the_confirmation_is_highlighted_and_the_step_stops()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        PassStage(app, TaviGestureTrigger.CLICK);
        PassStage(app, TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.RELEASE_GESTURE);
        Assert.Equal(PickLine, app.Line.Text);
        app.Perform(TaviGestureTrigger.PICK);
        Assert.Equal(DropLine, app.Line.Text);
        Assert.Equal("DropAnimation", app.Player.CurrentState);
        app.Perform(TaviGestureTrigger.DROP);
        // One pick and drop is already done, so these two pairs bring the count to the three sets
        // that end the stage.
        app.Perform(TaviGestureTrigger.PICK);
        app.Perform(TaviGestureTrigger.DROP);
        app.Perform(TaviGestureTrigger.PICK);
        app.Perform(TaviGestureTrigger.DROP);
        // The request has already wrapped round to the first trigger of the stage, although the
        // stage is finished and only the half second is outstanding.
        Assert.Equal(TaviGestureTrigger.PICK, app.Gesture.RequestedTrigger);
        Assert.Equal("PickAnimation", app.Player.CurrentState);
        var vibrations = app.Device.Vibrations;

        app.Seconds(0.5);

        // The stages have the indexes 0 to 2, so 3 means that the lesson has run past its last
        // one.
        Assert.Equal(3, app.Gesture.CurrentInstructionStep);
        Assert.Equal(GestureInstruction.FinalLine, app.Line.Text);
        Assert.True(app.Highlight.ActiveSelf);
        Assert.False(app.Gesture.IsResponding);
        Assert.False(app.HowToImage.Enabled);
        Assert.All(app.MarkerImages, m => Assert.False(m.Enabled));
        Assert.Equal(vibrations + 3, app.Device.Vibrations); // stage change, highlight, and one more
        // PICK was the last trigger requested, so an unchanged final line shows that the lesson
        // has stopped responding and is not merely waiting for something else.
        app.Perform(TaviGestureTrigger.PICK);
        Assert.Equal(GestureInstruction.FinalLine, app.Line.Text);
    }

    [Fact]
    public void Showing_the_lesson_again_starts_at_the_click_stage_with_the_old_markers_until_the_next_set()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        PassStage(app, TaviGestureTrigger.CLICK);
        app.Perform(TaviGestureTrigger.GRAB_GESTURE);
        app.Perform(TaviGestureTrigger.RELEASE_GESTURE);
        Assert.Equal([true, false, false], app.MarkersLit);

        // Showing the lesson again resets the stage and the requested trigger but does not redraw
        // the markers, so the one lit by the grab set remains.
        app.Tutor.ShowCurrentInstructionOnCanvas();

        Assert.Equal(0, app.Gesture.CurrentInstructionStep);
        Assert.Equal(TaviGestureTrigger.CLICK, app.Gesture.RequestedTrigger);
        Assert.Equal(ClickLine, app.Line.Text);
        Assert.Equal([true, false, false], app.MarkersLit);
        // The markers look the same before and after this click, so the count is what proves the
        // restart: a count carried over from the grab stage would now be 2.
        app.Perform(TaviGestureTrigger.CLICK);
        Assert.Equal([true, false, false], app.MarkersLit);
        Assert.Equal(1, app.Gesture.CompleteSets);
    }

    [Fact]
    public void Confirming_during_the_stage_change_leaves_the_lesson_stopped()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        app.Perform(TaviGestureTrigger.CLICK);
        app.Perform(TaviGestureTrigger.CLICK);
        app.Perform(TaviGestureTrigger.CLICK);
        Assert.True(app.Gesture.IsChanging);

        // Confirming while the half second is still running must cancel the pending change, or the
        // lesson would move to its next stage behind the following card.
        app.Tutor.ConfirmInstructionSeen();
        // One second is twice the time a change takes, so a change that was still pending would
        // have shown itself by now.
        app.Seconds(1);

        Assert.False(app.Gesture.IsChanging);
        Assert.Equal(0, app.Gesture.CurrentInstructionStep);
        Assert.Equal("Side of the Hand", app.CardTitle.Text);
    }

    /// <summary>
    /// Performs the triggers in the given order three times, then waits out the stage change. The
    /// lesson must be at the start of the stage these triggers belong to, with no set counted;
    /// otherwise the third round does not line up with the end of the stage.
    /// </summary>
    private static void PassStage(TutorialFixture app, params TaviGestureTrigger[] set)
    {
        for (var i = 0; i < 3; i++)
        {
            foreach (var trigger in set)
            {
                app.Perform(trigger);
            }
        }

        app.Seconds(0.5);
    }
}
