/// <summary>
/// The switch values a first start shows, in one place: the camera image with the hand's class, side, gesture,
/// state, edge warnings, depth and 3D skeleton, and every trigger pop-up. The extra measurements, the smoothing
/// slider and fast mode stay off until the user asks for them. A second hand is tracked and shown beside the first.
/// </summary>
public static class SceneDefaults
{
    public const bool ShowBackgroundLayer = true;

    public const bool ShowTaviClass = true;
    public const bool ShowHandSide = true;
    public const bool ShowContinuousGestures = true;
    public const bool ShowHandStates = true;
    public const bool ShowWarnings = true;
    public const bool ShowDepthEstimation = true;
    public const bool ShowSkeleton3d = true;
    public const bool ShowGestures = true;

    public const bool ShowPickTriggerGesture = true;
    public const bool ShowDropTriggerGesture = true;
    public const bool ShowSwipeHorizontalTriggerGesture = true;
    public const bool ShowSwipeVerticalTriggerGesture = true;
    public const bool ShowClickTriggerGesture = true;
    public const bool ShowGrabTriggerGesture = true;
    public const bool ShowReleaseTriggerGesture = true;

    /// <summary>The plot of the last seconds of frame rate and processing time, beside the numbers.</summary>
    public const bool ShowProcessingPlot = true;

    /// <summary>A second hand is tracked beside the first, as people expect of a hand-tracking demo.</summary>
    public const bool TrackTwoHands = true;

    public const bool ShowContour = false;
    public const bool ShowWristInfo = false;
    public const bool ShowFingerInfo = false;
    public const bool ShowSmoothingSlider = false;
    public const bool Fastmode = false;

    /// <summary>Puts every display and computation switch of the gizmo manager to its first-start value.</summary>
    public static void Apply(GizmoManager gizmos)
    {
        ArgumentNullException.ThrowIfNull(gizmos);
        gizmos.ShowTaviClass = ShowTaviClass;
        gizmos.ShowHandSide = ShowHandSide;
        gizmos.ShowContinuousGestures = ShowContinuousGestures;
        gizmos.ShowHandStates = ShowHandStates;
        gizmos.ShowWarnings = ShowWarnings;
        gizmos.ShowDepthEstimation = ShowDepthEstimation;
        gizmos.ShowSkeleton3d = ShowSkeleton3d;
        gizmos.ShowGestures = ShowGestures;
        gizmos.ShowPickTriggerGesture = ShowPickTriggerGesture;
        gizmos.ShowDropTriggerGesture = ShowDropTriggerGesture;
        gizmos.ShowSwipeHorizontalTriggerGesture = ShowSwipeHorizontalTriggerGesture;
        gizmos.ShowSwipeVerticalTriggerGesture = ShowSwipeVerticalTriggerGesture;
        gizmos.ShowClickTriggerGesture = ShowClickTriggerGesture;
        gizmos.ShowGrabTriggerGesture = ShowGrabTriggerGesture;
        gizmos.ShowReleaseTriggerGesture = ShowReleaseTriggerGesture;
        gizmos.ShowContour = ShowContour;
        gizmos.ShowWristInfo = ShowWristInfo;
        gizmos.ShowFingerInfo = ShowFingerInfo;
        gizmos.ShowSmoothingSlider = ShowSmoothingSlider;
        gizmos.Fastmode = Fastmode;
        gizmos.ShowProcessingPlot = ShowProcessingPlot;
        gizmos.TrackTwoHands = TrackTwoHands;
    }
}
