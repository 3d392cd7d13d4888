using System.Numerics;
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

    public const float PanelWidth = 760f;
    public const float FontSize = 16f;

    private static readonly ColorF PanelColor = new(0.08f, 0.1f, 0.14f, 0.85f);

    public string text = string.Empty;
    public UiText? label;
    public UiImage? panel;

    /// <summary>Dialogs that cover the screen (the consent, the tutorial card); the notice waits until none shows.</summary>
    public SceneObject[] waitWhileShown = [];

    /// <summary>While true the notice stays on screen: it tells of something still under way.</summary>
    public bool hold;

    private float _shown;
    private float _fittedWidth = -1f;
    private string? _fittedText;

    public override void Start()
    {
        Log.Info("Tracking: {0}", text);
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>A new sentence, logged and shown afresh for its full time (or for as long as it holds).</summary>
    public void Show(string sentence, bool holds)
    {
        hold = holds;
        _shown = 0f;
        Log.Info("Tracking: {0}", sentence);
        Refresh(sentence);
        SceneObject.SetActive(true);
    }

    /// <summary>The same news in newer words (progress): shown, not logged.</summary>
    public void Refresh(string sentence)
    {
        text = sentence;
        if (label is not null)
        {
            label.Text = sentence;
        }
    }

    public override void Update()
    {
        Fit();

        // Shown under a dialog it would go unread, so its time starts once the screen is clear.
        var alpha = 0f;
        if (!DialogShown())
        {
            _shown = hold ? 0f : _shown + Time.DeltaTime;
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

    // The panel stays inside a narrow (portrait) window and grows a line at a time for a longer sentence.
    private void Fit()
    {
        if (panel?.RectTransform.ParentRect is not { } canvas)
        {
            return;
        }

        var room = canvas.Rect.Width - 24f;
        if (room == _fittedWidth && ReferenceEquals(text, _fittedText))
        {
            return;
        }

        (_fittedWidth, _fittedText) = (room, text);
        var width = Math.Clamp(room, 200f, PanelWidth);
        panel.RectTransform.SizeDelta = new Vector2(width, PanelHeight(text.Length, width));
    }

    /// <summary>Room for the lines a sentence of this length takes at this width (an average glyph is a little under half the font size wide).</summary>
    public static float PanelHeight(int characters, float width)
    {
        var perLine = Math.Max(1f, (width - 16f) / (0.46f * FontSize));
        var lines = Math.Clamp((int)Math.Ceiling(characters / perLine), 1, 5);
        return 52f + ((lines - 1) * 21f);
    }

    /// <summary>A panel near the bottom of the screen, above the menu button and under the menu and every dialog.</summary>
    public static EngineNotice Build(Scene scene, string text)
    {
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, sortOrder: 25, new Vector2(1280, 720), 0.5f).SceneObject;
        var panel = UiFactory.CreateImage(canvas, "EngineNoticePanel", new Vector2(PanelWidth, 52), PanelColor, Sprites.RoundedRect(10));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)).AnchoredPosition = new Vector2(0, 84);
        // The status line: the tutorial's controls keep off it.
        panel.SceneObject.AddComponent<ReservedArea>();
        var label = UiFactory.CreateText(panel.SceneObject, "EngineNoticeText", text, FontSize);
        label.Wrap = true;
        label.RectTransform.Stretch(8f);
        return canvas.AddComponent(new EngineNotice { text = text, label = label, panel = panel });
    }
}
