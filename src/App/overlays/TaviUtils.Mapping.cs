using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The mapping half of <see cref="TaviUtils"/>: normalised image positions into the scene or onto the screen,
/// corrected for how much of the camera image the background fit lets the screen show.
/// </summary>
public sealed partial class TaviUtils
{
    /// <summary>Spread of normalised positions around the image centre; z stays 1.</summary>
    public Vec3 correction_ratio = new(1f, 1f, 1f);

    /// <summary>
    /// Show the image mirrored, as a webcam user expects. Only what is shown flips (the background and every mapped
    /// point); the library still sees the camera's own image.
    /// </summary>
    public bool mirrorView;

    /// <summary>Camera used for mapping and fitting; the scene's main camera when left empty.</summary>
    public SceneCamera? cam;

    partial void AwakeMapping() => cam ??= Scene.MainCamera;

    private SceneCamera? Camera => cam ??= Scene.MainCamera;

    /// <summary>Scene position 1 to 2 units before the camera, decided by the point's own z; <paramref name="depth"/> is not used.</summary>
    public Vector3 CalculateNewPosition(Vector3 Point, float depth)
    {
        var q = BackgroundFitting.ToViewport(BackgroundFitting.Mirror(Point, mirrorView), correction_ratio);
        return Camera is { } c ? c.ViewportToWorldPoint(q with { Z = q.Z + 1f }) : q;
    }

    /// <summary>Scene position <paramref name="depth"/> plus the clamped point z units before the camera.</summary>
    public Vector3 CalculateNewPositionDepth(Vector3 Point, float depth)
    {
        var q = BackgroundFitting.ToViewport(BackgroundFitting.Mirror(Point, mirrorView), correction_ratio);
        return Camera is { } c ? c.ViewportToWorldPoint(q with { Z = q.Z + depth }) : q;
    }

    /// <summary>Screen pixels (y up from the bottom left), z the distance before the camera.</summary>
    public Vector3 CalculateScreenPosition(Vector3 Point, float depth)
    {
        var q = BackgroundFitting.ToViewport(BackgroundFitting.Mirror(Point, mirrorView), correction_ratio);
        return Camera is { } c ? c.ViewportToScreenPoint(q with { Z = q.Z + depth }) : q;
    }

    public void AjustBorders(MeshRenderer renderer, Session session)
    {
        var ratio = CalculateRatio(renderer, session);
        var size = CalculateSize(renderer, session, ratio);
        AdjustMeshScale(renderer, session, ratio, size);
        CalculateCorrectionPoint(renderer, session, ratio, size);
    }

    public float CalculateRatio(MeshRenderer renderer, Session session)
    {
        var manager = TaviTrackManager.Instance;
        return manager is null ? 1f : BackgroundFitting.Ratio(session.orientation, manager.Width, manager.Height);
    }

    public float CalculateSize(MeshRenderer renderer, Session session, float ratio)
    {
        var fov = Camera?.FieldOfView ?? 60f;
        var device = Services.Device;
        return BackgroundFitting.Size(session.orientation, fov, renderer.Transform.LocalPosition.Z, device.ScreenWidth, device.ScreenHeight, ratio);
    }

    public void AdjustMeshScale(MeshRenderer renderer, Session session, float ratio, float size) =>
        renderer.Transform.LocalScale = BackgroundFitting.MeshScale(session.orientation, ratio, size);

    public void CalculateCorrectionPoint(MeshRenderer renderer, Session session, float ratio, float size)
    {
        var o = session.orientation;
        if (!BackgroundFitting.IsLandscape(o) && !BackgroundFitting.IsPortraitOrFlat(o))
        {
            renderer.Transform.LocalScale = new Vector3(size, ratio * size, 0f);
            return;
        }

        var device = Services.Device;
        correction_ratio = BackgroundFitting.Correction(o, device.ScreenWidth, device.ScreenHeight, ratio, correction_ratio);
    }

    public void OrientMeshRenderer(MeshRenderer renderer)
    {
        if (TaviTrackManager.Instance is not { } manager)
        {
            return;
        }

        var session = manager.TaviTrack_Session;
        if (BackgroundFitting.Angle(session.add_on, session.orientation) is { } degrees)
        {
            renderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * BackgroundFitting.DegToRad);
        }
    }
}
