using System.Numerics;
using Engine.Rendering;

public static partial class GizmoCanvas
{
    private const float SphereSize = 0.03f;

    /// <summary>The measurement gizmos live in the 3D scene; hiding their holder hides their spheres and line too.</summary>
    private static void BuildMeasurements(Scene scene, GizmoManager gizmos)
    {
        var sizes = scene.CreateObject("MeasurementSizes").AddComponent<ImageScaledSize>();
        var wrist = scene.CreateObject("WristInformationGizmo");
        var wristGizmo = wrist.AddComponent<WristInfoGizmo>();
        wristGizmo.leftWrist3D = Sphere(wrist, WristInfoGizmo.LeftSphereName, new ColorF(1f, 0.55f, 0.2f, 1f));
        wristGizmo.rightWrist3D = Sphere(wrist, WristInfoGizmo.RightSphereName, new ColorF(1f, 0.55f, 0.2f, 1f));
        wrist.SetActive(SceneDefaults.ShowWristInfo);

        var finger = scene.CreateObject("FingerInformationGizmo");
        var fingerGizmo = finger.AddComponent<FingerInfoGizmo>();
        fingerGizmo.leftFingerPoint3D = Sphere(finger, FingerInfoGizmo.LeftSphereName, new ColorF(0.25f, 0.9f, 1f, 1f));
        fingerGizmo.rightFingerPoint3D = Sphere(finger, FingerInfoGizmo.RightSphereName, new ColorF(0.25f, 0.9f, 1f, 1f));
        finger.SetActive(SceneDefaults.ShowFingerInfo);

        var contour = scene.CreateObject("ContourInformationGizmo");
        var line = contour.AddComponent<LineRenderer>();
        line.PositionCount = Tavitrack.Records.TrackingInfo.ContourPointCount;
        line.Width = 0.008f;
        line.StartColor = line.EndColor = new ColorF(0.45f, 1f, 0.6f, 0.9f);
        line.Material = new Material(Shader.Find("Unlit/Color"));
        line.Loop = true;
        var contourGizmo = contour.AddComponent<ContourGizmo>();
        contourGizmo.contourLineRenderer = line;
        contour.SetActive(SceneDefaults.ShowContour);
        sizes.Add(line);
        foreach (var sphere in new[] { wristGizmo.leftWrist3D, wristGizmo.rightWrist3D, fingerGizmo.leftFingerPoint3D, fingerGizmo.rightFingerPoint3D })
        {
            sizes.Add(sphere);
        }

        gizmos.wristInformationGizmo = wrist;
        gizmos.wristInfoGizmo = wristGizmo;
        gizmos.fingerInformationGizmo = finger;
        gizmos.fingerInfoGizmo = fingerGizmo;
        gizmos.contourInformationGizmo = contour;
        gizmos.contourGizmo = contourGizmo;
    }

    private static SceneObject Sphere(SceneObject parent, string name, ColorF color)
    {
        var sphere = parent.Scene.CreateObject(name, parent);
        sphere.Transform.LocalScale = new Vector3(SphereSize);
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.Material = new Material(Shader.Find("Standard")) { Color = color };
        MarkerParking.Park(sphere);
        return sphere;
    }
}
