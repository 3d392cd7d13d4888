// Stand-ins so the feature menu compiles before the owners' classes land; deleted once they are merged.
#pragma warning disable CA1822, IDE0060
using Engine;

public sealed class GizmoManager : Component
{
    /// <summary>
    /// Null until some code assigns it: creating a GizmoManager does not register it here, so
    /// readers have to allow for null.
    /// </summary>
    public static GizmoManager? Instance { get; set; }

    /// <summary>
    /// This switch and those below are independent and start false. Setting one stores the value
    /// and nothing more: no other switch follows and no event is raised, so a reader has to look at
    /// the value again to see a change.
    /// </summary>
    public bool ShowHandStates { get; set; }
    public bool ShowTaviClass { get; set; }
    public bool ShowHandSide { get; set; }
    public bool ShowContinuousGestures { get; set; }
    public bool ShowWarnings { get; set; }
    public bool ShowPickTriggerGesture { get; set; }
    public bool ShowDropTriggerGesture { get; set; }
    public bool ShowSwipeHorizontalTriggerGesture { get; set; }
    public bool ShowSwipeVerticalTriggerGesture { get; set; }
    public bool ShowClickTriggerGesture { get; set; }
    public bool ShowGrabTriggerGesture { get; set; }
    public bool ShowReleaseTriggerGesture { get; set; }
    public bool ShowSmoothingSlider { get; set; }
    public bool ShowDepthEstimation { get; set; }
    public bool ShowSkeleton3d { get; set; }
    public bool ShowGestures { get; set; }
    public bool Fastmode { get; set; }
    public bool ShowWristInfo { get; set; }
    public bool ShowFingerInfo { get; set; }
    public bool ShowContour { get; set; }
}

public sealed class TaviVisualization : Component
{
    public bool ShowBackgroundLayer { get; set; }
}

public sealed class ApplicationManager : Component
{
    public static ApplicationManager? Instance { get; set; }

    public int ForcedInstructions { get; private set; }

    /// <summary>
    /// Counts the calls instead of setting a flag, so two calls leave ForcedInstructions at 2;
    /// nothing in the class sets it back.
    /// </summary>
    public void ForceInstructions() => ForcedInstructions++;
}
