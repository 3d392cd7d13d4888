using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using static IconPainter;

/// <summary>What the examples builder made, for the composition root and for tests.</summary>
public sealed record ExampleParts(ExampleSwitch Switch, BoundingBoxUI Box, RingExample Ring, TryOnLine Line, BWEffect? BW, Grayscale? Grayscale);

/// <summary>
/// The example overlays and image effects, all off unless the command line asks for them: the bounding box with its
/// three labels, the ring on the finger points with its outline image and distance warning, and the two effects on
/// the main camera. Built after the overlays, whose finger gizmo the ring follows.
/// </summary>
public static class ExampleScene
{
    public const string SwitchName = "Examples";
    public const string BoundingBoxExampleName = "BoundingBoxExample";
    public const string BoundingBoxName = "BoundingBox";
    public const string SecondBoundingBoxName = "SecondBoundingBox";
    public const string RingExampleName = "RingExample";
    public const string RingName = "Ring";
    public const string RingCanvasName = "RingCanvas";
    public const string OutlineName = "RingOutline";
    public const string DepthWarningName = "DepthWarning";
    public const string TryOnLineName = "TryOnLine";
    public static readonly string[] RingPartNames = RingModel.PartNames;

    /// <summary>Below the gizmo panels, so the outline never covers a reading.</summary>
    public const int RingCanvasSortOrder = 5;

    /// <summary>The ring shows only while the hand is farther than this (0 at the lens, 1 at arm's length).</summary>
    public const float RingDepthWarning = 0.35f;

    /// <summary>The black-and-white threshold: pixels at least as bright as mid grey turn white, darker ones black.</summary>
    public const float BWIntensity = 0.5f;

    private static readonly ColorF BoxColor = new(0.3f, 0.95f, 0.55f, 1f);
    private static readonly ColorF LabelColor = new(0.92f, 1f, 0.94f, 1f);
    private static readonly ColorF LabelPlate = new(0.08f, 0.1f, 0.14f, 0.78f);
    private static readonly ColorF WarningColor = new(1f, 0.8f, 0.3f, 1f);

    // The hint and the warning are light words over any picture, a light wall included.
    private static readonly ColorF HintOutline = new(0.05f, 0.06f, 0.1f, 0.85f);
    private static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static ExampleParts Build(Scene scene, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);

        var gizmos = scene.Find(GizmoCanvas.CanvasName)?.GetComponent<GizmoManager>();
        var (boxRoot, box) = BuildBoundingBox(scene);
        var (ringRoot, ring, line) = BuildRing(scene, gizmos?.fingerInfoGizmo, gizmos?.secondFingerInfoGizmo);
        var (bw, grey) = BuildEffects(scene);

