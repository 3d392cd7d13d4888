/*
 * Finds the display's scene objects by name, copies the feature switches from the gizmo manager
 * and the visualization into fields, and later passes those values back through the ShouldShow
 * operations. InitializeRuntimeComponents comes first, because the other methods work on the
 * references and the object list it fills. Control then alternates between
 * HideApplicationComponents, which prepares the tutorial, and
 * StartMainApplicationWithDefaultSettings, which applies the saved values. The snapshot exists in
 * two forms that must agree: the show flags and the list of icon codes handed to the menu. It has
 * to be taken before hiding, since hiding changes the switches it reads.
 */
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace TaviTrack.RunTime;

/// <summary>
/// The feature switchboard: one operation per feature sets every switch of it together, and an in-memory snapshot of
/// the user's choice is taken before the tutorial and restored when the main screen opens.
/// </summary>
public sealed partial class RunTimeApplication : Component
{
    /// <summary>
    /// These names are the keys passed to Scene.Find, so renaming an object in the scene without
    /// changing its constant here makes the lookup return null.
    /// </summary>
    public const string TaviVisualizationName = "TaviVisualization";
    public const string GizmoCanvasName = "GizmoCanvas";
    public const string TaviTrackCanvasName = "TaviTrackCanvas";
    public const string ToggleMenuName = "ToggleMenu";
    public const string MainFeaturesMenuName = "MainFeaturesMenu";
    public const string TaviTrackManagerName = "TaviTrackManager";

    /// <summary>
    /// Holds the five objects that ShouldEnableDisplayScripts switches together; it stays empty
    /// until InitializeRuntimeComponents has found all of them.
    /// </summary>
    public List<SceneObject> runTimeObjects = [];
    /// <summary>
    /// The snapshot as icon codes, in the form CategoryManager.SetupMenu takes.
    /// SaveDefalutFeaturesToDisplay rebuilds it from the flags below, so a flag changed by hand
    /// does not reach the menu until codes are appended again.
    /// </summary>
    public List<IconFunctionality> defaultFunctionality = [];

    public TaviVisualization? taviVisualization;
    public GizmoManager? gizmoManager;
    public SceneObject? taviTrackCanvas;
    public SceneObject? menuToggleButtonObject;
    public SceneObject? featuresMenu;
    public TaviTrackManager? tavitrackManager;

    /// <summary>
    /// From here to trackTwoHands the fields hold the saved choice, not the live state, which stays
    /// on the gizmo manager and the visualization. A new feature needs its field, its copy and its
    /// Append in SaveDefalutFeaturesToDisplay, and a restoring call in
    /// SetTaviTrackDefaultFeaturesToDisplay or EnableAllTriggers; leave one out and the choice is
    /// lost or missing from the menu.
    /// </summary>
    public bool showHandStates;
    public bool showTaviClass;
    public bool showHandSide;
    public bool showContinuousGestures;
    public bool showWarnings;
    public bool showPickTriggerGesture;
    public bool showDropTriggerGesture;
    public bool showSwipeHorizontalTriggerGesture;
    public bool showSwipeVerticalTriggerGesture;
    public bool showClickTriggerGesture;
    public bool showGrabTriggerGesture;
    public bool showReleaseTriggerGesture;
    public bool showSmoothingSlider;
    public bool showDepthEstimation;
    public bool showBackground;
    public bool showSkeleton3d;
    public bool showGestures;
    public bool runFastMode;
    public bool showFingerInfo;
    public bool showWristInfo;
    public bool showContour;
    public bool showProcessingPlot;
    public bool trackTwoHands;

