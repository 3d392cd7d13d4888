using Engine.Rendering;

/// <summary>
/// A straight line between two scene objects, drawn after every per-frame update has moved them; while either end is
/// parked there is nothing to join, and the line is not drawn.
/// </summary>
public sealed class TryOnLine : Component
{
    public SceneObject? leftPoint;
    public SceneObject? rightPoint;
    public LineRenderer? lineRenderer;

    public override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = 2;
        }
    }

    public override void LateUpdate() => DrawOutLine();

    public void DrawOutLine()
    {
        if (lineRenderer is null || leftPoint is null || rightPoint is null)
        {
            return;
        }

        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, leftPoint.Transform.Position);
        lineRenderer.SetPosition(1, rightPoint.Transform.Position);
        lineRenderer.Enabled = !MarkerParking.IsParked(leftPoint) && !MarkerParking.IsParked(rightPoint);
    }
}
