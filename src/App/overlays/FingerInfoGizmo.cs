using System.Numerics;

/// <summary>A sphere on each side of a finger; the ring try-on sits on these two points.</summary>
public sealed class FingerInfoGizmo : Component
{
    public const string LeftSphereName = "LeftFingerSphere";
    public const string RightSphereName = "RightFingerSphere";

    public FingerInfo fingerInfo;
    private float _widthBetweenFingerPoints;
    public SceneObject? leftFingerPoint3D;
    public SceneObject? rightFingerPoint3D;

    /// <summary>The entry of the tracking manager's hands this gizmo shows: 0, or 1 for the second hand.</summary>
    public int handEntry;

    /// <summary>Distance between the left and right finger points in the library's normalised units.</summary>
    public float WidthBetweenFingerPoints => _widthBetweenFingerPoints;

    /// <summary>
    /// Without a sphere, the shared parking position is returned, so callers get a position and no
    /// null.
    /// </summary>
    public Vector3 LeftFingerPoint3DPosition => leftFingerPoint3D?.Transform.Position ?? MarkerParking.Position;

    public Vector3 RightFingerPoint3DPosition => rightFingerPoint3D?.Transform.Position ?? MarkerParking.Position;

    public override void Start()
    {
        // One missing sphere is enough to look up both by name, which also replaces one already
        // assigned.
        if (leftFingerPoint3D is null || rightFingerPoint3D is null)
        {
            leftFingerPoint3D = Scene.Find(LeftSphereName);
            rightFingerPoint3D = Scene.Find(RightSphereName);
        }
    }

    public void ShowFingerInformation()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { } entries || (uint)handEntry >= (uint)entries.Length)
        {
            return;
        }

        ref readonly var hand = ref entries[handEntry].hand_info;
        fingerInfo = hand.tracking_info.fingerInfo;
        _widthBetweenFingerPoints = MeasurementPoints.Width(fingerInfo.left_point, fingerInfo.right_point);
        MeasurementPoints.Place(leftFingerPoint3D, rightFingerPoint3D, fingerInfo.left_point, fingerInfo.right_point, in hand);
    }
}
