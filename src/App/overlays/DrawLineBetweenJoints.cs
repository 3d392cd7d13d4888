/*
 * Each LateUpdate copies joint positions into the LineRenderer that Start looked up: indices 0 to
 * 3 unconditionally, then 4 for the wrist, or 4 and 5 for the palm.
 */
using Engine.Rendering;

/// <summary>One bone line through a fixed list of joints, drawn after the joints moved this frame.</summary>
public sealed class DrawLineBetweenJoints : Component
{
    private LineRenderer? lineRenderer;
    public SceneObject[] nextJoint = [];
    public bool useWrist;
    public bool usePalm;

    public override void Start() => lineRenderer = GetComponent<LineRenderer>();

    public override void LateUpdate() => DrawOutJointLInes();

    private void DrawOutJointLInes()
    {
        if (lineRenderer is null)
        {
            return;
        }

        for (var i = 0; i < 4; i++)
        {
            SetPoint(i);
        }

        if (useWrist)
        {
            SetPoint(4);
        }

        if (usePalm)
        {
            SetPoint(4);
            SetPoint(5);
        }
    }

    private void SetPoint(int index)
    {
        // An index beyond the line's points or the joint list, or a null entry, is skipped, so
        // that point of the line keeps its earlier position.
        if (lineRenderer!.PositionCount > index && index < nextJoint.Length && nextJoint[index] is { } joint)
        {
            lineRenderer.SetPosition(index, joint.Transform.Position);
        }
    }
}
