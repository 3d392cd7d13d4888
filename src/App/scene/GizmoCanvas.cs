using System.Numerics;
using Engine.Ui;

/// <summary>
/// "GizmoCanvas": the information panels down the left side (a heading that names the hand, class, side,
/// continuous gesture, hand state) with the second hand's heading, class, side and gesture in a column beside them,
/// the depth panel at the top right, the edge flags, the smoothing slider at the bottom left, and the template of
/// the trigger pop-ups, which the gizmo manager creates as the canvas's last children so they draw on top.
/// </summary>
public static partial class GizmoCanvas
{
    public const string CanvasName = "GizmoCanvas";

    /// <summary>Below the status canvas, so a status message slides over the panels.</summary>
    public const int SortOrder = 10;

    public const int StateSegments = 5;

    private static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static GizmoManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, SortOrder, ReferenceResolution, 0.5f);
        var root = canvas.SceneObject;
        var gizmos = new GizmoManager();
        SceneDefaults.Apply(gizmos);

        gizmos.handLabelGizmo = HandHeading(root, "HandLabelGizmo", 0);
        gizmos.taviClassGizmo = InfoPanel(root, "TaviClassGizmo", 0, GizmoTexts.TaviClassText(-1));
        gizmos.handSideGizmo = InfoPanel(root, "HandSideGizmo", 1, GizmoTexts.HandSideText(-1));
        gizmos.continuousGestureGizmo = InfoPanel(root, "ContinuousGestureGizmo", 2, GizmoTexts.Continuous(-1));
        (gizmos.handStatesGizmo, gizmos.stateImages) = StatePanel(root, 3);
        gizmos.secondHandLabelGizmo = HandHeading(root, "SecondHandLabelGizmo", 1);
        gizmos.secondTaviClassGizmo = InfoPanel(root, "SecondTaviClassGizmo", 0, GizmoTexts.TaviClassText(-1), column: 1);
        gizmos.secondHandSideGizmo = InfoPanel(root, "SecondHandSideGizmo", 1, GizmoTexts.HandSideText(-1), column: 1);
        gizmos.secondContinuousGestureGizmo = InfoPanel(root, "SecondContinuousGestureGizmo", 2, GizmoTexts.Continuous(-1), column: 1);
        foreach (var panel in new[] { gizmos.secondTaviClassGizmo, gizmos.secondHandSideGizmo, gizmos.secondContinuousGestureGizmo })
        {
            panel.SetActive(false);
        }

        gizmos.disabledStateColor = GizmoStyle.StateOff;
        gizmos.depthEstimationGizmo = DepthPanel(root);
        gizmos.flagHolderGizmo = FlagHolder(root);
        (gizmos.smoothingSliderControler, gizmos.currentSmoothingValue) = SmoothingPanel(root);
        gizmos.triggerTextTemplate = TriggerPopup;
        gizmos.processingPlotGizmo = scene.Find(StatusCanvas.PlotPanelName) ?? scene.Find(StatusCanvas.CanvasName)?.FindChild(StatusCanvas.PlotPanelName);
        BuildMeasurements(scene, gizmos);

        return root.AddComponent(gizmos);
    }

    // Rows start under the column's heading; the second hand's column stands right of the first.
    private static Vector2 RowPosition(int row, int column = 0) => new(
        ColumnX(column),
        GizmoStyle.FirstRowY - GizmoStyle.HeadingHeight - GizmoStyle.RowGap - (row * (GizmoStyle.RowHeight + GizmoStyle.RowGap)));

    private static float ColumnX(int column) => GizmoStyle.Margin + (column * (GizmoStyle.ColumnWidth + GizmoStyle.RowGap));

    /// <summary>A short band over a column that names the hand its panels show, hidden until a hand is found.</summary>
    private static SceneObject HandHeading(SceneObject root, string name, int column)
    {
        var panel = Panel(root, name, new Vector2(GizmoStyle.ColumnWidth, GizmoStyle.HeadingHeight));
        TopLeft(panel.RectTransform, new Vector2(ColumnX(column), GizmoStyle.FirstRowY));
        var description = UiFactory.CreateText(panel.SceneObject, "Description", string.Empty, GizmoStyle.LabelSize, GizmoStyle.Accent, TextAlign.MiddleLeft);
        description.Style = FontStyle.Bold;
        Inset(description.RectTransform);
        description.Wrap = false;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static UiImage Panel(SceneObject parent, string name, Vector2 size)
    {
        var panel = UiFactory.CreateImage(parent, name, size, GizmoStyle.PanelColor, Sprites.RoundedRect(GizmoStyle.Radius));
        panel.RaycastTarget = false;
        panel.SceneObject.AddComponent<ReservedArea>();
        return panel;
    }

    private static SceneObject InfoPanel(SceneObject root, string name, int row, string initialText, int column = 0)
    {
        var panel = Panel(root, name, new Vector2(GizmoStyle.ColumnWidth, GizmoStyle.RowHeight));
        TopLeft(panel.RectTransform, RowPosition(row, column));
        var description = UiFactory.CreateText(panel.SceneObject, "Description", initialText, GizmoStyle.TextSize, GizmoStyle.TextColor, TextAlign.MiddleLeft);
        Inset(description.RectTransform);
        description.Wrap = false;
        return panel.SceneObject;
    }

    private static (SceneObject Panel, UiImage[] Segments) StatePanel(SceneObject root, int row)
    {
        var panel = Panel(root, "HandStatesGizmo", new Vector2(GizmoStyle.ColumnWidth, GizmoStyle.RowHeight));
        TopLeft(panel.RectTransform, RowPosition(row));
        var label = UiFactory.CreateText(panel.SceneObject, "Title", "Hand state", GizmoStyle.LabelSize, GizmoStyle.LabelColor, TextAlign.MiddleLeft);
        Inset(label.RectTransform);

        var segments = new UiImage[StateSegments];
        const float width = 26f;
        const float gap = 5f;
        for (var i = 0; i < segments.Length; i++)
        {
            var x = -GizmoStyle.Padding - ((StateSegments - 1 - i) * (width + gap));
            var segment = UiFactory.CreateImage(panel.SceneObject, "State" + i, new Vector2(width, 14f), GizmoStyle.StateOff, Sprites.RoundedRect(3));
            segment.RaycastTarget = false;
            segment.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)).AnchoredPosition = new Vector2(x, 0f);
            segments[i] = segment;
        }

        return (panel.SceneObject, segments);
    }

    private static SceneObject DepthPanel(SceneObject root)
    {
        var panel = Panel(root, "DepthEstimationGizmo", new Vector2(200f, 64f));
        panel.RectTransform.Anchor(Vector2.One, Vector2.One, Vector2.One).AnchoredPosition = new Vector2(-GizmoStyle.Margin, -GizmoStyle.Margin);
        var obj = panel.SceneObject;

        var title = UiFactory.CreateText(obj, "Title", "Depth", GizmoStyle.LabelSize, GizmoStyle.LabelColor, TextAlign.MiddleLeft);
        Place(title.RectTransform, new Vector2(GizmoStyle.Padding, -8f), new Vector2(90f, 24f));
        var value = UiFactory.CreateText(obj, "DepthValue", "0.00", GizmoStyle.TextSize, GizmoStyle.TextColor, TextAlign.MiddleRight);
        value.RichText = true;
        value.Style = FontStyle.Bold;
        Place(value.RectTransform, new Vector2(96f, -8f), new Vector2(92f, 24f));

        var track = UiFactory.CreateImage(obj, "LevelTrack", new Vector2(176f, 10f), GizmoStyle.StateOff, Sprites.RoundedRect(4));
        track.RaycastTarget = false;
        Place(track.RectTransform, new Vector2(GizmoStyle.Padding, -42f), new Vector2(176f, 10f));
        var level = UiFactory.CreateImage(obj, "CurrentLevel", new Vector2(176f, 10f), GizmoStyle.Accent, Sprites.RoundedRect(4));
        level.RaycastTarget = false;
        level.Fill = FillMethod.Horizontal;
        level.FillAmount = 0f;
        Place(level.RectTransform, new Vector2(GizmoStyle.Padding, -42f), new Vector2(176f, 10f));
        return obj;
    }

    // Each flag is a band along its edge with a tab that the placer slides along the edge, clear of the hand and of
    // every reserved panel (the statistics, the plot and depth at the top, the information panels and the smoothing
    // slider on the left, the depth panel and the menu button on the right).
    private static SceneObject FlagHolder(SceneObject root)
    {
        var holder = root.Scene.CreateObject("FlagHolderGizmo", root);
        holder.AddRect().Stretch();
        var placer = holder.AddComponent<EdgeFlagPlacer>();
        (placer.topTab, placer.topArrow) = Flag(holder, "Top", "^  Upper edge", "^", Vector2.UnitY);
        (placer.rightTab, placer.rightArrow) = Flag(holder, "Right", "Right edge  >", ">", Vector2.UnitX);
        (placer.leftTab, placer.leftArrow) = Flag(holder, "Left", "<  Left edge", "<", -Vector2.UnitX);
        return holder;
    }

    // A band along the edge that lies towards outward; the tab and its arrow-only stand-in hang on the band's inner side.
    private static (RectTransform Tab, RectTransform Arrow) Flag(SceneObject holder, string name, string text, string arrow, Vector2 outward)
    {
        var edge = new Vector2(0.5f, 0.5f) + (outward / 2f);
        var inner = new Vector2(0.5f, 0.5f) - (outward / 2f);
        var horizontal = outward.Y != 0f;
        var band = UiFactory.CreateImage(holder, name, Vector2.One, GizmoStyle.Warning);
        band.RaycastTarget = false;
        band.RectTransform.Anchor(horizontal ? new Vector2(0f, edge.Y) : new Vector2(edge.X, 0f), horizontal ? new Vector2(1f, edge.Y) : new Vector2(edge.X, 1f), edge);
        band.RectTransform.AnchoredPosition = Vector2.Zero;
        band.RectTransform.SizeDelta = horizontal ? new Vector2(0f, GizmoStyle.FlagBand) : new Vector2(GizmoStyle.FlagBand, 0f);

        var tab = Tab(band.SceneObject, "Tab", text, new Vector2(170f, 38f), inner, edge);
        var small = Tab(band.SceneObject, "Arrow", arrow, new Vector2(38f, 38f), inner, edge);
        small.SceneObject.SetActive(false);
        band.SceneObject.SetActive(false);
        return (tab, small);
    }

    private static RectTransform Tab(SceneObject band, string name, string text, Vector2 size, Vector2 anchor, Vector2 pivot)
    {
        var tab = UiFactory.CreateImage(band, name, size, GizmoStyle.Warning, Sprites.RoundedRect(GizmoStyle.Radius));
        tab.RaycastTarget = false;
        tab.RectTransform.Anchor(anchor, anchor, pivot).AnchoredPosition = Vector2.Zero;
        var label = UiFactory.CreateText(tab.SceneObject, "Text", text, GizmoStyle.TextSize, GizmoStyle.WarningText);
        label.Style = FontStyle.Bold;
        label.Wrap = false;
        return tab.RectTransform;
    }

    private static (SceneObject Panel, UiText Value) SmoothingPanel(SceneObject root)
    {
        var panel = Panel(root, "SmoothingSliderControler", new Vector2(GizmoStyle.ColumnWidth + 40f, 70f));
        panel.RaycastTarget = true;
        panel.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(GizmoStyle.Margin, GizmoStyle.Margin);
        var obj = panel.SceneObject;

        var value = UiFactory.CreateText(obj, "CurrentSmoothingValue", string.Empty, GizmoStyle.LabelSize, GizmoStyle.TextColor, TextAlign.MiddleLeft);
        Place(value.RectTransform, new Vector2(GizmoStyle.Padding, -6f), new Vector2(GizmoStyle.ColumnWidth, 26f));
        value.Wrap = false;

        var slider = UiFactory.CreateSlider(obj, "Slider", new Vector2(GizmoStyle.ColumnWidth + 16f, 18f), 0f, 1f, Tavitrack.Records.Session.DefaultSmoothing);
        Place(slider.SceneObject.Rect!, new Vector2(GizmoStyle.Padding, -40f), new Vector2(GizmoStyle.ColumnWidth + 16f, 18f));
        slider.OnValueChanged.AddListener(_ => TaviTrackManager.Instance?.SetTaviTrackSmoothingValue(slider));

        obj.SetActive(SceneDefaults.ShowSmoothingSlider);
        return (obj, value);
    }

    // One pop-up: a bold word, drawn at half size and grown by the fade; its colours tell the triggers apart, and a
    // dark outline keeps even the bright ones readable over skin.
    private static SceneObject TriggerPopup(Scene scene, SceneObject? parent)
    {
        var popup = scene.CreateObject("TriggerText", parent);
        popup.AddRect(new Vector2(360f, 110f));
        popup.AddComponent(new UiText
        {
            Text = string.Empty,
            FontSize = 80f,
            Style = FontStyle.Bold,
            Alignment = TextAlign.MiddleCenter,
            Wrap = false,
            RaycastTarget = false,
            Shadow = new ColorF(0f, 0f, 0f, 0.6f),
            ShadowOffset = 6f,
            Outline = GizmoStyle.PopupOutline,
            OutlineWidth = 5f,
        });
        popup.AddComponent(new TriggerGizmo
        {
            clickColor = GizmoStyle.Click,
            pickColor = GizmoStyle.Pick,
            dropColor = GizmoStyle.Drop,
            grabColor = GizmoStyle.Grab,
            releaseColor = GizmoStyle.Release,
            swipeColor = GizmoStyle.Swipe,
        });
        return popup;
    }

    // Full height of the panel, padded left and right, so a line of text has room above and below.
    private static void Inset(RectTransform rect)
    {
        rect.Stretch();
        rect.SizeDelta = new Vector2(-2f * GizmoStyle.Padding, 0f);
    }

    private static void TopLeft(RectTransform rect, Vector2 offset) =>
        rect.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f)).AnchoredPosition = offset;

    private static void Place(RectTransform rect, Vector2 topLeft, Vector2 size)
    {
        TopLeft(rect, topLeft);
        rect.SizeDelta = size;
    }
}