    public void InitializeRuntimeComponents()
    {
        // The ??= keeps a reference that is already set, so calling this method again searches
        // only for what is still null.
        taviVisualization ??= Lookup<TaviVisualization>(TaviVisualizationName, "Cannot find the TaviVisualization", error: true);
        gizmoManager ??= Lookup<GizmoManager>(GizmoCanvasName, "Cannot find the GizmoManager", error: true);
        taviTrackCanvas ??= LookupObject(TaviTrackCanvasName, "Cannot find the TaviTrack Canvas");
        menuToggleButtonObject ??= LookupObject(ToggleMenuName, "Cannot find the Menu Toggle Button");
        featuresMenu ??= LookupObject(MainFeaturesMenuName, "Cannot find the Main Features Object");
        // The tracking manager is optional for set-up: a miss is logged as information and is left
        // out of the null check below, so the snapshot and the menu are still made without it.
        tavitrackManager ??= Lookup<TaviTrackManager>(TaviTrackManagerName, "Cannot find the TaviTrackManager", error: false);

        // The lookup messages above are the report; set-up stops at the first step that lacks a reference.
        if (taviVisualization is null || gizmoManager is null || taviTrackCanvas is null
            || menuToggleButtonObject is null || featuresMenu is null)
        {
            return;
        }

        // Emptied first so that a repeated call does not list the same objects twice.
        runTimeObjects.Clear();
        runTimeObjects.Add(taviVisualization.SceneObject);
        runTimeObjects.Add(gizmoManager.SceneObject);
        runTimeObjects.Add(taviTrackCanvas);
        runTimeObjects.Add(menuToggleButtonObject);
        runTimeObjects.Add(featuresMenu);

        // The snapshot comes before SetupMenu, which receives the list it fills, and before
        // HideApplicationComponents, which turns most of the switches off. Taken after hiding, it
        // would record the tutorial's settings as the user's choice.
        SaveDefalutFeaturesToDisplay();
        if (CategoryManager.Instance is { } categories)
        {
            categories.SetupMenu(defaultFunctionality);
        }
        else
        {
            Log.Info("Cant find Category Manager");
        }

        // Without a tracking manager set-up ends here with nothing hidden; the snapshot and the
        // menu are already in place.
        if (tavitrackManager is null)
        {
            return;
        }

        HideApplicationComponents();
    }

    public void HideApplicationComponents()
    {
        // Activates the whole list first, and that list includes the menu toggle button. The
        // button must therefore be switched off after this call, or the loop would bring it back.
        ShouldEnableDisplayScripts(true);
        menuToggleButtonObject?.SetActive(false);
        MenuButtonOfToggle()?.CloseMenu();
        DisableTaviTrackGizmos();
    }

    /// <summary>
    /// Sends the list as it stands and takes no new snapshot, so a caller that wants the current
    /// switches in the menu must call SaveDefalutFeaturesToDisplay beforehand, as ForceInstructions
    /// does.
    /// </summary>
    public void SetMenuIconVisibility()
    {
        if (CategoryManager.Instance is { } categories)
        {
            categories.SetupMenu(defaultFunctionality);
            Log.Info("I executed the category manager");
        }
        else
        {
            Log.Info("Cant find Category Manager");
        }
    }

    /// <summary>
    /// Acts on whole scene objects rather than single scripts. With the list still empty, because
    /// set-up stopped early, the call changes nothing.
    /// </summary>
    public void ShouldEnableDisplayScripts(bool condition)
    {
        foreach (var obj in runTimeObjects)
        {
            obj.SetActive(condition);
        }
    }

    /// <summary>
    /// Undoes HideApplicationComponents: the canvas and button become active, then the menu is
    /// closed and rebuilt, and the saved flags are applied last. The flags start out false, so if
    /// no snapshot was ever taken this passes false for each feature.
    /// </summary>
    public void StartMainApplicationWithDefaultSettings()
    {
        taviTrackCanvas?.SetActive(true);
        menuToggleButtonObject?.SetActive(true);
        MenuButtonOfToggle()?.CloseMenuAndShowTaviTrackCanvas();
        SetMenuIconVisibility();
        SetTaviTrackDefaultFeaturesToDisplay();
    }

    /// <summary>
    /// Sets the display for the tutorial. Background, fast mode, two-hand tracking and the single
    /// trigger gestures have no call here; the callers and the gesture lesson handle background and
    /// triggers themselves.
    /// </summary>
    public void DisableTaviTrackGizmos()
    {
        ShouldShowHandSide(false);
        ShouldShowWarnings(false);
        ShouldShowTaviclass(false);
        ShouldShowHandStates(false);
        ShouldShowContinousGesture(false);
        ShouldShowSmoothingSlider(false);
        ShouldShowDepth(false);
        ShouldShowSkeleton3D(false);
        // Passes true among calls that pass false, because the tutorial steps poll the latest
        // gesture to decide when to advance.
        ShouldShowGestures(true);
        ShouldShowContour(false);
        ShouldShowFingerInfo(false);
        ShouldShowWristInfo(false);

        // The tutorial's instruction line runs where the plot sits beside the numbers.
        ShouldShowProcessingPlot(false);
    }

