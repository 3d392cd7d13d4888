/// <summary>The press operations of the feature icons: each flips one display switch of the gizmo manager.</summary>
public sealed class ToggleGizmos : Component
{
    /// <summary>
    /// May be assigned from outside; Start and Flip search this component's own object only while
    /// it is null.
    /// </summary>
    public GizmoManager? _gizmoManager;

    public override void Start() => _gizmoManager ??= GetComponent<GizmoManager>();

    /// <summary>
    /// The lambda gets the manager as its argument and captures nothing, and the assigned value is
    /// discarded. A press changes the live switch only; the flags saved in RunTimeApplication
    /// follow at its next snapshot.
    /// </summary>
    public void ToggleShowHandStates() => Flip(static g => g.ShowHandStates = !g.ShowHandStates);

    public void ToggleShowTaviclass() => Flip(static g => g.ShowTaviClass = !g.ShowTaviClass);

    public void ToggleShowHandSide() => Flip(static g => g.ShowHandSide = !g.ShowHandSide);

    public void ToggleShowContinuousGestures() => Flip(static g => g.ShowContinuousGestures = !g.ShowContinuousGestures);

    public void ToggleShowWarnings() => Flip(static g => g.ShowWarnings = !g.ShowWarnings);

    public void ToggleShowDepthEstimation() => Flip(static g => g.ShowDepthEstimation = !g.ShowDepthEstimation);

    public void ToggleShowPickTriggerGesture() => Flip(static g => g.ShowPickTriggerGesture = !g.ShowPickTriggerGesture);

    public void ToggleShowSwipeVerticalTriggerGesture() =>
        Flip(static g => g.ShowSwipeVerticalTriggerGesture = !g.ShowSwipeVerticalTriggerGesture);

    public void ToggleShowSwipeHorizontalTriggerGesture() =>
        Flip(static g => g.ShowSwipeHorizontalTriggerGesture = !g.ShowSwipeHorizontalTriggerGesture);

    public void ToggleShowDropTriggerGesture() => Flip(static g => g.ShowDropTriggerGesture = !g.ShowDropTriggerGesture);

    public void ToggleShowClickTriggerGesture() => Flip(static g => g.ShowClickTriggerGesture = !g.ShowClickTriggerGesture);

    public void ToggleShowGrabTriggerGesture() => Flip(static g => g.ShowGrabTriggerGesture = !g.ShowGrabTriggerGesture);

    public void ToggleShowReleaseTriggerGesture() =>
        Flip(static g => g.ShowReleaseTriggerGesture = !g.ShowReleaseTriggerGesture);

    public void ToggleShowSmoothingSlider() => Flip(static g => g.ShowSmoothingSlider = !g.ShowSmoothingSlider);

    public void ToggleShowProcessingPlot() => Flip(static g => g.ShowProcessingPlot = !g.ShowProcessingPlot);

    /// <summary>
    /// Here the tracker must also learn the new state, as in the toggles below. Flip returns the
    /// manager after the change, so g.ShowSkeleton3d is already the new value: from false, a press
    /// stores true and sends true.
    /// </summary>
    public void ToggleShow3DSkeleton()
    {
        if (Flip(static g => g.ShowSkeleton3d = !g.ShowSkeleton3d) is { } g)
        {
            // With no tracking manager instance the call is skipped, yet the display switch has
            // already changed. With no gizmo manager, Flip returns null and neither happens.
            TaviTrackManager.Instance?.ShouldCalculateSkeleton3D(g.ShowSkeleton3d);
        }
    }

    public void ToggleShowGestures()
    {
        if (Flip(static g => g.ShowGestures = !g.ShowGestures) is { } g)
        {
            TaviTrackManager.Instance?.ShouldCalculateGestures(g.ShowGestures);
        }
    }

    /// <summary>
    /// Changes how tracking runs, not what is drawn, but the state is still kept on the gizmo
    /// manager, where the snapshot reads it.
    /// </summary>
    public void ToggleFastMode()
    {
        if (Flip(static g => g.Fastmode = !g.Fastmode) is { } g)
        {
            TaviTrackManager.Instance?.ShouldRunFastMode(g.Fastmode);
        }
    }

    public void ToggleShowControur()
    {
        if (Flip(static g => g.ShowContour = !g.ShowContour) is { } g)
        {
            TaviTrackManager.Instance?.ShouldRunContour(g.ShowContour);
        }
    }

    public void ToggleShowFingerInfo()
    {
        if (Flip(static g => g.ShowFingerInfo = !g.ShowFingerInfo) is { } g)
        {
            TaviTrackManager.Instance?.ShouldRunFingerInfo(g.ShowFingerInfo);
        }
    }

    public void ToggleTwoHands()
    {
        if (Flip(static g => g.TrackTwoHands = !g.TrackTwoHands) is { } g)
        {
            TaviTrackManager.Instance?.ShouldTrackTwoHands(g.TrackTwoHands);
        }
    }

    public void ToggleShowWristInfo()
    {
        if (Flip(static g => g.ShowWristInfo = !g.ShowWristInfo) is { } g)
        {
            TaviTrackManager.Instance?.ShouldRunWristInfo(g.ShowWristInfo);
        }
    }

    // A press can come before this component's start; the gizmo manager is then taken on first use.
    private GizmoManager? Flip(Action<GizmoManager> flip)
    {
        // GetComponent is tried only once this component is attached. If that yields nothing the
        // press has no effect, and since the field stays null the next press searches again.
        _gizmoManager ??= IsAttached ? GetComponent<GizmoManager>() : null;
        if (_gizmoManager is not null)
        {
            flip(_gizmoManager);
        }

        // Null tells the caller that nothing was flipped, so there is no new value to pass on to
        // the tracker.
        return _gizmoManager;
    }
}
