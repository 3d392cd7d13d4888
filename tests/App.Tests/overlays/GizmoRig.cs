/*
 * Wires a GizmoManager by hand to the objects and components it works with, and exposes the ones
 * tests read or change. The constructor does it all: it creates the canvas and manager, lets the
 * caller set switches, fills the manager's fields, and adds the manager to the canvas last. No
 * frame runs here, so a test can still alter fields before it calls Started on S, which steps the
 * scene for the first time.
 */
using Engine.Rendering;
using Engine.Ui;

namespace App.Tests.Overlays;

/// <summary>A gizmo manager with every panel it needs, named as the scene names them, and no layout.</summary>
internal sealed class GizmoRig
{
    /// <summary>
    /// The switches callback runs while the manager holds only its pool size, so it can set options
    /// but must not touch panels, spheres or images, which are assigned further down.
    /// </summary>
    public GizmoRig(OverlayScene s, int stateCount = 4, int amountToPool = 20, Action<GizmoManager>? switches = null)
    {
        // S and Canvas must be set before the first Panel call, because Panel reads both.
        S = s;
        var scene = s.Scene;
        Canvas = scene.CreateObject("GizmoCanvas");
        Gizmos = new GizmoManager { amountToPool = amountToPool };
        switches?.Invoke(Gizmos);

        Gizmos.taviClassGizmo = Panel("TaviClass", out ClassText);
        Gizmos.handSideGizmo = Panel("HandSide", out SideText);
        Gizmos.continuousGestureGizmo = Panel("ContinuousGesture", out ContinuousText);

        Gizmos.handStatesGizmo = scene.CreateObject("HandStates", Canvas);
        // Index order is kept: the default of 4 gives State0 to State3, all children of
        // HandStates.
        Gizmos.stateImages = [.. Enumerable.Range(0, stateCount).Select(i =>
            scene.CreateObject("State" + i, Gizmos.handStatesGizmo).AddComponent<UiImage>())];
        Gizmos.disabledStateColor = new ColorF(0.2f, 0.2f, 0.2f, 0.5f);

        Gizmos.flagHolderGizmo = scene.CreateObject("Flags", Canvas);
        Top = scene.CreateObject("Top", Gizmos.flagHolderGizmo);
        Right = scene.CreateObject("Right", Gizmos.flagHolderGizmo);
        Left = scene.CreateObject("Left", Gizmos.flagHolderGizmo);

        Gizmos.smoothingSliderControler = scene.CreateObject("SmoothingSlider", Canvas);
        Slider = Gizmos.smoothingSliderControler.AddComponent<UiSlider>();
        Gizmos.currentSmoothingValue = scene.CreateObject("SmoothingValue", Gizmos.smoothingSliderControler).AddComponent<UiText>();
        Gizmos.smoothingSliderControler.SetActive(false);

        Gizmos.depthEstimationGizmo = scene.CreateObject("Depth", Canvas);
        DepthText = scene.CreateObject("DepthValue", Gizmos.depthEstimationGizmo).AddComponent<UiText>();
        DepthLevel = scene.CreateObject("CurrentLevel", Gizmos.depthEstimationGizmo).AddComponent<UiImage>();

        // Each call builds a fresh pop-up under the parent it is given. The lambda is static, so
        // it captures nothing from this rig, and the six colours differ so that a colour
        // identifies its trigger.
        Gizmos.triggerTextTemplate = static (sc, parent) =>
        {
            var popup = sc.CreateObject("TriggerText", parent);
            popup.AddComponent<UiText>();
            popup.AddComponent(new TriggerGizmo
            {
                clickColor = ColorF.Green,
                pickColor = ColorF.Blue,
                dropColor = ColorF.Red,
                grabColor = ColorF.Yellow,
                releaseColor = ColorF.Cyan,
                swipeColor = ColorF.Magenta,
            });
            return popup;
        };

        Wrist = scene.CreateObject("WristInformation");
        Gizmos.wristInformationGizmo = Wrist;
        Gizmos.wristInfoGizmo = Wrist.AddComponent<WristInfoGizmo>();
        // The spheres carry the gizmo's own name constants, so that a reference a test clears can
        // be found again by name at start.
        Gizmos.wristInfoGizmo.leftWrist3D = scene.CreateObject(WristInfoGizmo.LeftSphereName, Wrist);
        Gizmos.wristInfoGizmo.rightWrist3D = scene.CreateObject(WristInfoGizmo.RightSphereName, Wrist);

        Finger = scene.CreateObject("FingerInformation");
        Gizmos.fingerInformationGizmo = Finger;
        Gizmos.fingerInfoGizmo = Finger.AddComponent<FingerInfoGizmo>();
        Gizmos.fingerInfoGizmo.leftFingerPoint3D = scene.CreateObject(FingerInfoGizmo.LeftSphereName, Finger);
        Gizmos.fingerInfoGizmo.rightFingerPoint3D = scene.CreateObject(FingerInfoGizmo.RightSphereName, Finger);

        Contour = scene.CreateObject("ContourInformation");
        Gizmos.contourInformationGizmo = Contour;
        ContourLine = Contour.AddComponent<LineRenderer>();
        ContourLine.PositionCount = 200;
        Gizmos.contourGizmo = Contour.AddComponent<ContourGizmo>();

        // Added only once the fields above are filled, so no start-up code run for the component
        // meets a half-wired manager.
        Canvas.AddComponent(Gizmos);
    }

    /// <summary>
    /// Fields rather than properties, since a property cannot be passed to Panel as an out
    /// argument.
    /// </summary>
    public readonly UiText ClassText;
    public readonly UiText SideText;
    public readonly UiText ContinuousText;

    public OverlayScene S { get; }

    public SceneObject Canvas { get; }

    public GizmoManager Gizmos { get; }

    public SceneObject Top { get; }

    public SceneObject Right { get; }

    public SceneObject Left { get; }

    public UiSlider Slider { get; }

    public UiText DepthText { get; }

    public UiImage DepthLevel { get; }

    public SceneObject Wrist { get; }

    public SceneObject Finger { get; }

    public SceneObject Contour { get; }

    public LineRenderer ContourLine { get; }

    /// <summary>
    /// Evaluated anew on each enumeration, so a sequence kept across frames shows the pool as it is
    /// then; copy it to a list to hold a moment.
    /// </summary>
    public IEnumerable<SceneObject> RunningPopups => Gizmos.triggerObjectPool.Where(p => p.ActiveSelf);

    private SceneObject Panel(string name, out UiText description)
    {
        var panel = S.Scene.CreateObject(name, Canvas);
        description = S.Scene.CreateObject("Description", panel).AddComponent<UiText>();
        return panel;
    }
}
