using System.Numerics;
using Engine.Ui;

/// <summary>One line of the key help: the keys, and what they do; a line without keys is a heading.</summary>
public readonly record struct KeyRow(string Keys, string Action)
{
    public static KeyRow Heading(string title) => new(string.Empty, title);

    public bool IsHeading => Keys.Length == 0;
}

/// <summary>
/// F1 shows or hides the keys: the app's own in every mode, and the simulated hand's while it is in the scene. Drawn under the
/// menu and the onboarding dialogs, and set aside while the menu is open, so the menu is never covered or cluttered.
/// A quiet "F1 Help" hint in the bottom left corner says so while the information panels show (hidden with them, and
/// while the keys or the menu show); it keeps off the other reserved panels by the layout rule.
/// </summary>
public sealed class KeyHelp : Component
{
    public const Key ToggleKey = Key.F1;

    /// <summary>The app's keys, whatever tracks the hand.</summary>
    public static readonly KeyRow[] AppRows =
    [
        KeyRow.Heading("Keys"),
        new("Esc", "close the window"),
        new("F1", "show or hide these keys"),
        new("F11", "fullscreen, or back to the window"),
        new("F12", "screenshot into the Pictures folder"),
        new("Space", "pause or resume the camera and tracking"),
        new("M", "mirror the view (a webcam starts mirrored)"),
        new("Tab", "next camera: webcams, videos, the synthetic one"),
        new("Drop", "a video or photo file on the window plays it"),
        new("1 2 3", "turn the device: portrait, upside down, landscape left"),
        new("4 5 6 0", "landscape right, face up, face down, unknown"),
        new("Mouse", "press buttons and icons, drag sliders"),
        new("Menu", "Two hands: a second hand tracked beside the first"),
    ];

    /// <summary>The panel that F1 shows; set in the scene.</summary>
    public SceneObject? panel;

    /// <summary>The open menu; while it shows, the help waits.</summary>
    public SceneObject? menu;

    /// <summary>The "F1 Help" hint; set in the scene.</summary>
    public RectTransform? hint;

    /// <summary>The simulated hand's driver object: its keys are listed while it is active; set in the scene.</summary>
    public SceneObject? simulatedHand;

    /// <summary>The rows of the simulated hand's keys, under the app's; set in the scene.</summary>
    public SceneObject? handKeys;

    /// <summary>The panel's height with the app's keys alone, and with the hand's keys under them.</summary>
    public (float AppKeys, float WithHandKeys) heights;

    private bool _wanted;
    private Vector2? _hintHome;
    private GizmoManager? _panels;
    private readonly List<ReservedArea> _areas = [];
    private readonly List<RectF> _reserved = [];

    /// <summary>True when the user asked for the help (it may be waiting for the menu to close).</summary>
    public bool IsWanted => _wanted;

    public bool IsShown => panel is { ActiveSelf: true };

    public override void Update()
    {
        if (Services.Input.KeyPressed(ToggleKey))
        {
            _wanted = !_wanted;
        }

        var show = _wanted && menu is not { ActiveInHierarchy: true };
        if (panel is not null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
        }

        ListHandKeys(simulatedHand is { ActiveInHierarchy: true });

        var hinted = !show && menu is not { ActiveInHierarchy: true } && InformationShown();
        if (hint is not null && hint.SceneObject.ActiveSelf != hinted)
        {
            hint.SceneObject.SetActive(hinted);
        }
    }

    public override void LateUpdate()
    {
        if (hint is not { Canvas: { } canvas } || !hint.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _hintHome ??= hint.AnchoredPosition;
        hint.AnchoredPosition = _hintHome.Value;
        var own = hint.ScreenRect;
        ReservedArea.Gather(Scene, _areas, _reserved);
        for (var i = _reserved.Count - 1; i >= 0; i--)
        {
            if (_reserved[i] == own)
            {
                _reserved.RemoveAt(i);
            }
        }

        var screen = new RectF(0f, 0f, Services.Device.ScreenWidth, Services.Device.ScreenHeight);
        hint.AnchoredPosition = _hintHome.Value + (ReservedLayout.Clear(own, screen, _reserved, TutorialLayout.Gap) / Math.Max(1e-3f, canvas.ScaleFactor));
    }

    // The hint goes with the information panels: off while all of them are off (as during the tutorial).
    private bool InformationShown()
    {
        _panels ??= Scene.FindComponent<GizmoManager>(includeInactive: true);
        return _panels is { SceneObject.ActiveInHierarchy: true } p
            && (p.ShowTaviClass || p.ShowHandSide || p.ShowContinuousGestures || p.ShowHandStates);
    }

    /// <summary>True while the simulated hand's keys are listed under the app's.</summary>
    public bool ListsHandKeys => handKeys is { ActiveSelf: true };

    // The hand comes and goes with the camera (the synthetic one draws it), and its keys with it.
    private void ListHandKeys(bool listed)
    {
        if (handKeys is null || handKeys.ActiveSelf == listed)
        {
            return;
        }

        handKeys.SetActive(listed);
        if (panel?.Rect is { } rect)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, listed ? heights.WithHandKeys : heights.AppKeys);
        }
    }
}
