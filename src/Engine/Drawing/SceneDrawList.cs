using System.Numerics;
using Engine.Rendering;

namespace Engine.Drawing;

/// <summary>A mesh to draw: its world matrix, colour and texture, and how far ahead of the camera it is.</summary>
public struct MeshItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public ColorF Color;
    public Texture2D? Texture;
    public bool Lit;
    public float Depth;
    public int Order;
    public int Sequence;
}

/// <summary>One line segment as a camera-facing band: four world corners, colour at each end.</summary>
public struct LineBand
{
    public Vector3 StartLeft;
    public Vector3 StartRight;
    public Vector3 EndLeft;
    public Vector3 EndRight;
    public ColorF StartColor;
    public ColorF EndColor;
}

/// <summary>A 3D label projected to the screen: position in screen pixels (y up), line height in pixels, and the screen's size.</summary>
public struct Label3D
{
    public TextMesh3D Text;
    public Vector2 Screen;
    public float PixelSize;
    public Vector2 ScreenSize;
}

/// <summary>
/// What the 3D part of a frame draws, gathered once per frame for either back end: opaque meshes in scene order,
/// transparent ones back to front, lines as camera-facing bands, and 3D labels projected to the screen.
/// Lists are kept between frames, so building allocates nothing once sized.
/// </summary>
public sealed class SceneDrawList
{
    private static readonly Comparison<MeshItem> BackToFront = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Sequence.CompareTo(b.Sequence);

    public List<MeshItem> Opaque { get; } = [];

    public List<MeshItem> Transparent { get; } = [];

    public List<LineBand> Lines { get; } = [];

    public List<Label3D> Labels { get; } = [];

    public void Build(Scene scene, SceneCamera camera)
    {
        Opaque.Clear();
        Transparent.Clear();
        Lines.Clear();
        Labels.Clear();
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.Visible:
                    AddMesh(mesh, camera, i);
                    break;
                case LineRenderer line when line.Visible:
                    AddLine(line, camera);
                    break;
                case TextMesh3D text when text.Visible:
                    AddLabel(text, camera);
                    break;
            }
        }

        Transparent.Sort(BackToFront);
    }

    /// <summary>Line height in screen pixels of something <paramref name="worldSize"/> tall at <paramref name="depth"/> ahead.</summary>
    public static float PixelsPerUnit(SceneCamera camera, float depth)
    {
        if (camera.Orthographic)
        {
            return camera.PixelHeight / (2f * camera.OrthographicSize);
        }

        var half = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return depth <= 1e-4f ? 0f : camera.PixelHeight / (2f * depth * half);
    }

    private void AddMesh(MeshRenderer renderer, SceneCamera camera, int sequence)
    {
        var material = renderer.Material;
        var world = renderer.Transform.LocalToWorld;
        var color = material.Color;
        var shader = material.Shader.Name;
        var item = new MeshItem
        {
            Mesh = renderer.Mesh,
            World = world,
            Color = color,
            Texture = material.MainTexture,
            Lit = shader == "Standard" && material.MainTexture is null,
            Depth = camera.WorldToCamera(world.Translation).Z,
            Order = renderer.SortingOrder,
            Sequence = sequence,
        };
        var transparent = color.A < 0.999f || shader.Contains("Transparent", StringComparison.Ordinal)
            || shader.StartsWith("Sprites/", StringComparison.Ordinal);
        (transparent ? Transparent : Opaque).Add(item);
    }

    private void AddLine(LineRenderer line, SceneCamera camera)
    {
        var count = line.PositionCount;
        var segments = line.Loop ? count : count - 1;
        var eye = camera.Transform.Position;
        for (var s = 0; s < segments; s++)
        {
            var a = line.GetWorldPosition(s);
            var b = line.GetWorldPosition((s + 1) % count);
            var along = b - a;
            if (along.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var toEye = eye - ((a + b) * 0.5f);
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(along, camera.Transform.Up);
            }

            side = Vector3.Normalize(side);
            var t0 = s / (float)segments;
            var t1 = (s + 1) / (float)segments;
            var w0 = 0.5f * Lerp(line.StartWidth, line.EndWidth, t0);
            var w1 = 0.5f * Lerp(line.StartWidth, line.EndWidth, t1);
            Lines.Add(new LineBand
            {
                StartLeft = a - (side * w0),
                StartRight = a + (side * w0),
                EndLeft = b - (side * w1),
                EndRight = b + (side * w1),
                StartColor = ColorF.Lerp(line.StartColor, line.EndColor, t0) * (line.Material?.Color ?? ColorF.White),
                EndColor = ColorF.Lerp(line.StartColor, line.EndColor, t1) * (line.Material?.Color ?? ColorF.White),
            });
        }
    }

    private void AddLabel(TextMesh3D text, SceneCamera camera)
    {
        var position = text.Transform.Position;
        var depth = camera.WorldToCamera(position).Z;
        if (!camera.Orthographic && depth <= camera.Near)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(position);
        var scale = text.Transform.LossyScale.Y;
        Labels.Add(new Label3D
        {
            Text = text,
            Screen = new Vector2(screen.X, screen.Y),
            PixelSize = text.CharacterSize * scale * PixelsPerUnit(camera, depth),
            ScreenSize = new Vector2(camera.PixelWidth, camera.PixelHeight),
        });
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
