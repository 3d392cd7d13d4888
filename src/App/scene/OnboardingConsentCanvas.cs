using System.Numerics;
using App.Cli;
using Engine.Ui;
using TaviTrack.TermsAndServices;
using static OnboardingLayout;

/// <summary>
/// The consent canvas: what the application does with camera frames and which files it writes, an approve control,
/// and the terms link, which shows the terms in the window (and from there the terms page, when the build names one).
/// </summary>
internal static class OnboardingConsentCanvas
{
    public const string TitleText = "Your privacy";
    public const string TermsViewName = "TermsView";
    public const string TermsTitle = "Terms and conditions";

    // Characters per line of the terms at their size in their box; a test lays every line out to hold this.
    public const int TermsLineWidth = 72;
    public const int TermsVisibleLines = 25;

    /// <summary>
    /// Keep this true to what the application does; it is the user's basis for approving. The folders are the ones
    /// this run uses.
    /// </summary>
    public static string PolicyText(string logPath, string modelFolder, string settingsPath) =>
        "This demo shows how hand tracking works, using your camera.\n\n" +
        "- Camera frames are processed on this computer, in memory, and dropped after each frame. Nothing of yours is uploaded or sent anywhere, and no camera image is stored.\n\n" +
        "- Real tracking (a webcam or a video) needs the hand models: after you approve, they are fetched once from the npm registry (about 12 MB) into " + modelFolder + ".\n\n" +
        "- A log of what the app does, with no images, is written to " + logPath + ".\n\n" +
        "- Other files are written only when you ask: a --record file, a --screenshot, or an F12 screenshot.\n\n" +
        "- The settings file, " + settingsPath + ", keeps two values: that you approved this policy and that you finished or skipped the tutorial.";

    public static SceneObject Build(Scene scene, PrivacyPolicyDisclaimair consent, AppConfig config)
    {
        var canvas = Canvas(scene, "PrivacyPolicyCanvas", sortOrder: 100).SceneObject;
        Fill(canvas, "Backdrop", Backdrop);

        var panel = UiFactory.CreateImage(canvas, "PolicyPanel", new Vector2(580f, 560f), Panel, Sprites.RoundedRect(18));
        var title = Text(panel.SceneObject, "PolicyTitle", TitleText, 32f, Title, TextAlign.UpperCenter, FontStyle.Bold);
        title.RectTransform.Place(new(0f, 1f), new(1f, 1f), new(28f, -78f), new(-28f, -26f));
        var body = Text(panel.SceneObject, "PolicyText", PolicyText(Shown(LogPath(config)), Shown(ModelFolder(config)), Shown(SettingsPath(config))), 16f, Body, TextAlign.UpperLeft);
        body.RectTransform.Place(Vector2.Zero, Vector2.One, new(32f, 128f), new(-32f, -84f));

        var termsView = BuildTerms(canvas, consent);
        var terms = UiFactory.CreateButton(panel.SceneObject, "TermsButton", "Read the terms and conditions",
            new Vector2(340f, 36f), termsView.Show, new Vector2(0f, -176f), ColorF.Clear, 17f);
        if (terms.SceneObject.FindChild("Text")?.GetComponent<UiText>() is { } link)
        {
            link.Color = Link;
        }

        var approve = Button(panel.SceneObject, "ApproveButton", "Approve", new Vector2(240f, 56f), Approve,
            consent.ApprovePrivacyPolicy, 22f);
        approve.SceneObject.Rect!.AnchoredPosition = new Vector2(0f, -230f);

        canvas.SetActive(false);
        return canvas;
    }

