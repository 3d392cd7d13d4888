using System.Numerics;
using Engine.Rendering;
using Engine.Window;

namespace Engine.Software;

/// <summary>
/// The 3D part of a frame in software: quads (the camera background) as textured parallelograms, spheres as shaded
/// discs and lines as bands, all projected with the scene camera. Other meshes are skipped.
/// </summary>
internal sealed class SoftwareScene3D
{
    private readonly TextureSampler _sampler = new();

    public void Draw(SoftwareCanvas canvas, SceneDrawList list, SceneCamera camera)
    {
        foreach (var item in list.Opaque)
        {
            DrawMesh(canvas, item, camera);
        }

        foreach (var band in list.Lines)
        {
            var a = Project(camera, band.StartLeft);
            var b = Project(camera, band.EndLeft);
            var c = Project(camera, band.StartRight);
            if (a.Z > 0 && b.Z > 0 && c.Z > 0)
            {
                var colour = ColorF.Lerp(band.StartColor, band.EndColor, 0.5f);
                canvas.FillQuad(Flat(a), Flat(b) - Flat(a), Flat(c) - Flat(a), colour, null);
            }
        }

        foreach (var item in list.Transparent)
        {
            DrawMesh(canvas, item, camera);
        }
    }

    private void DrawMesh(SoftwareCanvas canvas, in MeshItem item, SceneCamera camera)
    {
        switch (item.Mesh.Kind)
        {
            case MeshKind.Quad:
                var origin = Project(camera, Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), item.World));
                var right = Project(camera, Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), item.World));
                var up = Project(camera, Vector3.Transform(new Vector3(-0.5f, 0.5f, 0f), item.World));
                if (origin.Z <= 0 || right.Z <= 0 || up.Z <= 0)
                {
                    return;
                }

                var texture = item.Texture is { } t ? _sampler.Set(t.PixelArray, t.Width, t.Height, 0, 0, t.Width, t.Height, t.Bilinear) : null;
                canvas.FillQuad(Flat(origin), Flat(right) - Flat(origin), Flat(up) - Flat(origin), item.Color, texture);
                break;
            case MeshKind.Sphere:
                var centre = Project(camera, item.World.Translation);
                if (centre.Z <= 0)
                {
                    return;
                }

                var radius = 0.5f * new Vector3(item.World.M11, item.World.M12, item.World.M13).Length()
                    * SceneDrawList.PixelsPerUnit(camera, centre.Z);
                canvas.FillSphere(Flat(centre), radius, item.Color);
                break;
        }
    }

    private static Vector3 Project(SceneCamera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector3(screen.X, screen.Y, camera.Orthographic ? 1f : camera.WorldToCamera(world).Z);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
