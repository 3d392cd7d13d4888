using System.Numerics;
using Engine;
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
    public const string RingExampleName = "RingExample";
    public const string RingName = "Ring";
    public const string RingCanvasName = "RingCanvas";
    public const string OutlineName = "RingOutline";
    public const string DepthWarningName = "DepthWarning";
    public const string TryOnLineName = "TryOnLine";
    public static readonly string[] RingPartNames = ["RingFront", "RingStone", "RingBack"];

    /// <summary>Below the gizmo panels, so the outline never covers a reading.</summary>
    public const int RingCanvasSortOrder = 5;

    /// <summary>The ring shows only while the hand is farther than this (0 at the lens, 1 at arm's length).</summary>
    public const float RingDepthWarning = 0.35f;

    /// <summary>Ring radius before the finger-width scale, so the band sits just outside the finger points.</summary>
    public const float RingModelRadius = 2.6f;

    public const float BWIntensity = 1f;

    private const int BeadsPerHalf = 19;
    private const float RingTiltDegrees = -14f;
    private static readonly ColorF BoxColor = new(0.3f, 0.95f, 0.55f, 1f);
    private static readonly ColorF LabelColor = new(0.92f, 1f, 0.94f, 1f);
    private static readonly ColorF Gold = new(1f, 0.78f, 0.32f, 1f);
    private static readonly ColorF Stone = new(0.92f, 0.16f, 0.32f, 1f);
    private static readonly ColorF WarningColor = new(1f, 0.8f, 0.3f, 1f);
    private static readonly Vector2 ReferenceResolution = new(1280, 720);

    public static ExampleParts Build(Scene scene, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);

        var gizmos = scene.Find(GizmoCanvas.CanvasName)?.GetComponent<GizmoManager>();
        var (boxRoot, box) = BuildBoundingBox(scene);
        var (ringRoot, ring, line) = BuildRing(scene, gizmos?.fingerInfoGizmo);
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
        root.AddComponent<BoundingBoxFeed>();
        var obj = scene.CreateObject(BoundingBoxName, root);
        var outline = obj.AddComponent<LineRenderer>();
        outline.PositionCount = BoundingBoxOverlay.OutlinePointCount;
        outline.Loop = true;
        outline.Width = 0.005f;
        outline.StartColor = outline.EndColor = BoxColor;
        outline.Material = new Material(Shader.Find("Unlit/Color"));

        var box = obj.AddComponent(new BoundingBoxUI
        {
            bound_line_renderer = outline,
            top_left = Label(obj, "TopLeft", TextAlign.LowerLeft),
            height = Label(obj, "Height", TextAlign.MiddleLeft),
            width = Label(obj, "Width", TextAlign.UpperCenter),
        });
        root.GetComponent<BoundingBoxFeed>()!.overlay = box;
        root.SetActive(false);
        return (root, box);
    }

    private static TextMesh3D Label(SceneObject parent, string name, TextAlign anchor)
    {
        var label = parent.Scene.CreateObject(name, parent).AddComponent<TextMesh3D>();
        label.CharacterSize = 0.032f;
        label.Color = LabelColor;
        label.Anchor = anchor;
        return label;
    }

    private static (SceneObject Root, RingExample Ring, TryOnLine Line) BuildRing(Scene scene, FingerInfoGizmo? finger)
    {
        var root = scene.CreateObject(RingExampleName);
        var ringObject = scene.CreateObject(RingName, root);
        ringObject.Transform.Position = RingExample.Parked;
        var parts = new SceneObject?[3];
        parts[0] = RingPart(ringObject, RingPartNames[0], front: true);
        parts[1] = StonePart(ringObject, RingPartNames[1]);
        parts[2] = RingPart(ringObject, RingPartNames[2], front: false);

        var lineObject = scene.CreateObject(TryOnLineName, root);
        var lineRenderer = lineObject.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.004f;
        lineRenderer.StartColor = lineRenderer.EndColor = new ColorF(0.25f, 0.9f, 1f, 0.9f);
        lineRenderer.Material = new Material(Shader.Find("Unlit/Color"));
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
        hint.RectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)).SizeDelta = new Vector2(200, 32);
        hint.RectTransform.AnchoredPosition = new Vector2(0, -8);

        var warning = UiFactory.CreateText(canvas, DepthWarningName, string.Empty, 24, WarningColor, TextAlign.MiddleCenter);
        warning.RaycastTarget = false;
        warning.Style = FontStyle.Bold;
        warning.RectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).SizeDelta = new Vector2(-80, 40);
        warning.RectTransform.AnchoredPosition = new Vector2(0, 48);

        var ring = ringObject.AddComponent(new RingExample
        {
            fingerInfoGizmo = finger,
            depthWarningText = warning,
            depthWarning = RingDepthWarning,
            ringParts = parts,
            outlineImage = outline.SceneObject,
        });
        root.SetActive(false);
        return (root, ring, line);
    }

    // Half a band of overlapping beads; the front half faces the camera (local +x once the ring looks along the
    // finger points), the back half lies behind the finger. A small tilt shows the band as an ellipse.
    private static SceneObject RingPart(SceneObject ring, string name, bool front)
    {
        var part = ring.Scene.CreateObject(name, ring);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RingTiltDegrees * MathF.PI / 180f);
        var material = new Material(Shader.Find("Standard")) { Color = Gold };
        for (var i = 0; i < BeadsPerHalf; i++)
        {
            var angle = (-90f + (180f * i / (BeadsPerHalf - 1))) * MathF.PI / 180f;
            var x = MathF.Cos(angle) * (front ? 1f : -1f);
            Bead(part, i, new Vector3(x, 0f, MathF.Sin(angle)) * RingModelRadius, 0.42f * RingModelRadius, material);
        }

        return part;
    }

    private static SceneObject StonePart(SceneObject ring, string name)
    {
        var part = ring.Scene.CreateObject(name, ring);
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RingTiltDegrees * MathF.PI / 180f);
        Bead(part, 0, new Vector3(1.12f * RingModelRadius, 0f, 0f), 0.8f * RingModelRadius, new Material(Shader.Find("Standard")) { Color = Stone });
        return part;
    }

    private static void Bead(SceneObject part, int index, Vector3 position, float diameter, Material material)
    {
        var bead = part.Scene.CreateObject("Bead" + index, part);
        bead.Transform.LocalPosition = position;
        bead.Transform.LocalScale = new Vector3(diameter);
        var renderer = bead.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.Material = material;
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
