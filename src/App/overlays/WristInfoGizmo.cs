using System.Numerics;

/// <summary>A sphere on each side of the wrist.</summary>
public sealed class WristInfoGizmo : Component
{
    public const string LeftSphereName = "LeftWristSphere";
    public const string RightSphereName = "RightWristSphere";

    public WristInfo wristInfo;
    private float _widthBetweenWristPoints;
    public SceneObject? leftWrist3D;
    public SceneObject? rightWrist3D;

    /// <summary>The entry of the tracking manager's hands this gizmo shows: 0, or 1 for the second hand.</summary>
    public int handEntry;

    /// <summary>Distance between the two wrist points in the library's normalised units.</summary>
    public float WidthBetweenWristPoints => _widthBetweenWristPoints;

    public override void Start()
    {
        if (leftWrist3D is null || rightWrist3D is null)
        {
            leftWrist3D = Scene.Find(LeftSphereName);
            rightWrist3D = Scene.Find(RightSphereName);
        }
    }

    public void ShowWristInformation()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { } entries || (uint)handEntry >= (uint)entries.Length)
        {
            return;
        }

        ref readonly var hand = ref entries[handEntry].hand_info;
        wristInfo = hand.tracking_info.wristInfo;
        _widthBetweenWristPoints = MeasurementPoints.Width(wristInfo.left_point, wristInfo.right_point);
        MeasurementPoints.Place(leftWrist3D, rightWrist3D, wristInfo.left_point, wristInfo.right_point, in hand);
    }
}

/// <summary>What the wrist and finger gizmos share: the width and the sphere placement.</summary>
internal static class MeasurementPoints
{
    public static float Width(Vec3 left, Vec3 right) => Vector3.Distance(left, right);

    /// <summary>Puts the spheres on the two points; with no hand they are parked, and a parked sphere is not drawn.</summary>
    public static void Place(SceneObject? leftSphere, SceneObject? rightSphere, Vec3 left, Vec3 right, in HandInfo hand)
    {
        if (hand.gesture_info.tavi_class == (int)TaviClass.NO_HAND)
        {
            MarkerParking.Park(leftSphere);
            MarkerParking.Park(rightSphere);
            return;
        }

        if (TaviUtils.Instance is { } utils)
        {
            var depth = hand.tracking_info.depth_estimation;
            MarkerParking.Place(leftSphere, utils.CalculateNewPosition(new Vector3(left.x, left.y, depth), 0f));
            MarkerParking.Place(rightSphere, utils.CalculateNewPosition(new Vector3(right.x, right.y, depth), 0f));
        }
    }
}
