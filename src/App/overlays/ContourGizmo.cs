using System.Numerics;
using Engine.Rendering;

/// <summary>The outline of the hand as one line of 200 mapped points.</summary>
public sealed class ContourGizmo : Component
{
    /// <summary>Distance of the outline before the camera, before the point's own depth is added.</summary>
    public const float ContourDepth = 2f;

    public LineRenderer? contourLineRenderer;
    public TrackingInfo trackingInfo;

    /// <summary>The entry of the tracking manager's hands this gizmo shows: 0, or 1 for the second hand.</summary>
    public int handEntry;
    private readonly Vector3[] newContourPoints = new Vector3[TrackingInfo.ContourPointCount];

    internal ReadOnlySpan<Vector3> ContourPoints => newContourPoints;

    public override void Start() => contourLineRenderer ??= GetComponent<LineRenderer>();

    public void ShowContour()
    {
        var manager = TaviTrackManager.Instance;
        if (manager?.Hand_infos is not { } entries || (uint)handEntry >= (uint)entries.Length)
        {
            return;
        }

        trackingInfo = entries[handEntry].hand_info.tracking_info;
        if (manager.TaviTrack_Session.enabled_features.contour != 1 || TaviUtils.Instance is not { } utils)
        {
            return;
        }

        var points = trackingInfo.contour_points.AsReadOnlySpan();
        for (var i = 0; i < newContourPoints.Length; i++)
        {
            var p = points[i];
            newContourPoints[i] = utils.CalculateNewPositionDepth(new Vector3(1f - p.x, 1f - p.y, p.z), ContourDepth);
        }

        // The line draws as many points as it was given room for; the scene gives it all of them.
        if (contourLineRenderer is { } line)
        {
            var count = Math.Min(line.PositionCount, newContourPoints.Length);
            for (var i = 0; i < count; i++)
            {
                line.SetPosition(i, newContourPoints[i]);
            }
        }
    }
}
