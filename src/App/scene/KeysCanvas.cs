using System.Numerics;
using Engine.Ui;

/// <summary>
/// The desktop's keys: the key help that F1 shows (a table of keys and what they do, at the bottom of the screen,
/// hidden at start), the screenshot, fullscreen, pause and mirror keys, the banner that says the view is paused, and
/// the camera picker (Tab, and files dropped on the window).
/// </summary>
public static class KeysCanvas
{
    public const string CanvasName = "KeysCanvas";
    public const string PanelName = "KeyHelpPanel";
    public const string HandKeysName = "SimulatedHandKeys";
    public const string PausedName = "PausedBanner";
    public const string PausedText = "Paused: Space resumes";
    public const string HintName = "KeyHelpHint";
    public const string HintText = "F1 Help";

    /// <summary>Over the image and its panels, under the menu (30) and the onboarding dialogs.</summary>
    public const int SortOrder = 28;

    private const float Width = 560f;
    private const float KeysWidth = 120f;
    private const float RowHeight = 21f;
    private const float Padding = 14f;
    private const float TextSize = 15f;

    private static readonly ColorF PanelColor = new(0.06f, 0.08f, 0.11f, 0.97f);
    private static readonly ColorF KeyColor = new(1f, 0.86f, 0.45f, 1f);
    private static readonly ColorF HeadingColor = new(0.62f, 0.72f, 0.86f, 1f);
    private static readonly ColorF HintColor = new(0.06f, 0.08f, 0.11f, 0.5f);
    private static readonly ColorF HintTextColor = new(0.85f, 0.88f, 0.93f, 0.8f);

    /// <param name="screenshotFolder">Where F12 writes; the pictures folder by default.</param>
    /// <param name="simulatedHand">The simulated hand's driver object: while it is active the help lists the hand's keys too.</param>
    public static (KeyHelp Help, ViewKeys View) Build(Scene scene, SceneObject? simulatedHand, InputManagerPhoneCamera? cameraInput,
        string? screenshotFolder = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, SortOrder, new Vector2(1280, 720), 0.5f).SceneObject;
        var home = App.Cli.AppPaths.Home();
        var view = canvas.AddComponent(new ViewKeys
        {
            cameraInput = cameraInput,
            pausedBanner = PausedBanner(canvas),
            screenshotFolder = screenshotFolder ?? App.Cli.AppPaths.PicturesFolder(Environment.GetEnvironmentVariable, home),
            home = home,
        });
        canvas.AddComponent(new CameraPicker { cameraInput = cameraInput, view = view });
        return (BuildHelp(canvas, simulatedHand), view);
    }

    // Top centre, under where status messages slide in.
    private static SceneObject PausedBanner(SceneObject canvas)
    {
        var banner = UiFactory.CreateImage(canvas, PausedName, new Vector2(300f, 44f), PanelColor, Sprites.RoundedRect(22));
        banner.RaycastTarget = false;
        banner.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).AnchoredPosition = new Vector2(0f, -84f);
        var label = UiFactory.CreateText(banner.SceneObject, "Text", PausedText, 20f, KeyColor);
        label.Style = FontStyle.Bold;
        label.Wrap = false;
        banner.SceneObject.SetActive(false);
        return banner.SceneObject;
    }

    private static KeyHelp BuildHelp(SceneObject canvas, SceneObject? simulatedHand)
    {
        // The hand's keys sit under the app's, in a group of their own that shows while the hand is in the scene; the
        // panel is sized from the rows that show, so every line sits inside it whatever the mode.
        var appRows = KeyHelp.AppRows;
        var handRows = SimulatedHandDriver.HelpRows;
        var panel = UiFactory.CreateImage(canvas, PanelName, new Vector2(Width, Height(appRows.Length)), PanelColor, Sprites.RoundedRect(10));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)).AnchoredPosition = new Vector2(0f, 16f);
        for (var i = 0; i < appRows.Length; i++)
        {
            Row(panel.SceneObject, appRows[i], -Padding - (i * RowHeight));
        }

        var handKeys = canvas.Scene.CreateObject(HandKeysName, panel.SceneObject);
        handKeys.AddRect().Stretch();
        for (var i = 0; i < handRows.Length; i++)
        {
            Row(handKeys, handRows[i], -Padding - ((appRows.Length + i) * RowHeight));
        }

        handKeys.SetActive(false);

        panel.SceneObject.SetActive(false);
        return canvas.AddComponent(new KeyHelp
        {
            panel = panel.SceneObject,
            hint = Hint(canvas),
            handKeys = handKeys,
            simulatedHand = simulatedHand,
            heights = (Height(appRows.Length), Height(appRows.Length + handRows.Length)),
        });
    }

    private static float Height(int rows) => (2 * Padding) + (rows * RowHeight);

    // Small and quiet, in the bottom left corner: it tells, and asks for no attention.
    private static RectTransform Hint(SceneObject canvas)
    {
        var pill = UiFactory.CreateImage(canvas, HintName, new Vector2(92f, 30f), HintColor, Sprites.RoundedRect(15));
        pill.RaycastTarget = false;
        pill.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(12f, 12f);
        pill.SceneObject.AddComponent<ReservedArea>();
        var label = UiFactory.CreateText(pill.SceneObject, "Text", HintText, 15f, HintTextColor);
        label.Wrap = false;
        pill.SceneObject.SetActive(false);
        return pill.RectTransform;
    }

    private static void Row(SceneObject panel, KeyRow row, float top)
    {
        if (row.IsHeading)
        {
            var heading = Label(panel, "Heading", row.Action, HeadingColor, Padding, Width - (2 * Padding), top);
            heading.Style = FontStyle.Bold;
            return;
        }

        Label(panel, "Keys", row.Keys, KeyColor, Padding, KeysWidth, top).Style = FontStyle.Bold;
        Label(panel, "Action", row.Action, ColorF.White, Padding + KeysWidth, Width - KeysWidth - (2 * Padding), top);
    }

    private static UiText Label(SceneObject panel, string name, string text, ColorF color, float left, float width, float top)
    {
        var label = UiFactory.CreateText(panel, name, text, TextSize, color, TextAlign.MiddleLeft);
        label.Wrap = false;
        label.RichText = false;
        label.RectTransform.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        label.RectTransform.SizeDelta = new Vector2(width, RowHeight);
        label.RectTransform.AnchoredPosition = new Vector2(left, top);
        return label;
    }
}
