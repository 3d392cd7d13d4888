/*
 * Draws a prepared SceneDrawList in three steps: opaque meshes, line bands, then transparent
 * meshes without depth writes. Geometry is transformed and shaded on the CPU in engine space, and
 * corners are flipped to the window library's space just before they are sent. Vertices collect in
 * the library's batch, while depth and culling state applies when that batch is drawn, so Draw
 * flushes before changing state. It renders into whatever target the caller has bound.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Draws the 3D part of a frame through the main camera, converting the left-handed world by flipping z.</summary>
internal sealed class RaylibScene3D
{
    private const int SphereRings = 12;
    private const int SphereSegments = 18;

    /// <summary>
    /// 12 rings of 18 patches with 6 corners each make 1296 points, built once and shared by all
    /// spheres.
    /// </summary>
    private static readonly Vector3[] UnitSphere = BuildUnitSphere();

    private readonly GpuTextures _textures;

    public RaylibScene3D(GpuTextures textures)
    {
        _textures = textures;
    }

    /// <summary>
    /// FovY has two meanings: an angle in perspective, the full view height in orthographic.
    /// OrthographicSize is half that height, so 5 becomes 10.
    /// </summary>
    public static Camera3D ToCamera(SceneCamera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = WindowMath.ToRightHanded(position),
            Target = WindowMath.ToRightHanded(position + t.Forward),
            Up = WindowMath.ToRightHanded(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    public void Draw(SceneDrawList list, SceneCamera camera)
    {
        // Set before BeginMode3D, which builds the projection from these planes. Near stays above
        // zero and far beyond near: Near 0.3 with Far 0.1 gives 0.3 and 0.31.
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.Near), Math.Max(camera.Near + 0.01f, camera.Far));
        Raylib.BeginMode3D(ToCamera(camera));
        // Flipping z reverses the winding of triangles, so culling could drop the faces that
        // should be seen.
        Rlgl.DisableBackfaceCulling();
        // Points towards the light and turns with the camera: from the viewer's upper left, behind
        // the camera.
        var light = Vector3.Normalize(camera.Transform.Rotation.Rotate(new Vector3(-0.4f, 0.6f, -0.7f)));
        foreach (var item in list.Opaque)
        {
            DrawMesh(item, light);
        }

        Rlgl.DrawRenderBatchActive();
        foreach (var band in list.Lines)
        {
            DrawBand(band);
        }

        Rlgl.DrawRenderBatchActive();
        // Transparent items are still hidden by nearer opaque ones but do not hide each other, so
        // their look depends on the list's order. The flush before this keeps depth writes for
        // what was queued earlier.
        Rlgl.DisableDepthMask();
        foreach (var item in list.Transparent)
        {
            DrawMesh(item, light);
        }

        // Sends the transparent items while depth writes and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawMesh(in MeshItem item, Vector3 light)
    {
        if (item.Mesh.Kind == MeshKind.Sphere)
        {
            DrawSphere(item, light);
            return;
        }

        var mesh = item.Mesh;
        var texture = item.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(item.Texture).Id;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        // Three indices become four vertices, so a cube's 36 indices need 48.
        Rlgl.CheckRenderBatchLimit(triangles.Length / 3 * 4);
        // Everything goes out as quads (a triangle as a,b,c,c): the batcher keeps a texture only across draws
        // of one primitive kind, and the window library's own 2D drawing uses quads too.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Span<Vector3> corners = stackalloc Vector3[3];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Corners stay in engine space here because the light direction is in that space
                // too.
                corners[k] = Vector3.Transform(vertices[triangles[i + k]], item.World);
            }

            // Lit meshes are shaded per face; the face normal's sign does not matter for this two-sided light.
            var shade = 1f;
            if (item.Lit)
            {
                var normal = Vector3.Cross(corners[2] - corners[0], corners[1] - corners[0]);
                // Brightness runs from 0.45 edge-on to 1 facing the light; a dot product of -0.5
                // gives 0.725. A triangle without area has no normal to normalise and keeps full
                // brightness.
                shade = normal.LengthSquared() > 0f ? 0.45f + (0.55f * MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), light))) : 1f;
            }

            var c = ToColor(new ColorF(item.Color.R * shade, item.Color.G * shade, item.Color.B * shade, item.Color.A));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (var k = 0; k < 4; k++)
            {
                // k = 3 repeats the third corner, which closes the quad.
                var index = triangles[i + Math.Min(k, 2)];
                if (uv.Length > index)
                {
                    // Engine v runs up from the image's bottom; the GPU copy keeps the top row first.
                    Rlgl.TexCoord2f(uv[index].X, 1f - uv[index].Y);
                }

                var p = WindowMath.ToRightHanded(corners[Math.Min(k, 2)]);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    private static void DrawSphere(in MeshItem item, Vector3 light)
    {
        var centre = item.World.Translation;
        // The row lengths of the world matrix are the scales along its axes. Half of each is the
        // radius, so scale 1 gives a sphere of diameter 1.
        var scale = new Vector3(
            new Vector3(item.World.M11, item.World.M12, item.World.M13).Length(),
            new Vector3(item.World.M21, item.World.M22, item.World.M23).Length(),
            new Vector3(item.World.M31, item.World.M32, item.World.M33).Length()) * 0.5f;
        Rlgl.CheckRenderBatchLimit(UnitSphere.Length / 3 * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < UnitSphere.Length; i += 3)
        {
            for (var k = 0; k < 4; k++)
            {
                var n = UnitSphere[i + Math.Min(k, 2)];
                // A unit sphere's point is also its normal, so shading varies per corner and looks
                // smooth. Unlike flat faces, the side turned away stays at 0.45.
                var shade = item.Lit ? 0.45f + (0.55f * MathF.Max(0f, Vector3.Dot(n, light))) : 1f;
                var c = ToColor(new ColorF(item.Color.R * shade, item.Color.G * shade, item.Color.B * shade, item.Color.A));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var p = WindowMath.ToRightHanded(centre + (n * scale));
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// The corners go round the outline; another order would cross the quad over itself. The
    /// colours blend from start to end.
    /// </summary>
    private static void DrawBand(in LineBand band)
    {
        var a = ToColor(band.StartColor);
        var b = ToColor(band.EndColor);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Vertex(band.StartLeft, a);
        Vertex(band.EndLeft, b);
        Vertex(band.EndRight, b);
        Vertex(band.StartRight, a);
        Rlgl.End();
    }

    private static void Vertex(Vector3 world, Color c)
    {
        var p = WindowMath.ToRightHanded(world);
        // Colour comes first, since a vertex takes the colour current when it is sent.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static Color ToColor(ColorF c)
    {
        var p = c.ToRgba32();
        return new Color(p.R, p.G, p.B, p.A);
    }

    /// <summary>Unit normals of a sphere's triangles, three per triangle, so drawing needs no index lookups.</summary>
    private static Vector3[] BuildUnitSphere()
    {
        var points = new List<Vector3>();
        // Ring 0 is the bottom pole (y = -1) and ring 12 the top; ring 6, segment 0 is about
        // (1,0,0).
        Vector3 At(int ring, int segment)
        {
            var phi = ring * MathF.PI / SphereRings;
            var theta = segment * MathF.Tau / SphereSegments;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
        }

        for (var r = 0; r < SphereRings; r++)
        {
            for (var s = 0; s < SphereSegments; s++)
            {
                // Two triangles per patch. At each pole one of them collapses to zero area and
                // draws nothing.
                points.AddRange([At(r, s), At(r + 1, s), At(r, s + 1), At(r + 1, s), At(r + 1, s + 1), At(r, s + 1)]);
            }
        }

        return [.. points];
    }
}

internal static class QuaternionExtensions
{
    /// <summary>
    /// Expects a unit quaternion; any other would change the vector's length as well.
    /// </summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