    /// <summary>
    /// Copies the live switches into the fields and then derives the icon list from them. If either
    /// source is missing it returns before touching anything, so an earlier snapshot survives whole
    /// instead of being half overwritten.
    /// </summary>
    public void SaveDefalutFeaturesToDisplay()
    {
        if (gizmoManager is null || taviVisualization is null)
        {
            return;
        }

        var g = gizmoManager;
        showHandStates = g.ShowHandStates;
        showTaviClass = g.ShowTaviClass;
        showHandSide = g.ShowHandSide;
        showContinuousGestures = g.ShowContinuousGestures;
        showWarnings = g.ShowWarnings;
        showPickTriggerGesture = g.ShowPickTriggerGesture;
        showDropTriggerGesture = g.ShowDropTriggerGesture;
        showSwipeHorizontalTriggerGesture = g.ShowSwipeHorizontalTriggerGesture;
        showSwipeVerticalTriggerGesture = g.ShowSwipeVerticalTriggerGesture;
        showClickTriggerGesture = g.ShowClickTriggerGesture;
        showGrabTriggerGesture = g.ShowGrabTriggerGesture;
        showReleaseTriggerGesture = g.ShowReleaseTriggerGesture;
        showSmoothingSlider = g.ShowSmoothingSlider;
        showDepthEstimation = g.ShowDepthEstimation;
        showSkeleton3d = g.ShowSkeleton3d;
        showGestures = g.ShowGestures;
        runFastMode = g.Fastmode;
        showWristInfo = g.ShowWristInfo;
        showFingerInfo = g.ShowFingerInfo;
        showContour = g.ShowContour;
        showProcessingPlot = g.ShowProcessingPlot;
        trackTwoHands = g.TrackTwoHands;
        // The background is the one flag that lives on the visualization and not on the gizmo
        // manager, which is why both references are required above.
        showBackground = taviVisualization.ShowBackgroundLayer;

        // The list is cleared and refilled in place, so whoever holds the reference returned by
        // GetDefaultListOfFeatures sees the new codes. With only hand side and background on, it
        // ends as HandSide, Background (codes 3 and 14); the order is that of the calls below, not
        // of the enum values.
        defaultFunctionality.Clear();
        Append(showHandStates, IconFunctionality.States);
        Append(showTaviClass, IconFunctionality.TaviClass);
        Append(showHandSide, IconFunctionality.HandSide);
        Append(showContinuousGestures, IconFunctionality.Continuous);
        Append(showWarnings, IconFunctionality.Warnings);
        Append(showSmoothingSlider, IconFunctionality.Smoothing);
        Append(showDepthEstimation, IconFunctionality.Depth);
        Append(showPickTriggerGesture, IconFunctionality.TriggerPick);
        Append(showDropTriggerGesture, IconFunctionality.TriggerDrop);
        Append(showClickTriggerGesture, IconFunctionality.TriggerClick);
        Append(showSwipeHorizontalTriggerGesture, IconFunctionality.TriggerSwipeHorizontal);
        Append(showSwipeVerticalTriggerGesture, IconFunctionality.TriggerSwipeVertical);
        Append(showGrabTriggerGesture, IconFunctionality.TriggerGrab);
        Append(showReleaseTriggerGesture, IconFunctionality.TriggerRelease);
        Append(showBackground, IconFunctionality.Background);
        Append(showSkeleton3d, IconFunctionality.Skeleton3d);
        Append(showGestures, IconFunctionality.Gestures);
        Append(runFastMode, IconFunctionality.FastMode);
        Append(showWristInfo, IconFunctionality.WristInfo);
        Append(showFingerInfo, IconFunctionality.FingerInfo);
        Append(showContour, IconFunctionality.Contour);
        Append(showProcessingPlot, IconFunctionality.ProcessingPlot);
        Append(trackTwoHands, IconFunctionality.TwoHands);
    }

    /// <summary>
    /// Replays the saved flags through the feature operations instead of writing the gizmo
    /// manager's properties directly, so whatever else belongs to a feature is set along with its
    /// display switch.
    /// </summary>
    public void SetTaviTrackDefaultFeaturesToDisplay()
    {
        ShouldShowBackground(showBackground);
        ShouldShowHandSide(showHandSide);
        ShouldShowWarnings(showWarnings);
        ShouldShowTaviclass(showTaviClass);
        ShouldShowHandStates(showHandStates);
        ShouldShowContinousGesture(showContinuousGestures);
        ShouldShowSmoothingSlider(showSmoothingSlider);
        ShouldShowDepth(showDepthEstimation);
        ShouldShowSkeleton3D(showSkeleton3d);
        ShouldShowGestures(showGestures);
        RunFastMode(runFastMode);
        ShouldShowWristInfo(showWristInfo);
        ShouldShowFingerInfo(showFingerInfo);
        ShouldShowContour(showContour);
        ShouldShowProcessingPlot(showProcessingPlot);
        ShouldTrackTwoHands(trackTwoHands);
        // The remaining seven flags, those of the trigger gestures, are restored by this call.
        EnableAllTriggers();
    }

