/*
 * Builds the on-screen status interface once, as scene objects, and leaves its later updates to
 * components. Build creates the canvas, then has one helper make each panel: the numbers, the bar
 * plot beside them, and two sliding message panels. The helpers store the texts and bars they
 * create in the fields of TaviTrackUIManagment and ProcessingPlot, and the two animation players
 * go to TaviEvents, so those players must exist before the events component is wired. The numbers
 * and the plot share the same row constants, which keeps each plot row level with its number.
 */
using System.Numerics;
using Engine.Ui;

/// <summary>
/// The tracking canvas: the statistics panel (frame rate and processing time), the status message panel that
/// slides in from the top ("SlideIn") and the power-saving panel that slides up from the bottom ("SlideInLow").
/// </summary>
public static class StatusCanvas
{
    public const string CanvasName = "TaviTrackCanvas";
    public const string StatisticsPanelName = "StatisticsPanel";
    public const string PlotPanelName = "ProcessingPlotPanel";

    /// <summary>With a stepped clock (--frames, headless) frames last 1/60 s of app time, whatever they really took.</summary>
    public const string AppTimeFpsLabel = "FPS (app time)";
    public const string LowPowerAnimatorName = "lowPowerAnimator";
    public const int SortOrder = 20;

    private static readonly ColorF PanelColor = new(0.08f, 0.1f, 0.14f, 0.78f);
    private static readonly ColorF LabelColor = new(0.7f, 0.76f, 0.85f, 1f);
    private static readonly ColorF PlotFps = new(0.35f, 0.75f, 1f, 1f);
    private static readonly ColorF PlotProcessing = new(1f, 0.62f, 0.25f, 1f);
    private static readonly Vector2 StatusSize = new(720, 56);
    private static readonly Vector2 LowPowerSize = new(420, 56);

