/*
 * Fills a scene with sample objects in one pass: Build places the camera, a textured backdrop, a
 * sphere and a line, then BuildPanel adds the interface. After that the engine's callbacks drive
 * it: FitToView resizes the backdrop and Orbit moves the sphere, while the slider and button
 * handlers act on locals they captured. No mutable static state is kept here.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Ui;

/// <summary>
/// A small scene that shows every kind of drawing the host offers (camera background, sphere, line, a panel with a
/// label, a button and a slider); it runs until the tracking scene is wired in.
/// </summary>
internal static class PlaceholderScene
{
    /// <summary>
    /// Used both for the quad's position and for its size in FitToView; if the two differed, the
    /// quad would no longer match the view. The sphere and the line, at z = 6, lie in front of it.
    /// </summary>
    private const float BackgroundDistance = 10f;

    public static void Build(Scene scene, AppConfig config)
    {
        _ = config;
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent(new SceneCamera { Background = new ColorF(0.08f, 0.09f, 0.11f) });

        // A child of the camera, so it follows the camera and its local z is the distance in front
        // of it.
        var background = scene.CreateObject("Background", cameraObject);
        background.Transform.LocalPosition = new Vector3(0f, 0f, BackgroundDistance);
        background.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Quad,
            Material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = BackdropTexture(320, 180) },
        });
        background.AddComponent(new FitToView { Camera = camera, Distance = BackgroundDistance });

        var sphere = scene.CreateObject("Sphere");
        sphere.Transform.Position = new Vector3(1.6f, 0.4f, 6f);
        sphere.Transform.LocalScale = new Vector3(1.1f);
        sphere.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Sphere,
            Material = new Material(Shader.Find("Standard")) { Color = new ColorF(0.98f, 0.55f, 0.2f, 1f) },
        });
        // Centre is read from the sphere here, so its position must be set first.
        sphere.AddComponent(new Orbit { Centre = sphere.Transform.Position, Radius = 0.5f });

        var lineObject = scene.CreateObject("Line");
        var line = lineObject.AddComponent(new LineRenderer
        {
            StartWidth = 0.06f,
            EndWidth = 0.06f,
            StartColor = new ColorF(0.3f, 0.85f, 1f),
            EndColor = new ColorF(0.6f, 1f, 0.5f),
        });
        line.SetPositions([new Vector3(-1.2f, -0.6f, 6f), new Vector3(-0.4f, 0.9f, 6f), new Vector3(0.4f, -0.1f, 6f), new Vector3(1.2f, 1.6f, 6f)]);

        BuildPanel(scene);
    }

    private static void BuildPanel(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Placeholder Canvas", referenceResolution: new Vector2(1280, 720), matchWidthOrHeight: 0.5f);
        var panel = UiFactory.CreateImage(canvas.SceneObject, "Panel", new Vector2(420, 250), new ColorF(0.1f, 0.12f, 0.16f, 0.82f), Sprites.RoundedRect(14));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(32, 32);

        var title = UiFactory.CreateText(panel.SceneObject, "Title",
            "<b>Tavitrack demo</b>\n<size=16><color=#9FB3C8>Placeholder scene: the tracking view is not wired in yet.</color></size>",
            24f, ColorF.White, TextAlign.UpperLeft);
        title.RectTransform.Stretch(20f);
        title.RichText = true;
        title.LineSpacing = 1.2f;

        // This text must agree with the slider's starting value of 0.5, since the listener that
        // updates it is added only after the slider exists.
        var value = UiFactory.CreateText(panel.SceneObject, "Value", "Slider: 0.50", 16f, new ColorF(0.85f, 0.9f, 1f), TextAlign.MiddleLeft);
        value.RectTransform.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        value.RectTransform.SizeDelta = new Vector2(140, 24);
        value.RectTransform.AnchoredPosition = new Vector2(20, 96);

        var slider = UiFactory.CreateSlider(panel.SceneObject, "Slider", new Vector2(230, 18), 0f, 1f, 0.5f);
        slider.RectTransform().Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(168, 99);
        slider.OnValueChanged.AddListener(v => value.Text = "Slider: " + v.ToString("0.00", CultureInfo.InvariantCulture));

        // The click handler captures this count, so each Build starts again from 0.
        var presses = 0;
        var button = UiFactory.CreateButton(panel.SceneObject, "Button", "Press me", new Vector2(160, 44), null, null,
            new ColorF(0.2f, 0.45f, 0.85f, 1f), 18f);
        button.SceneObject.Rect!.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(20, 24);
        button.OnClick.AddListener(() =>
        {
            presses++;
            scene.Log.Info("Button pressed {0} times", presses);
            scene.Services.Device.Vibrate();
        });
    }

    private static RectTransform RectTransform(this UiSlider slider) => slider.SceneObject.Rect!;

    /// <summary>A soft diagonal gradient with a faint grid, standing in for a camera image.</summary>
    private static Texture2D BackdropTexture(int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = "Placeholder Backdrop" };
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Dividing by width - 1 makes the last column exactly 1 (319 / 319). A width or
                // height of 1 would give 0 / 0, which is NaN.
                var u = x / (float)(width - 1);
                var v = y / (float)(height - 1);
                // A lighter line every 20 pixels gives 16 by 9 cells at 320 by 180. Even with it
                // the brightest channel, blue, reaches at most 0.28 + 0.22 + 0.06 = 0.56.
                var grid = x % 20 == 0 || y % 20 == 0 ? 0.06f : 0f;
                var r = 0.12f + (0.18f * u) + grid;
                var g = 0.16f + (0.12f * (1f - v)) + grid;
                var b = 0.28f + (0.22f * v) + grid;
                pixels[(y * width) + x] = new ColorF(r, g, b).ToRgba32();
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Keeps a quad exactly filling the camera's view at a distance, whatever the window's shape.</summary>
    private sealed class FitToView : Component
    {
        public SceneCamera? Camera { get; init; }

        public float Distance { get; init; }

        public override void LateUpdate()
        {
            if (Camera is null)
            {
                return;
            }

            // FieldOfView is in degrees, and multiplying by pi / 360 gives half of it in radians.
            // At 60 degrees and a distance of 10 the height is 2 * 10 * tan(30 degrees), about
            // 11.55, and an aspect of 16:9 makes the width about 20.53.
            var height = 2f * Distance * MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
            Transform.LocalScale = new Vector3(height * Camera.Aspect, height, 1f);
        }

        /// <summary>
        /// Sizes the quad at once instead of waiting for the first LateUpdate.
        /// </summary>
        public override void Start() => LateUpdate();
    }

    /// <summary>Moves its object slowly round a circle, so a still window shows that frames are drawn.</summary>
    private sealed class Orbit : Component
    {
        public Vector3 Centre { get; init; }

        public float Radius { get; init; }

        public override void Update()
        {
            // Taken from the total time, so no error builds up from frame to frame; 0.8 radians a
            // second is one turn in about 7.9 seconds.
            var angle = (float)Time.TimeSinceStart * 0.8f;
            // The 0.6 flattens the path to an ellipse: a radius of 0.5 reaches 0.5 sideways and
            // 0.3 up and down. At time 0 the offset is (0.5, 0), so the object starts beside its
            // centre.
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius * 0.6f, 0f);
        }
    }
}