/// <summary>The overlays' look in one place: one panel style, one accent, and a colour per trigger.</summary>
public static class GizmoStyle
{
    public const float Margin = 12f;
    public const float Padding = 12f;
    public const int Radius = 8;
    public const float ColumnWidth = 260f;
    public const float RowHeight = 38f;
    public const float RowGap = 6f;

    /// <summary>The band over a column that names its hand.</summary>
    public const float HeadingHeight = 26f;

    /// <summary>Below the statistics panel in the top-left corner.</summary>
    public const float FirstRowY = -88f;

    public const float TextSize = 19f;
    public const float LabelSize = 17f;

    public static readonly ColorF PanelColor = new(0.08f, 0.1f, 0.14f, 0.78f);
    public static readonly ColorF TextColor = ColorF.White;
    public static readonly ColorF LabelColor = new(0.7f, 0.76f, 0.85f, 1f);
    public static readonly ColorF Accent = new(0.35f, 0.75f, 1f, 1f);
    public static readonly ColorF StateOff = new(1f, 1f, 1f, 0.18f);
    public static readonly ColorF Warning = new(1f, 0.72f, 0.16f, 0.95f);

    /// <summary>Thickness of an edge flag's band along the screen edge.</summary>
    public const float FlagBand = 6f;
    public static readonly ColorF WarningText = new(0.12f, 0.08f, 0.02f, 1f);

    // Full, saturated colours: a pale tint melts into skin and into a light wall.
    public static readonly ColorF Click = new(0.2f, 0.92f, 0.35f, 1f);
    public static readonly ColorF Pick = new(0.2f, 0.65f, 1f, 1f);
    public static readonly ColorF Drop = new(1f, 0.48f, 0.1f, 1f);
    public static readonly ColorF Grab = new(1f, 0.84f, 0f, 1f);
    public static readonly ColorF Release = new(0.72f, 0.42f, 1f, 1f);
    public static readonly ColorF Swipe = new(1f, 0.3f, 0.65f, 1f);
    public static readonly ColorF PopupOutline = new(0.05f, 0.04f, 0.1f, 1f);
}