    public static Canvas Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, SortOrder, new Vector2(1280, 720), 0.5f);
        var root = canvas.SceneObject;
        // Only the type of the clock chooses the caption; the value text is created the same way
        // for both.
        var statistics = BuildStatistics(root, appTime: scene.Services.Clock is IFrameStepped);
        BuildPlot(root);
        var status = BuildSlidingPanel(root, TaviEvents.StatusAnimatorName, "StatusText", StatusSize, top: true, TaviEvents.SlideIn, holdSeconds: 3f);
        var lowPower = BuildSlidingPanel(root, LowPowerAnimatorName, "LowPowerText", LowPowerSize, top: false, TaviEvents.SlideInLow, holdSeconds: 4f);

        var events = root.AddComponent<TaviEvents>();
        // Each player knows just the one state its panel was built with, so swapping these two
        // would leave both without the state they are meant to play.
        events.statusAnimationPlayer = status;
        events.lowPowerAnimationPlayer = lowPower;
        _ = statistics;
        return canvas;
    }

    private static TaviTrackUIManagment BuildStatistics(SceneObject root, bool appTime)
    {
        // The height of 64 holds two rows: they start 8 and 34 below the top edge and are 24 high,
        // so the second ends at 58 and 6 remain.
        var panel = UiFactory.CreateImage(root, StatisticsPanelName, new Vector2(StatisticsWidth, 64), PanelColor, Sprites.RoundedRect(8));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).AnchoredPosition = new Vector2(12, -12);
        var obj = panel.SceneObject;
        obj.AddComponent<ReservedArea>();

        var stats = obj.AddComponent<TaviTrackUIManagment>();
        stats.FPSValueText = Row(obj, appTime ? AppTimeFpsLabel : "FPS", "FPS", "FPSValueText", 0);
        stats.processingTimeValueText = Row(obj, "Processing", "Processing", "ProcessingTimeValueText", 1);
        return stats;
    }

    private const float StatisticsWidth = 250f;
    /// <summary>
    /// Offsets from a panel's top edge, negative because y points up. Text rows, bars and scale
    /// labels all derive from them, so a change here moves both panels' contents together.
    /// </summary>
    private const float RowTop = -8f;
    private const float RowStep = 26f;

    private static UiText Row(SceneObject panel, string label, string name, string valueName, int row)
    {
        var y = RowTop - (row * RowStep);
        var caption = UiFactory.CreateText(panel, name + "Label", label, 18, LabelColor, TextAlign.MiddleLeft);
        Place(caption.RectTransform, new Vector2(12, y), new Vector2(150, 24));
        var value = UiFactory.CreateText(panel, valueName, "0", 18, ColorF.White, TextAlign.MiddleRight);
        // The value starts where the caption ends, 12 + 150 = 162. Its width of 250 - 174 = 76
        // ends it at 238, which leaves the same margin of 12 on the right as on the left.
        Place(value.RectTransform, new Vector2(162, y), new Vector2(StatisticsWidth - 174, 24));
        return value;
    }

    // Beside the numbers, one bar plot per row: frame rate on the first, processing time on the second.
    private static void BuildPlot(SceneObject root)
    {
        const float barWidth = 3f;
        const float gap = 1f;
        const float inset = 10f;
        var plotWidth = ProcessingPlot.Columns * (barWidth + gap);
        const float scaleWidth = 46f;
        // From left to right: inset, bars, scale labels, inset. The column count sets the width,
        // at 4 units per column, so the panel grows with it.
        var panel = UiFactory.CreateImage(root, PlotPanelName, new Vector2(plotWidth + (2 * inset) + scaleWidth, 64), PanelColor, Sprites.RoundedRect(8));
        panel.RaycastTarget = false;
        // Starts at 12 + 250 + 6 = 268, a gap of 6 to the right of the statistics panel; it
        // follows StatisticsWidth.
        panel.RectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).AnchoredPosition = new Vector2(12 + StatisticsWidth + 6, -12);
        panel.SceneObject.AddComponent<ReservedArea>();
        // Bars of at most 20 fit the row step of 26 without reaching into the row above.
        var plot = panel.SceneObject.AddComponent(new ProcessingPlot { barHeight = 20f });
        plot.fpsBars = Bars(panel.SceneObject, "Fps", 0, PlotFps, inset, barWidth, gap);
        plot.processingBars = Bars(panel.SceneObject, "Processing", 1, PlotProcessing, inset, barWidth, gap);
        plot.fpsScale = ScaleLabel(panel.SceneObject, "FpsScale", 0, inset + plotWidth + 4, scaleWidth);
        plot.processingScale = ScaleLabel(panel.SceneObject, "ProcessingScale", 1, inset + plotWidth + 4, scaleWidth);
        // SceneDefaults.Apply gives the gizmo manager the same constant, so the panel and its
        // switch start out agreeing.
        panel.SceneObject.SetActive(SceneDefaults.ShowProcessingPlot);
    }

    private static UiText ScaleLabel(SceneObject panel, string name, int row, float left, float width)
    {
        var label = UiFactory.CreateText(panel, name, string.Empty, 12, LabelColor, TextAlign.UpperLeft);
        label.Wrap = false;
        Place(label.RectTransform, new Vector2(left, RowTop - (row * RowStep)), new Vector2(width, 16));
        return label;
    }

    private static RectTransform[] Bars(SceneObject panel, string name, int row, ColorF color, float inset, float width, float gap)
    {
        // The base line of the row's bars: -31 for row 0 and -57 for row 1, one unit above the
        // lower end of the text row beside it.
        var bottom = RowTop - (row * RowStep) - 23f;
        var bars = new RectTransform[ProcessingPlot.Columns];
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = UiFactory.CreateImage(panel, name + "Bar" + i, new Vector2(width, 1f), color, Sprites.WhiteSquare);
            bar.RaycastTarget = false;
            // The pivot is the bar's lower left corner, unlike the upper left used elsewhere, so a
            // bar made taller grows upwards from the base line.
            bars[i] = bar.RectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0));
            bars[i].AnchoredPosition = new Vector2(inset + (i * (width + gap)), bottom);
        }

        return bars;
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
        // The panel hangs from its own screen edge, so its height plus 10 puts it wholly outside:
        // a height of 56 gives 66 at the top and -66 at the bottom.
        var hidden = new Vector2(0, top ? size.Y + 10 : -(size.Y + 10));
        var shown = new Vector2(0, top ? -16 : 16);
        var panel = UiFactory.CreateImage(root, name, size, PanelColor, Sprites.RoundedRect(10), hidden);
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, edge), new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        UiFactory.CreateText(panel.SceneObject, labelName, string.Empty, 20);

        var player = panel.SceneObject.AddComponent<AnimationPlayer>();
        // Key times are in seconds: with a hold of 3 the panel arrives at 0.3, stays until 3.3 and
        // is gone at 3.6. The first and last keys equal the parked position, so a run ends where
        // it began.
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
