using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>
/// Says once, on screen and in the log, which tracking engine runs and why, then fades away, so a user who sees
/// no hand knows whether the camera, the models or the choice of engine is the reason.
/// </summary>
public sealed class EngineNotice : Component
{
    public const string CanvasName = "EngineNoticeCanvas";
    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 1f;

    private static readonly ColorF PanelColor = new(0.08f, 0.1f, 0.14f, 0.85f);

    public string text = string.Empty;
    public UiText? label;
    public UiImage? panel;

    /// <summary>Dialogs that cover the screen (the consent, the tutorial card); the notice waits until none shows.</summary>
    public SceneObject[] waitWhileShown = [];

    private float _shown;

    public override void Start()
    {
        Log.Info("Tracking: {0}", text);
        if (label is not null)
        {
            label.Text = text;
        }
    }

    public override void Update()
    {
        // Shown under a dialog it would go unread, so its time starts once the screen is clear.
        var alpha = 0f;
        if (!DialogShown())
        {
            _shown += Time.DeltaTime;
            alpha = Math.Clamp((ShowSeconds + FadeSeconds - _shown) / FadeSeconds, 0f, 1f);
        }

        if (label is not null)
        {
            label.Color = label.Color.WithAlpha(alpha);
        }

        if (panel is not null)
        {
            panel.Color = PanelColor.WithAlpha(PanelColor.A * alpha);
        }

        if (_shown >= ShowSeconds + FadeSeconds)
        {
            SceneObject.SetActive(false);
        }
    }

    private bool DialogShown()
    {
        foreach (var dialog in waitWhileShown)
        {
            if (dialog is { ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A panel near the bottom of the screen, above the menu button and under the menu and every dialog.</summary>
    public static EngineNotice Build(Scene scene, string text)
    {
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, sortOrder: 25, new Vector2(1280, 720), 0.5f).SceneObject;
        var panel = UiFactory.CreateImage(canvas, "EngineNoticePanel", new Vector2(760, 52), PanelColor, Sprites.RoundedRect(10));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)).AnchoredPosition = new Vector2(0, 84);
        var label = UiFactory.CreateText(panel.SceneObject, "EngineNoticeText", text, 16f);
        label.Wrap = true;
        label.RectTransform.Stretch(8f);
        return canvas.AddComponent(new EngineNotice { text = text, label = label, panel = panel });
    }
}