    // Over the policy panel, on the same canvas, so the consent stays until approved.
    private static TermsView BuildTerms(SceneObject canvas, PrivacyPolicyDisclaimair consent)
    {
        var view = canvas.Scene.CreateObject(TermsViewName, canvas);
        view.AddRect().Stretch();
        var backdrop = Fill(view, "TermsBackdrop", Backdrop);
        var panel = UiFactory.CreateImage(view, "TermsPanel", new Vector2(580f, 560f), Panel, Sprites.RoundedRect(18)).SceneObject;
        Text(panel, "TermsTitle", TermsTitle, 26f, Title, TextAlign.UpperCenter, FontStyle.Bold)
            .RectTransform.Place(new(0f, 1f), new(1f, 1f), new(28f, -64f), new(-28f, -22f));

        var body = Text(panel, "TermsText", string.Empty, 15f, Body, TextAlign.UpperLeft);
        body.Wrap = false;
        body.RichText = false;
        body.RectTransform.Place(new(0f, 1f), new(1f, 1f), new(28f, -76f - (TermsVisibleLines * TermsLineHeight)), new(-44f, -76f));

        var component = view.AddComponent(new TermsView
        {
            panel = view,
            body = body,
            lines = TermsAndConditions.Lines(TermsAndConditions.Text, TermsLineWidth),
            visibleLines = TermsVisibleLines,
        });
        component.scrollBar = ScrollBar(panel, component, TermsVisibleLines * TermsLineHeight);

        var hasPage = consent.termsAndConditionsUrl is { Length: > 0 };
        var back = Button(panel, "TermsBackButton", "Back", new Vector2(170f, 46f), Continue, component.Hide, 19f);
        back.SceneObject.Rect!.Anchor(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f)).AnchoredPosition = new Vector2(hasPage ? 110f : 0f, 22f);
        if (hasPage)
        {
            var open = Button(panel, "TermsBrowserButton", "Open in the browser", new Vector2(210f, 46f), Quiet, consent.NavigateToPrivacyPolicy, 17f);
            open.SceneObject.Rect!.Anchor(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f)).AnchoredPosition = new Vector2(-100f, 22f);
        }

        _ = backdrop;
        view.SetActive(false);
        return component;
    }

    // Both renderers give a line of text its size in height.
    private const float TermsLineHeight = 15f;

    // A vertical bar at the text's right: the handle shows where the lines are, dragging it moves them.
    private static UiSlider ScrollBar(SceneObject panel, TermsView view, float height)
    {
        var track = UiFactory.CreateImage(panel, "TermsScrollBar", new Vector2(10f, height), Quiet, Sprites.RoundedRect(5));
        track.RectTransform.Anchor(new(1f, 1f), new(1f, 1f), new(1f, 1f)).AnchoredPosition = new Vector2(-24f, -76f);
        // The handle's centre travels half its height in from each end, so it never leaves the track.
        var area = panel.Scene.CreateObject("Handle Slide Area", track.SceneObject);
        area.AddRect().Stretch();
        area.Rect!.SizeDelta = new Vector2(0f, -48f);
        var handle = UiFactory.CreateImage(area, "Handle", new Vector2(0f, 48f), Body, Sprites.RoundedRect(5));
        handle.RectTransform.Anchor(new(0f, 1f), new(1f, 1f));
        var slider = track.SceneObject.AddComponent(new UiSlider { Direction = SliderDirection.TopToBottom });
        slider.HandleRect = handle.RectTransform;
        slider.OnValueChanged.AddListener(view.ScrollToFraction);
        return slider;
    }

    private static string LogPath(AppConfig config) =>
        config.LogPath.Length > 0 ? config.LogPath : AppPaths.DefaultLogPath(Environment.GetEnvironmentVariable, AppPaths.Home());

    private static string ModelFolder(AppConfig config) => config.ModelFolder;

    private static string SettingsPath(AppConfig config) =>
        config.SettingsPath.Length > 0 ? config.SettingsPath : AppPaths.DefaultSettingsPath(Environment.GetEnvironmentVariable, AppPaths.Home());

    private static string Shown(string path) => Printable.Escape(AppPaths.ForDisplay(path, AppPaths.Home()));
}
