using System.Numerics;
using Engine;
using Engine.Ui;
using TaviTrack.TermsAndServices;
using static OnboardingLayout;

/// <summary>The consent canvas: what the application does with camera frames, an approve control and the terms link.</summary>
internal static class OnboardingConsentCanvas
{
    public const string TitleText = "Your privacy";

    // Keep this true to what the application does; it is the user's basis for approving.
    public const string PolicyText =
        "This demo shows how hand tracking works, using your camera.\n\n" +
        "- Camera frames are processed on this computer, in memory, and dropped after each frame.\n" +
        "- Nothing is uploaded or sent anywhere, and no camera image is stored.\n" +
        "- Files are written only when you ask for them: a --record file of the tracking results, or a --screenshot of the window.\n" +
        "- The settings file keeps two values: that you approved this policy and that you finished or skipped the tutorial.";

    public static SceneObject Build(Scene scene, PrivacyPolicyDisclaimair consent)
    {
        var canvas = Canvas(scene, "PrivacyPolicyCanvas", sortOrder: 100).SceneObject;
        Fill(canvas, "Backdrop", Backdrop);

        var panel = UiFactory.CreateImage(canvas, "PolicyPanel", new Vector2(560f, 520f), Panel, Sprites.RoundedRect(18));
        var title = Text(panel.SceneObject, "PolicyTitle", TitleText, 32f, Title, TextAlign.UpperCenter, FontStyle.Bold);
        title.RectTransform.Place(new(0f, 1f), new(1f, 1f), new(28f, -78f), new(-28f, -26f));
        var body = Text(panel.SceneObject, "PolicyText", PolicyText, 17f, Body, TextAlign.UpperLeft);
        body.RectTransform.Place(Vector2.Zero, Vector2.One, new(32f, 128f), new(-32f, -90f));

        var terms = UiFactory.CreateButton(panel.SceneObject, "TermsButton", "Read the terms and conditions",
            new Vector2(340f, 36f), consent.NavigateToPrivacyPolicy, new Vector2(0f, -156f), ColorF.Clear, 17f);
        if (terms.SceneObject.FindChild("Text")?.GetComponent<UiText>() is { } link)
        {
            link.Color = Link;
        }

        var approve = Button(panel.SceneObject, "ApproveButton", "Approve", new Vector2(240f, 56f), Approve,
            consent.ApprovePrivacyPolicy, 22f);
        approve.SceneObject.Rect!.AnchoredPosition = new Vector2(0f, -210f);

        canvas.SetActive(false);
        return canvas;
    }
}
