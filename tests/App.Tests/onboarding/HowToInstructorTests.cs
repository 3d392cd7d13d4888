/*
 * Checks the tutorial controller: when stored history skips it, how it moves from card to canvas
 * to the next card, how it highlights lines, and how it ends. Cases about history pass stored
 * values to TutorialFixture before any frame runs, while the others start from a fresh fixture and
 * jump to a step with StartTutorialAt. Confirming a step marks it seen and brings up the card of
 * the next, and completing or skipping the tutorial both store 1 under Instructions. The fade
 * tests control time through FrameSeconds, since the colour depends on the length of a frame.
 */
namespace App.Tests.Onboarding;

[Collection(TutorialFixture.Collection)]
public sealed class HowToInstructorTests
{
    /// <summary>
    /// Only a stored 1 counts as seen. The values 0 and 2 and a missing key, given here as null,
    /// all start the tutorial.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void The_tutorial_history_skips_only_a_seen_tutorial(int? instructions, bool skipped)
    {
        // The policy is stored as approved so that the start-up flow goes past the consent canvas
        // and the tutorial history alone decides the outcome.
        var stored = new Dictionary<string, int> { ["Policy"] = 1 };
        if (instructions is { } value)
        {
            stored["Instructions"] = value;
        }

        using var app = new TutorialFixture(stored);
        var finished = 0;
        var skips = 0;
        app.Tutor.OnHasSeenAllInstructions += () => finished++;
        app.Tutor.OnHasSkippedInstructions += () => skips++;
        app.Frames();

        Assert.Equal(skipped, !app.HowToCanvas.ActiveSelf);
        Assert.Equal(skipped, app.Tutor.HasPlayerSeenInstructions);
        // A skip from history is announced as skipped and must not be announced as finished as
        // well.
        Assert.Equal(0, finished);
        Assert.Equal(skipped ? 1 : 0, skips); // at creation nobody listens yet; start re-applies and announces
        // A value that does not skip is left as it was: 2 still reads 2, and a missing key reads
        // 0.
        Assert.Equal(skipped ? 1 : instructions ?? 0, app.Settings.GetInt("Instructions"));
        if (!skipped)
        {
            Assert.True(app.Card.ActiveSelf);
            Assert.Equal("Getting Started", app.CardTitle.Text);
            Assert.False(app.Confirmation.ActiveSelf);
            Assert.False(app.Skip.ActiveSelf);
            Assert.False(app.Logo.ActiveSelf);
        }
    }