        var examples = scene.CreateObject(SwitchName).AddComponent(new ExampleSwitch
        {
            boundingBoxExample = boxRoot,
            ringExample = ringRoot,
            bwEffect = bw,
            grayscale = grey,
            gizmoManager = gizmos,
            showBoundingBox = config.Example == AppConfig.ExampleBox,
            showRing = config.Example == AppConfig.ExampleRing,
            applyBWEffect = config.Effect == AppConfig.EffectBW,
            applyGrayscale = config.Effect == AppConfig.EffectGrayscale,
        });
        return new ExampleParts(examples, box, ring, line, bw, grey);
    }

    private static (SceneObject Root, BoundingBoxUI Box) BuildBoundingBox(Scene scene)
    {
        var root = scene.CreateObject(BoundingBoxExampleName);
        var feed = root.AddComponent<BoundingBoxFeed>();
        var box = BoxOverlay(root, BoundingBoxName);
        feed.overlay = box;
        feed.secondOverlay = BoxOverlay(root, SecondBoundingBoxName);
        feed.secondOverlay.SceneObject.SetActive(false);
        root.SetActive(false);
        return (root, box);
    }

    private static BoundingBoxUI BoxOverlay(SceneObject root, string name)
    {
        var scene = root.Scene;
        var obj = scene.CreateObject(name, root);
        var outline = obj.AddComponent<LineRenderer>();
        outline.PositionCount = BoundingBoxOverlay.OutlinePointCount;
        outline.Loop = true;
        outline.Width = 0.005f;
        outline.StartColor = outline.EndColor = BoxColor;
        outline.Material = new Material(Shader.Find("Unlit/Color"));

        return obj.AddComponent(new BoundingBoxUI
        {
            bound_line_renderer = outline,
            top_left = Label(obj, "TopLeft", TextAlign.LowerLeft),
            height = Label(obj, "Height", TextAlign.MiddleLeft),
            width = Label(obj, "Width", TextAlign.UpperCenter),
        });
    }

    // On a dark plate, so the labels read on a light picture as well as a dark one, and kept inside the window when
    // the box comes near its edge.
    private static TextMesh3D Label(SceneObject parent, string name, TextAlign anchor)
    {
        var label = parent.Scene.CreateObject(name, parent).AddComponent<TextMesh3D>();
        label.CharacterSize = 0.032f;
        label.Color = LabelColor;
        label.Anchor = anchor;
        label.Background = LabelPlate;
        label.KeepOnScreen = true;
        return label;
    }

    private static (SceneObject Root, RingExample Ring, TryOnLine Line) BuildRing(Scene scene, FingerInfoGizmo? finger, FingerInfoGizmo? secondFinger)
    {
        var root = scene.CreateObject(RingExampleName);
        var ringObject = scene.CreateObject(RingName, root);
        ringObject.Transform.Position = RingExample.Parked;
        var (model, parts) = RingModel.Build(ringObject);

        var lineObject = scene.CreateObject(TryOnLineName, root);
        var lineRenderer = lineObject.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.004f;
        lineRenderer.StartColor = lineRenderer.EndColor = new ColorF(0.25f, 0.9f, 1f, 0.9f);
        lineRenderer.Material = new Material(Shader.Find("Unlit/Color"));
        lineRenderer.Enabled = false;
        var line = lineObject.AddComponent(new TryOnLine
        {
            leftPoint = finger?.leftFingerPoint3D,
            rightPoint = finger?.rightFingerPoint3D,
            lineRenderer = lineRenderer,
        });

        var canvas = UiFactory.CreateCanvas(scene, RingCanvasName, RingCanvasSortOrder, ReferenceResolution, 0.5f).SceneObject;
        canvas.SetParent(root);
        canvas.Rect!.Stretch();
        var outline = UiFactory.CreateImage(canvas, OutlineName, new Vector2(300, 360), new ColorF(1f, 1f, 1f, 0.55f), HandOutline());
        outline.RaycastTarget = false;
        var hint = UiFactory.CreateText(outline.SceneObject, "Hint", "Hold up an open hand to try on the ring", 20, ColorF.White, TextAlign.MiddleCenter);
        hint.RaycastTarget = false;
        hint.Outline = HintOutline;
        hint.RectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)).SizeDelta = new Vector2(200, 32);
        hint.RectTransform.AnchoredPosition = new Vector2(0, -8);

        var warning = UiFactory.CreateText(canvas, DepthWarningName, string.Empty, 24, WarningColor, TextAlign.MiddleCenter);
        warning.RaycastTarget = false;
        warning.Style = FontStyle.Bold;
        warning.Outline = HintOutline;
        warning.RectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).SizeDelta = new Vector2(-80, 40);
        warning.RectTransform.AnchoredPosition = new Vector2(0, 48);

        var ring = ringObject.AddComponent(new RingExample
        {
            fingerInfoGizmo = finger,
            secondFingerInfoGizmo = secondFinger,
            depthWarningText = warning,
            depthWarning = RingDepthWarning,
            ringParts = parts,
            ringModel = model,
            outlineImage = outline.SceneObject,
        });
        root.SetActive(false);
        return (root, ring, line);
    }

    private static (BWEffect? BW, Grayscale? Grey) BuildEffects(Scene scene)
    {
        if (scene.MainCamera is not { } camera)
        {
            return (null, null);
        }

        var bw = camera.SceneObject.AddComponent(new BWEffect { intensity = BWIntensity });
        var grey = camera.SceneObject.AddComponent<Grayscale>();
        bw.Enabled = false;
        grey.Enabled = false;
        return (bw, grey);
    }

    // An open hand, fingers up, as a thin outline; a short band marks the ring finger.
    private static Sprite HandOutline()
    {
        const int Size = 256;
        var painter = new IconPainter(Size);
        var hand = Union(
            Box(P(6.4f, 11.6f), P(17.6f, 22.6f), 3f),
            Capsule(P(7.9f, 13f), P(7.4f, 5.6f), 1.35f),
            Capsule(P(10.9f, 12f), P(10.9f, 2.4f), 1.4f),
            Capsule(P(13.9f, 12f), P(14.2f, 3.2f), 1.4f),
            Capsule(P(16.5f, 13.5f), P(17.4f, 6.8f), 1.25f),
            Capsule(P(7.2f, 19f), P(2.8f, 12.4f), 1.5f));
        painter.Stroke(hand, 0.35f);
        painter.Line(P(12.7f, 9.6f), P(15.5f, 9.4f), 0.7f);
        return Sprite.FromPixels(Size, Size, painter.ToPixels(), "ring-outline");
    }
}
