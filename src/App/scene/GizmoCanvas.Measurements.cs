/*
 * Builds the in-scene markers for the wrist, finger and contour measurements of two hands. Build
 * in the other half of the class calls BuildMeasurements before it attaches the GizmoManager,
 * which receives the holders and gizmo components made here. Each holder carries the first hand's
 * gizmo and parents the second hand's, with entry 0 or 1 telling the gizmos which hand they serve.
 * One ImageScaledSize is shared by both hands, and each sphere and contour line is registered with
 * it.
 */
using System.Numerics;
using Engine.Rendering;

public static partial class GizmoCanvas
{
    private const float SphereSize = 0.03f;

    /// <summary>Names of the second hand's measurement objects start with this.</summary>
    public const string SecondHandPrefix = "Second";

    private static readonly ColorF WristColor = new(1f, 0.55f, 0.2f, 1f);
    private static readonly ColorF FingerColor = new(0.25f, 0.9f, 1f, 1f);
    private static readonly ColorF ContourColor = new(0.45f, 1f, 0.6f, 0.9f);

    /// <summary>
    /// The measurement gizmos live in the 3D scene; hiding their holder hides their spheres and line too. The second
    /// hand's gizmos hang under the same holders, so one switch shows or hides both hands' points.
    /// </summary>
    private static void BuildMeasurements(Scene scene, GizmoManager gizmos)
    {
        // Created at the scene root rather than under a holder, so switching a measurement off
        // leaves this shared component's object active.
        var sizes = scene.CreateObject("MeasurementSizes").AddComponent<ImageScaledSize>();
        var wrist = scene.CreateObject("WristInformationGizmo");
        var wristGizmo = Wrist(wrist, 0, sizes);
        gizmos.secondWristInfoGizmo = Wrist(scene.CreateObject(SecondHandPrefix + "WristGizmo", wrist), 1, sizes);
        // The second hand's object is already a child here, so this one call sets the starting
        // visibility for both hands.
        wrist.SetActive(SceneDefaults.ShowWristInfo);

        var finger = scene.CreateObject("FingerInformationGizmo");
        var fingerGizmo = Finger(finger, 0, sizes);
        gizmos.secondFingerInfoGizmo = Finger(scene.CreateObject(SecondHandPrefix + "FingerGizmo", finger), 1, sizes);
        finger.SetActive(SceneDefaults.ShowFingerInfo);

        var contour = scene.CreateObject("ContourInformationGizmo");
        var contourGizmo = Contour(contour, 0, sizes);
        gizmos.secondContourGizmo = Contour(scene.CreateObject(SecondHandPrefix + "ContourGizmo", contour), 1, sizes);
        contour.SetActive(SceneDefaults.ShowContour);

        // Two references are kept per measurement: the object to switch on and off, and the
        // component that holds the markers. ExampleScene.Build later reads the finger components
        // for its ring and line, so they must be set before it runs.
        gizmos.wristInformationGizmo = wrist;
        gizmos.wristInfoGizmo = wristGizmo;
        gizmos.fingerInformationGizmo = finger;
        gizmos.fingerInfoGizmo = fingerGizmo;
        gizmos.contourInformationGizmo = contour;
        gizmos.contourGizmo = contourGizmo;
    }

    /// <summary>
    /// Entry 0 keeps the plain name and other entries get the prefix, so "X" becomes "SecondX" for
    /// entry 1. Entry 2 would repeat that name.
    /// </summary>
    private static string Named(string name, int entry) => entry == 0 ? name : SecondHandPrefix + name;

    private static WristInfoGizmo Wrist(SceneObject obj, int entry, ImageScaledSize sizes)
    {
        var gizmo = obj.AddComponent(new WristInfoGizmo { handEntry = entry });
        gizmo.leftWrist3D = Sphere(obj, Named(WristInfoGizmo.LeftSphereName, entry), WristColor, sizes);
        gizmo.rightWrist3D = Sphere(obj, Named(WristInfoGizmo.RightSphereName, entry), WristColor, sizes);
        return gizmo;
    }

    private static FingerInfoGizmo Finger(SceneObject obj, int entry, ImageScaledSize sizes)
    {
        var gizmo = obj.AddComponent(new FingerInfoGizmo { handEntry = entry });
        gizmo.leftFingerPoint3D = Sphere(obj, Named(FingerInfoGizmo.LeftSphereName, entry), FingerColor, sizes);
        gizmo.rightFingerPoint3D = Sphere(obj, Named(FingerInfoGizmo.RightSphereName, entry), FingerColor, sizes);
        return gizmo;
    }

    private static ContourGizmo Contour(SceneObject obj, int entry, ImageScaledSize sizes)
    {
        var line = obj.AddComponent<LineRenderer>();
        // Sized from the tracking record's own constant, so the line has one position per contour
        // point; Loop below joins the last to the first.
        line.PositionCount = Tavitrack.Records.TrackingInfo.ContourPointCount;
        line.Width = 0.008f;
        line.StartColor = line.EndColor = ContourColor;
        line.Material = new Material(Shader.Find("Unlit/Color"));
        line.Loop = true;
        sizes.Add(line);
        var gizmo = obj.AddComponent(new ContourGizmo { handEntry = entry });
        gizmo.contourLineRenderer = line;
        return gizmo;
    }

    private static SceneObject Sphere(SceneObject parent, string name, ColorF color, ImageScaledSize sizes)
    {
        var sphere = parent.Scene.CreateObject(name, parent);
        sphere.Transform.LocalScale = new Vector3(SphereSize);
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        // Each sphere gets its own material, so recolouring one leaves the others unchanged.
        renderer.Material = new Material(Shader.Find("Standard")) { Color = color };
        MarkerParking.Park(sphere);
        sizes.Add(sphere);
        return sphere;
    }
}
