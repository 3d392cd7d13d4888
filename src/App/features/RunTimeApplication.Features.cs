/*
 * Carries each feature's on or off state to the components that act on it. Purely visual features
 * go through Display, which enables the gizmo manager and sets one of its flags. Features that
 * also need calculation pass the same value to tavitrackManager, and the background layer belongs
 * to taviVisualization instead. Each operation takes the wanted state rather than toggling, so
 * repeating a call with the same value asks for the same state.
 */
namespace TaviTrack.RunTime;

// One operation per feature; each wakes a disabled gizmo manager so that its per-frame display runs again.
public sealed partial class RunTimeApplication
{
    /// <summary>
    /// The lambda gets the manager and the value as arguments and captures nothing, which static
    /// enforces; the null check stays in Display.
    /// </summary>
    public void ShouldShowHandStates(bool condition) => Display(condition, static (g, v) => g.ShowHandStates = v);

    public void ShouldShowTaviclass(bool condition) => Display(condition, static (g, v) => g.ShowTaviClass = v);

    public void ShouldShowHandSide(bool condition) => Display(condition, static (g, v) => g.ShowHandSide = v);

    public void ShouldShowContinousGesture(bool condition) =>
        Display(condition, static (g, v) => g.ShowContinuousGestures = v);

    public void ShouldShowWarnings(bool condition) => Display(condition, static (g, v) => g.ShowWarnings = v);

    public void ShouldShowDepth(bool condition) => Display(condition, static (g, v) => g.ShowDepthEstimation = v);

    public void ShouldShowPick(bool condition) => Display(condition, static (g, v) => g.ShowPickTriggerGesture = v);

    public void ShouldShowSwipeVertical(bool condition) =>
        Display(condition, static (g, v) => g.ShowSwipeVerticalTriggerGesture = v);

    public void ShouldShowSwipeHorizontal(bool condition) =>
        Display(condition, static (g, v) => g.ShowSwipeHorizontalTriggerGesture = v);

    public void ShouldShowDrop(bool condition) => Display(condition, static (g, v) => g.ShowDropTriggerGesture = v);

    public void ShouldShowClick(bool condition) => Display(condition, static (g, v) => g.ShowClickTriggerGesture = v);

    public void ShouldShowGrab(bool condition) => Display(condition, static (g, v) => g.ShowGrabTriggerGesture = v);

    public void ShouldShowRelease(bool condition) =>
        Display(condition, static (g, v) => g.ShowReleaseTriggerGesture = v);

    public void ShouldShowProcessingPlot(bool condition) =>
        Display(condition, static (g, v) => g.ShowProcessingPlot = v);

    public void ShouldShowSmoothingSlider(bool condition) =>
        Display(condition, static (g, v) => g.ShowSmoothingSlider = v);

    public void ShouldShowBackground(bool condition)
    {
        // The layer is not a gizmo flag, so this bypasses Display and leaves the gizmo manager as
        // it is.
        if (taviVisualization is null)
        {
            return;
        }

        // Enabled even when condition is false: hiding the layer also wakes the component, and
        // nothing here disables it again.
        if (!taviVisualization.Enabled)
        {
            taviVisualization.Enabled = true;
        }

        taviVisualization.ShowBackgroundLayer = condition;
    }

    public void ShouldShowSkeleton3D(bool condition)
    {
        // Display is not used here because it would set the flag straight after waking, while the
        // calculation switch has to come between the two.
        WakeGizmoManager();

        // The skeleton listens to the manager's event, so it must hear the change before the display flips.
        tavitrackManager?.ShouldCalculateSkeleton3D(condition);
        if (gizmoManager is not null)
        {
            gizmoManager.ShowSkeleton3d = condition;
        }
    }

    public void ShouldShowGestures(bool condition)
    {
        Display(condition, static (g, v) => g.ShowGestures = v);
        // Display skips a null gizmo manager without leaving this method, so the calculation is
        // still switched when there is nothing to draw with.
        tavitrackManager?.ShouldCalculateGestures(condition);
    }

    public void RunFastMode(bool condition)
    {
        Display(condition, static (g, v) => g.Fastmode = v);
        // Both sides get the same value; changing only one would let the shown mode and the
        // running mode drift apart.
        tavitrackManager?.ShouldRunFastMode(condition);
    }

    public void ShouldShowContour(bool condition)
    {
        Display(condition, static (g, v) => g.ShowContour = v);
        tavitrackManager?.ShouldRunContour(condition);
    }

    public void ShouldShowFingerInfo(bool condition)
    {
        Display(condition, static (g, v) => g.ShowFingerInfo = v);
        tavitrackManager?.ShouldRunFingerInfo(condition);
    }

    public void ShouldShowWristInfo(bool condition)
    {
        Display(condition, static (g, v) => g.ShowWristInfo = v);
        tavitrackManager?.ShouldRunWristInfo(condition);
    }

    public void ShouldTrackTwoHands(bool condition)
    {
        Display(condition, static (g, v) => g.TrackTwoHands = v);
        tavitrackManager?.ShouldTrackTwoHands(condition);
    }

    private void Display(bool condition, Action<GizmoManager, bool> set)
    {
        // Waking comes before the flag is set, so the setter runs on an enabled manager. It
        // happens for false as well, so switching a feature off can enable the manager.
        WakeGizmoManager();
        if (gizmoManager is not null)
        {
            set(gizmoManager, condition);
        }
    }

    private void WakeGizmoManager()
    {
        // The pattern fails for null as well as for an enabled manager, so Enabled is written only
        // when it really changes.
        if (gizmoManager is { Enabled: false })
        {
            gizmoManager.Enabled = true;
        }
    }
}
