/*
 * Collects the scene's meshes and line bands as flat primitives, sorts them by depth and paints
 * them far to near, so nearer shapes cover farther ones. Triangles and bands are projected while
 * collecting and carry their screen points; quads and spheres carry an index and are projected
 * when drawn. The lists and the sampler are reused between frames, and Draw clears the lists
 * before filling them.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Rendering;

namespace Engine.Software;

/// <summary>
/// The 3D part of a frame in software, with no depth buffer: every quad (the camera background), sphere, line band
/// and mesh triangle is projected with the scene camera and drawn far to near. Quads are textured parallelograms,
/// spheres shaded discs, other meshes flat-lit triangles.
/// </summary>
internal sealed class SoftwareScene3D
{
    /// <summary>
    /// List.Sort is not stable, so equal depths fall back to the order of adding; without that,
    /// overlapping shapes at one depth could swap places.
    /// </summary>
    private static readonly Comparison<Primitive> FarFirst = (x, y) =>
        x.Depth != y.Depth ? y.Depth.CompareTo(x.Depth) : x.Sequence.CompareTo(y.Sequence);

    private readonly TextureSampler _sampler = new();
    private readonly List<Primitive> _primitives = [];
    /// <summary>
    /// Opaque items first, then transparent ones. Quad and sphere primitives index into this list,
    /// so it must not change between collecting and drawing.
    /// </summary>
    private readonly List<MeshItem> _meshes = [];

    private enum Kind
    {
        Quad,
        Sphere,
        Triangle,
        Band,
    }

    public void Draw(SoftwareCanvas canvas, SceneDrawList list, SceneCamera camera)
    {
        _primitives.Clear();
        _meshes.Clear();
        _meshes.AddRange(list.Opaque);
        _meshes.AddRange(list.Transparent);
        // The direction is turned by the camera's rotation, so the light follows the view and
        // shading depends on how a surface faces the camera.
        var light = Vector3.Normalize(Vector3.Transform(new Vector3(-0.4f, 0.6f, -0.7f), camera.Transform.Rotation));
        for (var i = 0; i < _meshes.Count; i++)
        {
            var item = _meshes[i];
            switch (item.Mesh.Kind)
            {
                case MeshKind.Quad:
                    Add(Kind.Quad, item.Depth, i, default, default, default, item.Color);
                    break;
                case MeshKind.Sphere:
                    Add(Kind.Sphere, item.Depth, i, default, default, default, item.Color);
                    break;
                default:
                    AddTriangles(item, camera, light);
                    break;
            }
        }

        for (var i = 0; i < list.Lines.Count; i++)
        {
            var band = list.Lines[i];
            var a = Project(camera, band.StartLeft);
            var b = Project(camera, band.EndLeft);
            var c = Project(camera, band.StartRight);
            // Nothing is clipped: one tested corner at or behind the camera drops the whole band.
            if (a.Z > 0 && b.Z > 0 && c.Z > 0)
            {
                // A band is filled with a single colour, so its gradient is reduced to the
                // midpoint of both ends. The fourth corner follows from the other three.
                Add(Kind.Band, (a.Z + b.Z) / 2f, i, Flat(a), Flat(b), Flat(c), ColorF.Lerp(band.StartColor, band.EndColor, 0.5f));
            }
        }

        _primitives.Sort(FarFirst);
        foreach (var p in _primitives)
        {
            switch (p.Kind)
            {
                case Kind.Quad:
                    DrawQuad(canvas, _meshes[p.Index], camera);
                    break;
                case Kind.Sphere:
                    DrawSphere(canvas, _meshes[p.Index], camera);
                    break;
                case Kind.Triangle:
                    canvas.FillTriangle(p.A, p.B, p.C, p.Color);
                    break;
                case Kind.Band:
                    canvas.FillQuad(p.A, p.B - p.A, p.C - p.A, p.Color, null);
                    break;
            }
        }
    }

    /// <summary>
    /// The count before adding serves as the sequence number, which makes it unique and rising
    /// within a frame.
    /// </summary>
    private void Add(Kind kind, float depth, int index, Vector2 a, Vector2 b, Vector2 c, ColorF color) =>
        _primitives.Add(new Primitive(kind, depth, _primitives.Count, index, a, b, c, color));

    private void AddTriangles(in MeshItem item, SceneCamera camera, Vector3 light)
    {
        var mesh = item.Mesh;
        // Indices are read in threes; one or two left over at the end are ignored.
        for (var i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            var wa = Vector3.Transform(mesh.Vertices[mesh.Triangles[i]], item.World);
            var wb = Vector3.Transform(mesh.Vertices[mesh.Triangles[i + 1]], item.World);
            var wc = Vector3.Transform(mesh.Vertices[mesh.Triangles[i + 2]], item.World);
            var a = Project(camera, wa);
            var b = Project(camera, wb);
            var c = Project(camera, wc);
            if (a.Z <= 0 || b.Z <= 0 || c.Z <= 0)
            {
                continue;
            }

            var normal = Vector3.Cross(wc - wa, wb - wa);
            // Abs lights both sides alike, whichever way the triangle winds. Shade runs from 0.45
            // edge-on to 1 facing the light; a dot product of 0.5 gives 0.45 + 0.275 = 0.725.
            // Triangles without area keep full colour, because a zero normal cannot be normalised.
            var shade = item.Lit && normal.LengthSquared() > 0 ? 0.45f + (0.55f * MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), light))) : 1f;
            var colour = new ColorF(item.Color.R * shade, item.Color.G * shade, item.Color.B * shade, item.Color.A);
            // The index is 0 because a triangle is drawn from its own points and never looks up
            // its mesh.
            Add(Kind.Triangle, (a.Z + b.Z + c.Z) / 3f, 0, Flat(a), Flat(b), Flat(c), colour);
        }
    }

    private void DrawQuad(SoftwareCanvas canvas, in MeshItem item, SceneCamera camera)
    {
        // The mesh is taken as a unit square centred on its origin. Three projected corners define
        // a parallelogram, so perspective narrowing towards the fourth corner is not shown.
        var origin = Project(camera, Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), item.World));
        var right = Project(camera, Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), item.World));
        var up = Project(camera, Vector3.Transform(new Vector3(-0.5f, 0.5f, 0f), item.World));
        if (origin.Z <= 0 || right.Z <= 0 || up.Z <= 0)
        {
            return;
        }

        // The sampler is shared by all quads, so it has to be set right before the fill that uses
        // it.
        var texture = item.Texture is { } t ? _sampler.Set(t.PixelArray, t.Width, t.Height, 0, 0, t.Width, t.Height, t.Bilinear) : null;
        canvas.FillQuad(Flat(origin), Flat(right) - Flat(origin), Flat(up) - Flat(origin), item.Color, texture);
    }

    private static void DrawSphere(SoftwareCanvas canvas, in MeshItem item, SceneCamera camera)
    {
        var centre = Project(camera, item.World.Translation);
        if (centre.Z <= 0)
        {
            return;
        }

        // The first matrix row's length is the scale along X, and a unit sphere has radius 0.5: a
        // scale of 4 gives 2 world units, then converted to pixels at the centre's depth. Scales
        // along Y and Z have no influence.
        var radius = 0.5f * new Vector3(item.World.M11, item.World.M12, item.World.M13).Length()
            * SceneDrawList.PixelsPerUnit(camera, centre.Z);
        canvas.FillSphere(Flat(centre), radius, item.Color);
    }

    private static Vector3 Project(SceneCamera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        // X and Y are screen coordinates and Z is the camera-space depth that callers test for
        // being in front. An orthographic camera gets a constant 1, so those tests pass.
        return new Vector3(screen.X, screen.Y, camera.Orthographic ? 1f : camera.WorldToCamera(world).Z);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private readonly record struct Primitive(Kind Kind, float Depth, int Sequence, int Index, Vector2 A, Vector2 B, Vector2 C, ColorF Color);
}
