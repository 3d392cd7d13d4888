/*
 * Maps a feature icon's code to the action that a press on it runs. For builds that action from
 * the MenuTargets it is given but runs nothing itself; the caller invokes the delegate on each
 * press. Most actions flip one switch on the gizmo component, while the camera and example actions
 * search the scene at the moment of the press. A target that is null, or not found in the scene,
 * turns the press into a no-op instead of an exception.
 */
using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>The components an icon press may reach.</summary>
public sealed record MenuTargets(Scene Scene, ToggleGizmos? Gizmos, ToggleVisualizationValues? Visualization);

/// <summary>Which operation a press on each feature icon runs, besides flipping the icon's own look.</summary>
public static class FeaturePresses
{
    /// <summary>
    /// Returns null for a code without an entry in the switch, so a caller must check the result
    /// before invoking it.
    /// </summary>
    public static Action? For(IconFunctionality code, MenuTargets targets)
    {
        // Checked here because the lambdas read targets only later; without this a null would
        // surface at the first press of some icons.
        ArgumentNullException.ThrowIfNull(targets);
        // Captured once by the lambdas below, so an action built while Gizmos is null keeps doing
        // nothing.
        var g = targets.Gizmos;
        return code switch
        {
            IconFunctionality.States => () => g?.ToggleShowHandStates(),
            IconFunctionality.TaviClass => () => g?.ToggleShowTaviclass(),
            IconFunctionality.HandSide => () => g?.ToggleShowHandSide(),
            IconFunctionality.Continuous => () => g?.ToggleShowContinuousGestures(),
            IconFunctionality.Warnings => () => g?.ToggleShowWarnings(),
            IconFunctionality.Depth => () => g?.ToggleShowDepthEstimation(),
            IconFunctionality.TriggerPick => () => g?.ToggleShowPickTriggerGesture(),
            IconFunctionality.TriggerSwipeVertical => () => g?.ToggleShowSwipeVerticalTriggerGesture(),
            IconFunctionality.TriggerSwipeHorizontal => () => g?.ToggleShowSwipeHorizontalTriggerGesture(),
            IconFunctionality.TriggerDrop => () => g?.ToggleShowDropTriggerGesture(),
            IconFunctionality.TriggerClick => () => g?.ToggleShowClickTriggerGesture(),
            IconFunctionality.TriggerGrab => () => g?.ToggleShowGrabTriggerGesture(),
            IconFunctionality.TriggerRelease => () => g?.ToggleShowReleaseTriggerGesture(),
            IconFunctionality.Background => () => targets.Visualization?.ToggleShowBackgroundLayer(),
            IconFunctionality.Smoothing => () => g?.ToggleShowSmoothingSlider(),
            IconFunctionality.Instructions => static () => ApplicationManager.Instance?.ForceInstructions(),
            IconFunctionality.Skeleton3d => () => g?.ToggleShow3DSkeleton(),
            IconFunctionality.Gestures => () => g?.ToggleShowGestures(),
            IconFunctionality.FastMode => () => g?.ToggleFastMode(),
            IconFunctionality.Contour => () => g?.ToggleShowControur(),
            IconFunctionality.FingerInfo => () => g?.ToggleShowFingerInfo(),
            IconFunctionality.WristInfo => () => g?.ToggleShowWristInfo(),
            IconFunctionality.ProcessingPlot => () => g?.ToggleShowProcessingPlot(),
            IconFunctionality.TwoHands => () => g?.ToggleTwoHands(),
            IconFunctionality.NextCamera => () => NextCamera(targets.Scene),
            IconFunctionality.ExampleBoundingBox => () => Examples(targets)?.ToggleBoundingBox(),
            IconFunctionality.ExampleRing => () => Examples(targets)?.ToggleRing(),
            IconFunctionality.EffectBW => () => Examples(targets)?.ToggleBWEffect(),
            IconFunctionality.EffectGrayscale => () => Examples(targets)?.ToggleGrayscale(),
            _ => null,
        };
    }

    // An action, not a switch: the icon keeps its look, and the menu closes so the camera and its name show.
    private static void NextCamera(Scene scene)
    {
        // Inactive objects are searched too, because icons on a hidden canvas would otherwise be
        // skipped.
        foreach (var icon in scene.FindComponents<TaviTrack.UI.Buttons.UIIconBehavior>(includeInactive: true))
        {
            if (icon.myIconFunctionality == IconFunctionality.NextCamera)
            {
                icon.SetIsActive(false);
            }
        }

        // ToggleIconsMenu flips the state, so it may run only while the menu is open; on a closed
        // menu it would open it.
        if (scene.FindComponent<MenuButton>(includeInactive: true) is { MenuIsOpen: true } menu)
        {
            menu.ToggleIconsMenu();
        }

        // Runs whether or not a menu was found or open, so the camera still advances when the
        // press comes from elsewhere.
        scene.FindComponent<CameraPicker>(includeInactive: true)?.Next();
    }

    /// <summary>
    /// Looked up anew on each press rather than held in MenuTargets, so an ExampleSwitch added
    /// after For ran is still found.
    /// </summary>
    private static ExampleSwitch? Examples(MenuTargets targets) => targets.Scene.FindComponent<ExampleSwitch>(includeInactive: true);
}
