using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) camera looking along its +z. Viewport coordinates run 0..1 from the bottom
/// left; screen coordinates are pixels, also from the bottom left; z is the distance ahead on the camera axis.
/// </summary>
public sealed class SceneCamera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public ColorF Background { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Overrides the screen size; 0 follows the device's screen.</summary>
    public int PixelWidthOverride { get; set; }

    public int PixelHeightOverride { get; set; }

    public int PixelWidth => PixelWidthOverride > 0 ? PixelWidthOverride : Math.Max(1, Services.Device.ScreenWidth);

    public int PixelHeight => PixelHeightOverride > 0 ? PixelHeightOverride : Math.Max(1, Services.Device.ScreenHeight);

    public float Aspect => PixelWidth / (float)PixelHeight;

    private float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * distance;

    public Vector3 ViewportToCameraPoint(Vector3 v)
    {
        var half = HalfHeightAt(v.Z);
        return new Vector3(((2f * v.X) - 1f) * half * Aspect, ((2f * v.Y) - 1f) * half, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v) => CameraToWorld(ViewportToCameraPoint(v));

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelWidth, v.Y * PixelHeight, v.Z);

    /// <summary>z of the result is the distance ahead on the camera axis (negative behind the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCamera(world);
        var half = HalfHeightAt(p.Z);
        if (MathF.Abs(half) < 1e-12f)
        {
            return new Vector3(0.5f, 0.5f, p.Z);
        }

        return new Vector3(((p.X / (half * Aspect)) + 1f) * 0.5f, ((p.Y / half) + 1f) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 WorldToCamera(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorld(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    /// <summary>Image effects on this camera's object, in component order, applied after the scene is drawn.</summary>
    public void GetPostEffects(List<IPostEffect> into)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPostEffect effect && components[i].IsActiveAndEnabled)
            {
                into.Add(effect);
            }
        }
    }
}
