/*
 * Checks the two steps about placing the hand, detection and hand side, and the closing ready
 * step. SetHand fixes what the camera appears to see, with no arguments meaning no hand, and
 * Frames then runs that many frames with it. The steps count differently: detection adds a frame
 * with a hand and takes one off without, down to zero, while the hand side step only adds frames
 * that show the requested side. Vibrations are compared with a value read just before the action
 * under test.
 */
namespace App.Tests.Onboarding;

[Collection(TutorialFixture.Collection)]
public sealed class PlacementStepTests
{
    private const string DetectionDone = "Awesome! You are ready to see more features. Tap on the thumbs up icon";

    [Fact]
    public void Detection_progresses_on_the_30th_consecutive_frame_with_a_hand()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Detection);
        var vibrations = app.Device.Vibrations;
        Assert.True(app.HandOutline.Enabled);

        app.SetHand(TaviClass.GRAB_GESTURE, HandSide.Palmside);
        // One frame short of the 30 needed, which pins the limit from below; the single frame that
        // follows pins it from above.
        app.Frames(29);
        Assert.Equal(0, app.Detection.CurrentInstructionStep);
        // The outline is a guide for placing the hand, so it disappears while a hand is seen.
        Assert.False(app.HandOutline.Enabled);

        app.Frames();
        Assert.Equal(1, app.Detection.CurrentInstructionStep);
        Assert.Equal(DetectionDone, app.Line.Text);
        Assert.True(app.Highlight.ActiveSelf);
        Assert.Equal(vibrations + 2, app.Device.Vibrations); // the stage, then the highlight

        // Only stage 0 is checked: the outline keeps the state of the last frame seen.
        app.SetHand();
        app.Frames(5);
        Assert.False(app.HandOutline.Enabled);
    }

    [Fact]
    public void Detection_counts_net_frames_and_never_below_zero()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Detection);

        app.SetHand();
        // Ten frames without a hand must leave no debt, or the hand would later need 40 frames
        // instead of 30.
        app.Frames(10);
        Assert.Equal(0, app.Detection.FramesHandBeingDetected);
        Assert.True(app.HandOutline.Enabled);

        // Four frames with a hand, then one without: 27 after nine rounds, 30 three frames later.
        var frame = 0;
        // The limit of 50 frames ends the loop even if the step never progresses, so a fault shows
        // up as a failed assertion and not as a hang.
        while (app.Detection.CurrentInstructionStep == 0 && frame < 50)
        {
            var hand = frame % 5 != 4;
            app.SetHand(hand ? TaviClass.POINTER_GESTURE : TaviClass.NO_HAND);
            app.Frames();
            frame++;
        }

        // Each round of five frames adds four and removes one, a net gain of 3. Nine rounds take
        // 45 frames and give 27, and three more frames with a hand give 30 at frame 48.
        Assert.Equal(48, frame);
        Assert.Equal(30, app.Detection.FramesHandBeingDetected);
    }

    [Fact]
    public void Hand_side_needs_60_frames_of_the_requested_side_which_need_not_be_consecutive()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.HandSide);
        Assert.Equal("Place your hand with your palm side facing the camera.", app.Line.Text);
        Assert.Equal(HandSide.Palmside, app.HandSide.RequestedHandSide);

        Assert.True(app.HandSide.IsResponding);
        app.SetHand(TaviClass.GRAB_GESTURE, HandSide.Palmside);
        // The count stops at 59, one below the limit. The 20 frames of the wrong side and the 20
        // without a hand neither add to it nor reduce it, so one more palm frame is enough.
        app.Frames(59);
        app.SetHand(TaviClass.GRAB_GESTURE, HandSide.Backside);
        app.Frames(20);
        app.SetHand();
        app.Frames(20);
        Assert.Equal(0, app.HandSide.CurrentInstructionStep);
        Assert.Equal(59, app.HandSide.CurrentFramesDetected);

        var vibrations = app.Device.Vibrations;
        app.SetHand(TaviClass.GRAB_GESTURE, HandSide.Palmside);
        app.Background.Color = Engine.Pixels.ColorF.Black;
        app.Frames();

        Assert.Equal(1, app.HandSide.CurrentInstructionStep);
        Assert.Equal(HandSide.Backside, app.HandSide.RequestedHandSide);
        Assert.Equal("Great! Now try to place your hand with your hand's back side facing the camera", app.Line.Text);
        Assert.Equal(vibrations + 1, app.Device.Vibrations);
        Assert.True(app.Tutor.IsHighlighting);
        // The confirmation is highlighted only after the last stage, not when the requested side
        // changes.
        Assert.False(app.Highlight.ActiveSelf);

        // At stage 1 the count starts again and only back-side frames count.
        app.Frames(100);
        Assert.Equal(0, app.HandSide.CurrentFramesDetected);
        app.SetHand(TaviClass.GRAB_GESTURE, HandSide.Backside);
        app.Frames(60);

        Assert.Equal(2, app.HandSide.CurrentInstructionStep);
        Assert.Equal("Legend! You are ready to see more features. Tap on the thumbs up icon", app.Line.Text);
        Assert.True(app.Highlight.ActiveSelf);
        Assert.Equal(vibrations + 3, app.Device.Vibrations); // stage 1, stage 2, highlight
        Assert.False(app.HandSide.IsResponding);
    }

    [Fact]
    public void Ready_to_go_as_the_last_step_finishes_the_tutorial_in_one_tap()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.HandSide);
        // Confirming the hand side step brings up the card of the ready step; the tutorial is not
        // finished yet and its canvas stays open.
        app.Tutor.ConfirmInstructionSeen();
        Assert.Equal("Ready to go!", app.CardTitle.Text);
        Assert.True(app.HowToCanvas.ActiveSelf);

        // Showing the ready step is what completes it, so no confirmation follows: the canvas
        // closes and the completion is stored.
        app.Tutor.ShowCurrentInstructionOnCanvas();

        Assert.False(app.HowToCanvas.ActiveSelf);
        Assert.Equal(1, app.Settings.Saved["Instructions"]);
    }
}
