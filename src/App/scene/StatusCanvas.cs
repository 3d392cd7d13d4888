using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>
/// The tracking canvas: the statistics panel (frame rate and processing time), the status message panel that
/// slides in from the top ("SlideIn") and the power-saving panel that slides up from the bottom ("SlideInLow").
/// </summary>
public static class StatusCanvas
{
    public const string CanvasName = "TaviTrackCanvas";
    public const string StatisticsPanelName = "StatisticsPanel";
    public const string LowPowerAnimatorName = "lowPowerAnimator";
    public const int SortOrder = 20;

    private static readonly ColorF PanelColor = new(0.08f, 0.1f, 0.14f, 0.78f);
    private static readonly ColorF LabelColor = new(0.7f, 0.76f, 0.85f, 1f);
    private static readonly Vector2 StatusSize = new(520, 56);
    private static readonly Vector2 LowPowerSize = new(420, 56);

    public static Canvas Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, SortOrder, new Vector2(1280, 720), 0.5f);
        var root = canvas.SceneObject;
        var statistics = BuildStatistics(root);
        var status = BuildSlidingPanel(root, TaviEvents.StatusAnimatorName, "StatusText", StatusSize, top: true, TaviEvents.SlideIn, holdSeconds: 3f);
        var lowPower = BuildSlidingPanel(root, LowPowerAnimatorName, "LowPowerText", LowPowerSize, top: false, TaviEvents.SlideInLow, holdSeconds: 4f);

        var events = root.AddComponent<TaviEvents>();
        events.statusAnimationPlayer = status;
        events.lowPowerAnimationPlayer = lowPower;
        _ = statistics;
        return canvas;
    }

    private static TaviTrackUIManagment BuildStatistics(SceneObject root)
    {
        var panel = UiFactory.CreateImage(root, StatisticsPanelName, new Vector2(220, 64), PanelColor, Sprites.RoundedRect(8));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).AnchoredPosition = new Vector2(12, -12);
        var obj = panel.SceneObject;

        var stats = obj.AddComponent<TaviTrackUIManagment>();
        stats.FPSValueText = Row(obj, "FPS", "FPSValueText", 0);
        stats.processingTimeValueText = Row(obj, "Processing", "ProcessingTimeValueText", 1);
        return stats;
    }

    private static UiText Row(SceneObject panel, string label, string valueName, int row)
    {
        var y = -8 - (row * 26);
        var name = UiFactory.CreateText(panel, label + "Label", label, 18, LabelColor, TextAlign.MiddleLeft);
        Place(name.RectTransform, new Vector2(12, y), new Vector2(110, 24));
        var value = UiFactory.CreateText(panel, valueName, "0", 18, ColorF.White, TextAlign.MiddleRight);
        Place(value.RectTransform, new Vector2(100, y), new Vector2(108, 24));
        return value;
    }

    private static void Place(RectTransform rect, Vector2 topLeft, Vector2 size)
    {
        rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
    }

    // Parked off screen; the state slides it in, holds it and slides it back out.
    private static AnimationPlayer BuildSlidingPanel(SceneObject root, string name, string labelName, Vector2 size, bool top, string state, float holdSeconds)
    {
        var edge = top ? 1f : 0f;
        var hidden = new Vector2(0, top ? size.Y + 10 : -(size.Y + 10));
        var shown = new Vector2(0, top ? -16 : 16);
        var panel = UiFactory.CreateImage(root, name, size, PanelColor, Sprites.RoundedRect(10), hidden);
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, edge), new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        UiFactory.CreateText(panel.SceneObject, labelName, string.Empty, 20);

        var player = panel.SceneObject.AddComponent<AnimationPlayer>();
        player.AddState(AnimationState.AnchoredPositionKeys(state,
        [
            (0f, hidden),
            (0.3f, shown),
            (0.3f + holdSeconds, shown),
            (0.6f + holdSeconds, hidden),
        ]));
        return player;
    }
}
