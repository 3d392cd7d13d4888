/*
 * Checks the path from application start to the main screen: consent first, then the tutorial,
 * then neither canvas. Stored values are given to TutorialFixture, which creates the start-up flow
 * and the consent canvas. The canvas announces an approval and the flow listens for it, so the
 * order in which the two are created changes what the log shows. Both act at creation and again at
 * start, which explains the message counts of two. Further tests cover the terms link, a second
 * flow in the scene and replaying the tutorial.
 */
namespace App.Tests.Onboarding;

[Collection(TutorialFixture.Collection)]
public sealed class StartUpFlowTests
{
    /// <summary>
    /// Compared with the log word for word, so the spelling has to match the message exactly.
    /// </summary>
    private const string NotApproved = "User has they key but has not approved the policy";
    private const string FlagFalse = "The value of hasUserApprovedUse is False";

    /// <summary>
    /// Only 1 means approved. The null stands for a missing key, and 2 and 7 show that other
    /// non-zero values are not accepted.
    /// </summary>
    public static TheoryData<int?> NotApprovedValues => new() { null, 0, 2, 7 };

    [Theory]
    [MemberData(nameof(NotApprovedValues))]
    public void Without_a_stored_approval_the_consent_canvas_stays_until_approved(int? policy)
    {
        using var app = new TutorialFixture(policy is { } p ? new Dictionary<string, int> { ["Policy"] = p } : null);
        app.Frames(3);

        Assert.True(app.PolicyCanvas.ActiveSelf);
        Assert.False(app.HowToCanvas.ActiveSelf);
        // Reading an unapproved value must not correct or save it: 7 stays 7, and nothing is
        // written until the user approves.
        Assert.Equal(policy ?? 0, app.Settings.GetInt("Policy"));
        Assert.Equal(0, app.Settings.SaveCount);

        // Creation and start each read the value and say why the canvas shows.
        Assert.Equal(2, app.Log.Count(NotApproved));
        Assert.Equal(2, app.Log.Count(FlagFalse));

        app.Consent.ApprovePrivacyPolicy();

        Assert.False(app.PolicyCanvas.ActiveSelf);
        Assert.Equal(1, app.Settings.Saved["Policy"]);
        // The order matters: the canvas reports the acceptance before the listening flow reports
        // the approval.
        Assert.Equal(["Privacy Policy Accepted", "User has Approved Privacy Policy"],
            app.Texts().Where(t => t.Contains("Privacy Policy", StringComparison.Ordinal)));
        Assert.True(app.HowToCanvas.ActiveSelf);
        Assert.True(app.Card.ActiveSelf);
        Assert.Equal("Getting Started", app.CardTitle.Text);
        Assert.Equal(
            "Hand Placement is really important. if the camera cant see your hand, it wont be able to detect it.",
            app.CardText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_approval_is_reapplied_and_with_the_tutorial_seen_the_main_screen_opens(bool consentFirst)
    {
        using var app = new TutorialFixture(new Dictionary<string, int> { ["Policy"] = 1, ["Instructions"] = 1 }, consentFirst);
        app.Frames(2);

        Assert.False(app.PolicyCanvas.ActiveSelf);
        Assert.False(app.HowToCanvas.ActiveSelf);
        Assert.DoesNotContain(NotApproved, app.Texts());

        // Created before the start-up flow subscribed, the first re-application has nobody to tell.
        Assert.Equal(consentFirst ? 1 : 0, app.Log.Count("No one is listening"));
        // The approval is applied twice, at creation and at start. With the consent canvas created
        // first, one of these goes unheard and one is accepted; otherwise both are accepted.
        Assert.Equal(consentFirst ? 1 : 2, app.Log.Count("Privacy Policy Accepted"));
        Assert.Equal(1, app.Settings.Saved["Policy"]);
        Assert.Equal(1, app.Settings.Saved["Instructions"]);
    }

    [Fact]
    public void A_stored_approval_with_the_tutorial_unfinished_runs_the_tutorial_from_its_first_card()
    {
        // A stored 0 counts as unfinished, so the approval is taken over without asking again but
        // the tutorial still runs.
        using var app = new TutorialFixture(new Dictionary<string, int> { ["Policy"] = 1, ["Instructions"] = 0 });
        app.Frames(2);

        Assert.False(app.PolicyCanvas.ActiveSelf);
        Assert.True(app.HowToCanvas.ActiveSelf);
        Assert.True(app.Card.ActiveSelf);
        Assert.Equal(0, app.Tutor.CurrentInstruction);
    }

    [Fact]
    public void Approval_without_a_listener_is_still_stored_and_closes_the_canvas()
    {
        using var app = new TutorialFixture();
        app.Frames();
        // Called directly to end the flow's subscription while the consent canvas lives on, which
        // leaves the approval without a listener.
        app.Manager.OnDestroy();

        app.Consent.ApprovePrivacyPolicy();

        Assert.False(app.PolicyCanvas.ActiveSelf);
        Assert.Equal(1, app.Settings.Saved["Policy"]);
        // The message is the last one logged, and the missing listener stops neither the saving
        // nor the closing.
        Assert.Equal("No one is listening", app.Texts()[^1]);
        Assert.DoesNotContain("User has Approved Privacy Policy", app.Texts());
    }

    /// <summary>
    /// Two different hosts pass, so the host alone does not decide. Another scheme, another path,
    /// user information before the host or a relative address each cause a refusal.
    /// </summary>
    [Theory]
    [InlineData("https://tavitrack.example/terms-and-conditions/", true)]
    [InlineData("https://maker.example/terms-and-conditions/", true)]
    [InlineData("http://tavitrack.example/terms-and-conditions/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://tavitrack.example/other/", false)]
    [InlineData("https://user@tavitrack.example/terms-and-conditions/", false)]
    [InlineData("terms-and-conditions/", false)]
    [InlineData(null, false)]
    public void The_terms_link_opens_only_a_secure_terms_address(string? url, bool opened)
    {
        using var app = new TutorialFixture();
        app.Frames();
        app.Consent.termsAndConditionsUrl = url;

        app.Consent.NavigateToPrivacyPolicy();

        Assert.Equal(opened ? [url!] : [], app.Device.OpenedUrls);
        // A refused address logs one warning, whereas a missing one is passed over without a
        // warning.
        Assert.Equal(opened || url is null ? 0 : 1, app.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_first_start_up_flow_created_remains_the_instance()
    {
        using var app = new TutorialFixture(secondManager: true);
        app.Frames(2);

        Assert.Same(app.Manager, ApplicationManager.Instance);
        Assert.Equal(1, app.Log.Count("More than 1 ApplicationManagers in the scene"));
        // The object of the later flow is destroyed, while the root that holds the first one must
        // survive.
        Assert.True(app.SecondManager!.SceneObject.IsDestroyed);
        Assert.False(app.Root.IsDestroyed);
    }

    [Fact]
    public void Replaying_the_tutorial_while_it_runs_restarts_it_at_the_first_card()
    {
        using var app = new TutorialFixture();
        app.StartTutorialAt(app.Gesture);
        // One click puts the lesson in the middle of a stage, so the replay has to stop a step
        // that is active and already has progress.
        app.Perform(Tavitrack.Records.TaviGestureTrigger.CLICK);
        Assert.Equal(1, app.Tutor.CurrentInstruction);

        app.Manager.ForceInstructions();

        Assert.Equal(0, app.Tutor.CurrentInstruction);
        Assert.True(app.Card.ActiveSelf);
        Assert.False(app.CanvasPanel.ActiveSelf);
        Assert.Equal("Getting Started", app.CardTitle.Text);
        // The detection step was passed on the way here, so its seen mark has to be cleared as
        // well as the state of the running lesson.
        Assert.All(app.Tutor.instructions, step => Assert.False(step.HasBeenSeen()));
        Assert.All(app.Tutor.instructions, step => Assert.False(step.IsResponding));
        Assert.False(app.HowToImage.Enabled);
    }
}