    /// <summary>
    /// A step beyond the three markers, such as 7, lights them all and the check mark without
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false }, false)]
    [InlineData(2, new[] { true, true, false }, false)]
    [InlineData(3, new[] { true, true, true }, true)]
    [InlineData(7, new[] { true, true, true }, true)]
    public void Markers_light_up_to_the_step_and_the_check_mark_needs_all(int step, bool[] lit, bool check)
    {
        using var app = new TutorialFixture();
        app.Frames();

        app.Animations.HighlightImagesUpToStep(step);

        Assert.Equal(lit, app.MarkersLit);
        Assert.Equal(check, app.CheckMark.Enabled);
    }

    [Fact]
    public void A_canvas_line_flashes_the_background_white_and_it_fades_to_the_dim_colour()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Detection);
        Assert.Equal(ColorF.White, app.Background.Color);
        Assert.True(app.Tutor.IsHighlighting);

        // At a quarter of a second per frame, one frame moves each channel a quarter of the way
        // from white to the dim colour. A dim channel of 0.2 would give 1 + (0.2 - 1) * 0.25 =
        // 0.8.
        app.FrameSeconds = 0.25;
        app.Frames();
        var c = app.Background.Color;
        Assert.Equal(1f + ((TutorialFixture.Dim.R - 1f) * 0.25f), c.R, 6);
        Assert.Equal(1f + ((TutorialFixture.Dim.A - 1f) * 0.25f), c.A, 6);

        // A new line during the fade starts it again from white.
        app.Tutor.UpdateCurrentInstructionStepOnCanvas("next");
        Assert.Equal(ColorF.White, app.Background.Color);
        Assert.Equal("next", app.Line.Text);

        // A frame of a second or more lands on the dim colour; the next frame sees it equal and stops.
        app.FrameSeconds = 1.5;
        app.Frames();
        Assert.True(HowToInstructor_ColorsEqual(TutorialFixture.Dim, app.Background.Color));
        // Reaching the colour and ending the highlight take two separate frames, so the flag is
        // still set here.
        Assert.True(app.Tutor.IsHighlighting);
        app.Frames();
        Assert.False(app.Tutor.IsHighlighting);
    }

    /// <summary>
    /// Only the red channel differs, so the sum is the offset squared: 5e-6 gives 2.5e-11, below
    /// the limit, and 2e-5 gives 4e-10, above it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(0.01f, false)]
    public void Two_colours_are_equal_when_the_squared_channel_differences_sum_below_1e_10(float offset, bool equal)
    {
        var a = new ColorF(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.Equal(equal, HowToInstructor_ColorsEqual(a, new ColorF(a.R + offset, a.G, a.B, a.A)));
    }

    [Fact]
    public void A_step_confirmed_early_is_seen_and_the_next_card_follows_and_the_highlight_is_reused()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Detection);
        Assert.True(app.Confirmation.ActiveSelf);
        Assert.True(app.Skip.ActiveSelf);
        Assert.True(app.Logo.ActiveSelf);
        Assert.Equal("Place your hand clearly infront of the camera in order to be detected", app.Line.Text);

        app.Tutor.HighlightConfirmation();
        Assert.True(app.Highlight.ActiveSelf);
        Assert.Same(app.Highlight, app.Tutor.confirmationHighlightObject);
        // Read after the highlight, which vibrates too, so the single extra vibration belongs to
        // the confirmation.
        var vibrations = app.Device.Vibrations;

        app.Tutor.ConfirmInstructionSeen();

        Assert.Equal(vibrations + 1, app.Device.Vibrations);
        Assert.False(app.Highlight.ActiveSelf);
        Assert.True(app.Detection.HasBeenSeen());
        Assert.False(app.Detection.IsResponding);
        // The index moves on at once, but the new step shows only its card; its canvas controls
        // stay hidden until the user continues.
        Assert.Equal(1, app.Tutor.CurrentInstruction);
        Assert.True(app.Card.ActiveSelf);
        Assert.False(app.Confirmation.ActiveSelf);
        Assert.Equal("Performing Gestures", app.CardTitle.Text);

        // Moving the first child does not matter: the object found once is kept.
        app.Highlight.SetParent(null);
        app.Tutor.HighlightConfirmation();
        Assert.True(app.Highlight.ActiveSelf);
    }

    [Fact]
    public void Confirming_every_step_stores_and_announces_completion_once_and_skip_stores_the_same()
    {
        using var app = new TutorialFixture();
        var finished = 0;
        var skipped = 0;
        app.Tutor.OnHasSeenAllInstructions += () => finished++;
        app.Tutor.OnHasSkippedInstructions += () => skipped++;
        // The ready step finishes as soon as it is shown on the canvas, so jumping to it completes
        // the whole tutorial.
        app.StartTutorialAt(app.Ready);

        Assert.Equal(1, finished);
        Assert.Equal(0, skipped);
        Assert.Equal(1, app.Settings.Saved["Instructions"]);
        Assert.False(app.HowToCanvas.ActiveSelf);
        // The index is now one past the last of the four steps, while the title keeps the text of
        // the last card.
        Assert.Equal(4, app.Tutor.CurrentInstruction);
        Assert.Equal("Ready to go!", app.CardTitle.Text);

        // A second fixture is needed because the first tutorial has already ended. Both stay alive
        // until the test returns.
        using var other = new TutorialFixture();
        other.StartTutorialAt(other.Detection);
        other.Tutor.SkipInstructions();
        Assert.Equal(1, other.Settings.Saved["Instructions"]);
        Assert.False(other.HowToCanvas.ActiveSelf);
    }

    [Fact]
    public void Missing_scene_elements_are_reported_and_the_tutorial_still_runs()
    {
        using var app = new TutorialFixture();
        app.Frames();
        // Deactivating the title is enough for it to be reported as not found. The logo also loses
        // its direct reference. Both must happen before the approval below, which starts the
        // tutorial and logs the messages.
        app.CardTitle.SceneObject.SetActive(false);
        app.Logo.SetActive(false);
        app.Tutor.logoWithInstructions = null;

        app.Consent.ApprovePrivacyPolicy();

        // The missing title is logged as an error but the missing logo only as information, and
        // neither stops the card from showing.
        Assert.Contains(new LogLine(LogLevel.Error, "Cannot find the scene object InstructionCardtitle"), app.Log.Lines);
        Assert.Contains(new LogLine(LogLevel.Info, "Cannot find the scene object LogoWithInstructions"), app.Log.Lines);
        Assert.True(app.Card.ActiveSelf);
        app.Tutor.ShowCurrentInstructionOnCanvas();
        Assert.True(app.Detection.IsResponding);
    }

    private static bool HowToInstructor_ColorsEqual(ColorF a, ColorF b) => TaviTrack.HowToUse.HowToInstructor.ColorsAreEqual(a, b);
}