    /// <summary>
    /// Passes the saved flags, not true: a trigger that was off when the snapshot was taken is
    /// turned off again here.
    /// </summary>
    public void EnableAllTriggers()
    {
        ShouldShowDrop(showDropTriggerGesture);
        ShouldShowPick(showPickTriggerGesture);
        ShouldShowClick(showClickTriggerGesture);
        ShouldShowGrab(showGrabTriggerGesture);
        ShouldShowRelease(showReleaseTriggerGesture);
        ShouldShowSwipeHorizontal(showSwipeHorizontalTriggerGesture);
        ShouldShowSwipeVertical(showSwipeVerticalTriggerGesture);
    }

    public void DisableAllTriggers()
    {
        ShouldShowDrop(false);
        ShouldShowPick(false);
        ShouldShowClick(false);
        ShouldShowGrab(false);
        ShouldShowRelease(false);
        ShouldShowSwipeVertical(false);
        ShouldShowSwipeHorizontal(false);
    }

    /// <summary>
    /// Clears all the triggers first and then turns one switch back on, so the requested one is
    /// briefly off even if it was on before. The gesture lesson uses this to leave only the gesture
    /// it is waiting for.
    /// </summary>
    public void DisableAllTrigersExcept(TaviGestureTrigger trigger)
    {
        DisableAllTriggers();
        switch (trigger)
        {
            case TaviGestureTrigger.CLICK:
                ShouldShowClick(true);
                break;
            case TaviGestureTrigger.RELEASE_GESTURE:
                ShouldShowRelease(true);
                break;
            case TaviGestureTrigger.GRAB_GESTURE:
                ShouldShowGrab(true);
                break;
            case TaviGestureTrigger.PICK:
                ShouldShowPick(true);
                break;
            case TaviGestureTrigger.DROP:
                ShouldShowDrop(true);
                break;
            // Opposite swipes share one switch, so asking for SWIPE_LEFT turns on the horizontal
            // display, which covers SWIPE_RIGHT as well.
            case TaviGestureTrigger.SWIPE_RIGHT:
            case TaviGestureTrigger.SWIPE_LEFT:
                ShouldShowSwipeHorizontal(true);
                break;
            case TaviGestureTrigger.SWIPE_UP:
            case TaviGestureTrigger.SWIPE_DOWN:
                ShouldShowSwipeVertical(true);
                break;
            // A value without a case, such as NO_GESTURE, leaves all the triggers off.
            default:
                break;
        }
    }

    /// <summary>
    /// Returns the shared list itself, not a copy, so changes by the caller alter the snapshot.
    /// When it is empty, either before a snapshot or after one with all features off, eight
    /// fallback codes are added and remain until the next save clears them. The show flags are not
    /// changed by this.
    /// </summary>
    public List<IconFunctionality> GetDefaultListOfFeatures()
    {
        if (defaultFunctionality.Count == 0)
        {
            defaultFunctionality.AddRange(
            [
                IconFunctionality.Background, IconFunctionality.TriggerDrop, IconFunctionality.TriggerPick,
                IconFunctionality.TriggerClick, IconFunctionality.TriggerGrab, IconFunctionality.TriggerRelease,
                IconFunctionality.TriggerSwipeHorizontal, IconFunctionality.TriggerSwipeVertical,
            ]);
        }

        return defaultFunctionality;
    }

    private void Append(bool flag, IconFunctionality code)
    {
        if (flag)
        {
            defaultFunctionality.Add(code);
        }
    }

    /// <summary>
    /// The MenuButton is expected on the first child of the toggle object. A missing toggle or one
    /// with no children gives null instead of an index error, and callers use ?. so that they
    /// simply skip the menu step.
    /// </summary>
    private MenuButton? MenuButtonOfToggle() =>
        menuToggleButtonObject is { ChildCount: > 0 } toggle ? toggle.GetChild(0).GetComponent<MenuButton>() : null;

    private SceneObject? LookupObject(string name, string message)
    {
        var obj = Scene.Find(name);
        if (obj is null)
        {
            Log.Info(message);
        }

        return obj;
    }

    /// <summary>
    /// A missing object and an object lacking the component both end as null with the same message,
    /// so check both when it appears. The error argument only picks the log level; the caller
    /// decides whether to go on.
    /// </summary>
    private T? Lookup<T>(string name, string message, bool error) where T : Component
    {
        var component = Scene.Find(name)?.GetComponent<T>();
        if (component is null)
        {
            if (error)
            {
                Log.Error(message);
            }
            else
            {
                Log.Info(message);
            }
        }

        return component;
    }
}
