/*
 * Each Update reads the tracking manager's hand entries by reference and hands the values to the
 * Display methods, which set each panel's active state from its switch and refresh the text only
 * while it shows. Start has to run first: it registers the shared instance, looks up the labels
 * and flags that Update writes to, fills the pop-up pool and pushes the computation switches into
 * the session. The switches are plain stored values, so a flip shows on screen at the next Update
 * but reaches the session only when SetFeaturesToCalculate runs again or other code writes it
 * there.
 */
using Engine.Ui;

/// <summary>
/// Turns the latest hand result into the information panels, starts the trigger pop-ups and the measurement
/// gizmos, and holds the show-switches that the menu flips. Lives on "GizmoCanvas". Entry 0 is shown as the one
/// hand always was; the second entry, while it holds a hand, gets its own column of class, side and gesture, its
/// pop-ups, edge flags and measurements, and a heading over each column says which hand it is.
/// </summary>
public sealed partial class GizmoManager : Component
{
    /// <summary>
    /// Static, so it outlives the scene object that set it; Start claims it, and OnDestroy and
    /// ResetStatics clear it.
    /// </summary>
    private static GizmoManager? _instance;

    public ColorF disabledStateColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>
    /// The position in the array is the state number that image stands for, so the order matters. A
    /// null slot is skipped but still takes up its number.
    /// </summary>
    public UiImage[] stateImages = [];
    /// <summary>
    /// These panels are optional, since a null one is skipped wherever it is used. The text panels
    /// must be assigned before Start, which looks up their labels once; a panel swapped in later
    /// needs another SetGestureDescriptionParts call.
    /// </summary>
    public SceneObject? handStatesGizmo;
    public SceneObject? taviClassGizmo;
    public SceneObject? handSideGizmo;
    public SceneObject? continuousGestureGizmo;
    /// <summary>
    /// Builds the pop-ups for the pool. Left null at Start, the pool stays empty and triggers show
    /// nothing.
    /// </summary>
    public Func<Scene, SceneObject?, SceneObject>? triggerTextTemplate;
    public SceneObject? flagHolderGizmo;
    public SceneObject? smoothingSliderControler;
    public SceneObject? depthEstimationGizmo;
    public SceneObject? wristInformationGizmo;
    public SceneObject? fingerInformationGizmo;
    public SceneObject? contourInformationGizmo;
    public WristInfoGizmo? wristInfoGizmo;
    public FingerInfoGizmo? fingerInfoGizmo;
    public ContourGizmo? contourGizmo;
    public UiText? currentSmoothingValue;

    /// <summary>The plot beside the statistics numbers (on the tracking canvas).</summary>
    public SceneObject? processingPlotGizmo;

    /// <summary>Headings over the two columns, "Right hand" or "Left hand"; each with a child "Description".</summary>
    public SceneObject? handLabelGizmo;
    public SceneObject? secondHandLabelGizmo;

    /// <summary>The second hand's panels, each with a child "Description", and its measurement gizmos.</summary>
    public SceneObject? secondTaviClassGizmo;
    public SceneObject? secondHandSideGizmo;
    public SceneObject? secondContinuousGestureGizmo;
    public WristInfoGizmo? secondWristInfoGizmo;
    public FingerInfoGizmo? secondFingerInfoGizmo;
    public ContourGizmo? secondContourGizmo;

    /// <summary>
    /// Each Display method reads its switch on every call. The wrist, finger and contour switches
    /// do double duty: they show the gizmos and, through SetFeaturesToCalculate, also ask the
    /// session for the data.
    /// </summary>
    private bool _showHandStates;
    private bool _showTaviClass;
    private bool _showHandSide;
    private bool _showContinuousGestures;
    private bool _showWarnings;
    private bool _showPickTriggerGesture;
    private bool _showDropTriggerGesture;
    private bool _showSwipeHorizontalTriggerGesture;
    private bool _showSwipeVerticalTriggerGesture;
    private bool _showClickTriggerGesture;
    private bool _showGrabTriggerGesture;
    private bool _showReleaseTriggerGesture;
    private bool _showSmoothingSlider;
    private bool _showDepthEstimation;
    /// <summary>
    /// These three have no panel here; they matter only to SetFeaturesToCalculate, which turns them
    /// into session settings.
    /// </summary>
    private bool skeleton3d;
    private bool gestures;
    private bool fastMode;
    private bool _showWristInfo;
    private bool _showFingerInfo;
    private bool _showContour;
    private bool _showProcessingPlot;
    private bool _trackTwoHands;

    /// <summary>
    /// Found by name under flagHolderGizmo in InitializeFlagParts; one that is missing stays null
    /// and is skipped.
    /// </summary>
    private SceneObject? topFlag;
    private SceneObject? leftFlag;
    private SceneObject? rightFlag;
    private UiText? taviClassText;
    private UiText? handSideText;
    private UiText? continuousGestureText;
    private UiText? handLabelText;
    private UiText? secondHandLabelText;
    private UiText? secondTaviClassText;
    private UiText? secondHandSideText;
    private UiText? secondContinuousGestureText;
    private UiText? depthEstimationValue;
    private UiImage? depthFillAmmount;

    /// <summary>
    /// Two separate caches, because the prefix is part of each cached string: 0.5 gives "Tracking
    /// smoothing: 0.50" here and plain "0.50" from the depth cache.
    /// </summary>
    private readonly FixedPointTexts _smoothingTexts = new(GizmoTexts.SmoothingPrefix);
    private readonly FixedPointTexts _depthTexts = new();

    public static GizmoManager? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public bool ShowHandStates { get => _showHandStates; set => _showHandStates = value; }
    public bool ShowTaviClass { get => _showTaviClass; set => _showTaviClass = value; }
    public bool ShowHandSide { get => _showHandSide; set => _showHandSide = value; }
    public bool ShowContinuousGestures { get => _showContinuousGestures; set => _showContinuousGestures = value; }
    public bool ShowWarnings { get => _showWarnings; set => _showWarnings = value; }
    public bool ShowPickTriggerGesture { get => _showPickTriggerGesture; set => _showPickTriggerGesture = value; }
    public bool ShowDropTriggerGesture { get => _showDropTriggerGesture; set => _showDropTriggerGesture = value; }
    public bool ShowSwipeHorizontalTriggerGesture { get => _showSwipeHorizontalTriggerGesture; set => _showSwipeHorizontalTriggerGesture = value; }
    public bool ShowSwipeVerticalTriggerGesture { get => _showSwipeVerticalTriggerGesture; set => _showSwipeVerticalTriggerGesture = value; }
    public bool ShowClickTriggerGesture { get => _showClickTriggerGesture; set => _showClickTriggerGesture = value; }
    public bool ShowGrabTriggerGesture { get => _showGrabTriggerGesture; set => _showGrabTriggerGesture = value; }
    public bool ShowReleaseTriggerGesture { get => _showReleaseTriggerGesture; set => _showReleaseTriggerGesture = value; }
    public bool ShowSmoothingSlider { get => _showSmoothingSlider; set => _showSmoothingSlider = value; }
    public bool ShowDepthEstimation { get => _showDepthEstimation; set => _showDepthEstimation = value; }
    public bool ShowSkeleton3d { get => skeleton3d; set => skeleton3d = value; }
    public bool ShowGestures { get => gestures; set => gestures = value; }
    public bool Fastmode { get => fastMode; set => fastMode = value; }
    public bool ShowWristInfo { get => _showWristInfo; set => _showWristInfo = value; }
    public bool ShowFingerInfo { get => _showFingerInfo; set => _showFingerInfo = value; }
    public bool ShowContour { get => _showContour; set => _showContour = value; }
    public bool ShowProcessingPlot { get => _showProcessingPlot; set => _showProcessingPlot = value; }

    /// <summary>A second hand is tracked and shown; pushed to the tracking manager at start, like the computation switches.</summary>
    public bool TrackTwoHands { get => _trackTwoHands; set => _trackTwoHands = value; }

    /// <summary>
    /// The label and flag lookups come before the first Update, which writes through them without
    /// searching again. The feature push comes last and sends the switches as they stand at this
    /// moment, so set the starting values before Start.
    /// </summary>
    public override void Start()
    {
        // An instance whose scene object is already destroyed counts as none, so a manager in a
        // newly loaded scene can take over from a dead one.
        if (_instance is null || _instance.SceneObject.IsDestroyed)
        {
            _instance = this;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Scene.Destroy(SceneObject);
        }

        SetGestureDescriptionParts();
        HighlightStatesToStateDetection(0);
        InitializeFlagParts();
        InitializeTriggerPool();
        SetFeaturesToCalculate();
    }

    public override void OnDestroy()
    {
        // Only the registered manager clears the reference; a duplicate that is destroyed must
        // leave the surviving one reachable.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public override void Update()
    {
        var manager = TaviTrackManager.Instance;
        // With no manager, or a null or empty array, the whole frame is skipped and the panels
        // stay as the last Update left them. Past this check entry 0 exists, but entry 1 still
        // needs its own length test.
        if (manager is null || manager.Hand_infos is not { Length: > 0 } entries)
        {
            return;
        }

        ref readonly var hand = ref entries[0].hand_info;
        var session = manager.TaviTrack_Session;
        ref readonly var gesture = ref hand.gesture_info;

        DisplayContinuousGestures((TaviGestureContinuous)gesture.tavi_gesture_continuous);
        DisplayTaviclass((TaviClass)gesture.tavi_class);
        // Call this once per frame: the rule that hides a drop after a click compares with the
        // trigger of the previous call. CLICK then DROP hides the drop, while CLICK, NO_GESTURE,
        // DROP shows it.
        DisplayTriggerGesture((TaviGestureTrigger)gesture.tavi_gesture_trigger, in hand.tracking_info);
        DisplayHandState(gesture.state);
        DisplayHandSide((HandSide)gesture.hand_side);
        // With no TaviUtils instance the view counts as not mirrored. Both hands' warnings go
        // through the same mapping, so the flags agree with what is seen on the screen.
        var mirrored = TaviUtils.Instance is { mirrorView: true };
        var secondWarning = entries.Length > 1 ? BackgroundFitting.Mirror((Warning)entries[1].hand_info.warning, mirrored) : Warning.NO_WARNING;
        DisplayApproachingToEdgeFlags(BackgroundFitting.Mirror((Warning)hand.warning, mirrored), secondWarning);
        DisplayCurrentsmoothingValue(session);
        DisplaySmoothingSlider();
        DisplayDepthEstimation(hand.tracking_info.depth_estimation);
        DisplayWristInformation();
        DisplayFingerInformation();
        DisplayContour();
        DisplayProcessingPlot();
        DisplayHandLabel(handLabelGizmo, handLabelText, in hand);
        if (entries.Length > 1)
        {
            DisplaySecondHand(in entries[1].hand_info);
        }
    }

    /// <summary>The second hand's column, heading and pop-ups, shown only while that entry holds a hand.</summary>
    public void DisplaySecondHand(in HandInfo hand)
    {
        ref readonly var gesture = ref hand.gesture_info;
        // Entry 0 keeps its panels up without a hand and reads "Taviclass: No Hand"; for the
        // second hand the same class code hides the column instead.
        var found = gesture.tavi_class != (int)TaviClass.NO_HAND;
        if (ShowPanel(secondTaviClassGizmo, _showTaviClass && found))
        {
            SetText(secondTaviClassText, GizmoTexts.TaviClassText(gesture.tavi_class));
        }

        if (ShowPanel(secondHandSideGizmo, _showHandSide && found))
        {
            SetText(secondHandSideText, GizmoTexts.HandSideText(gesture.hand_side));
        }

        if (ShowPanel(secondContinuousGestureGizmo, _showContinuousGestures && found))
        {
            SetText(secondContinuousGestureText, GizmoTexts.Continuous(gesture.tavi_gesture_continuous));
        }

        // Runs even when no hand is found, so the second hand's previous trigger is updated on
        // each call and a click from before the hand was lost is not held against a later drop.
        DisplaySecondTriggerGesture((TaviGestureTrigger)gesture.tavi_gesture_trigger, in hand.tracking_info);
        DisplayHandLabel(secondHandLabelGizmo, secondHandLabelText, in hand);
    }

    /// <summary>A column's heading shows which hand it is, while the hand is found and one of its panels shows.</summary>
    public void DisplayHandLabel(SceneObject? heading, UiText? text, in HandInfo hand)
    {
        var found = hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;
        // The heading belongs to the three text panels only. With class, side and gesture all
        // switched off it hides, even if the wrist or contour gizmos are on.
        if (ShowPanel(heading, found && (_showTaviClass || _showHandSide || _showContinuousGestures)))
        {
            SetText(text, GizmoTexts.HandLabel(hand.gesture_info.is_right));
        }
    }

    /// <summary>Shows or hides the smoothing slider at once, for controls in the scene.</summary>
    public void ShouldDisplaySmoothingSlider(bool display) => smoothingSliderControler?.SetActive(display);

    public void DisplayContinuousGestures(TaviGestureContinuous gesture)
    {
        if (ShowPanel(continuousGestureGizmo, _showContinuousGestures))
        {
            SetText(continuousGestureText, GizmoTexts.Continuous((int)gesture));
        }
    }

    public void DisplayTaviclass(TaviClass taviClass)
    {
        if (ShowPanel(taviClassGizmo, _showTaviClass))
        {
            SetText(taviClassText, GizmoTexts.TaviClassText((int)taviClass));
        }
    }

    public void DisplayHandSide(HandSide handSide)
    {
        if (ShowPanel(handSideGizmo, _showHandSide))
        {
            SetText(handSideText, GizmoTexts.HandSideText((int)handSide));
        }
    }

    public void DisplayHandState(int state)
    {
        if (ShowPanel(handStatesGizmo, _showHandStates))
        {
            HighlightStatesToStateDetection(state);
        }
    }

    /// <summary>Lights the bar from the first image up to <paramref name="stateValue"/>.</summary>
    public void HighlightStatesToStateDetection(int stateValue)
    {
        for (var i = 0; i < stateImages.Length; i++)
        {
            if (stateImages[i] is { } image)
            {
                // The comparison includes the state itself: with four images, state 2 turns images
                // 0, 1 and 2 white and dims image 3. State 0 lights just the first, and a negative
                // state dims them all.
                image.Color = i <= stateValue ? ColorF.White : disabledStateColor;
            }
        }
    }

    public void DisplayApproachingToEdgeFlags(Warning warning) => DisplayApproachingToEdgeFlags(warning, Warning.NO_WARNING);

    /// <summary>The edge flags of both hands: a flag is up when either hand nears its edge.</summary>
    public void DisplayApproachingToEdgeFlags(Warning warning, Warning second)
    {
        if (flagHolderGizmo is null)
        {
            return;
        }

        // Hiding the holder takes its three flags off the screen with it, so their own states need
        // no change here.
        if (!_showWarnings)
        {
            if (flagHolderGizmo.ActiveSelf)
            {
                flagHolderGizmo.SetActive(false);
            }

            return;
        }

        if (!flagHolderGizmo.ActiveInHierarchy)
        {
            flagHolderGizmo.SetActive(true);
        }

        // All three flags are set on each call, which also lowers those no longer needed. One hand
        // at the left edge and the other at the upper edge raise left and top and lower right; a
        // warning of another kind raises none.
        rightFlag?.SetActive(warning == Warning.WARNING_APPROACHING_RIGHT_EDGE || second == Warning.WARNING_APPROACHING_RIGHT_EDGE);
        topFlag?.SetActive(warning == Warning.WARNING_APPROACHING_UPPER_EDGE || second == Warning.WARNING_APPROACHING_UPPER_EDGE);
        leftFlag?.SetActive(warning == Warning.WARNING_APPROACHING_LEFT_EDGE || second == Warning.WARNING_APPROACHING_LEFT_EDGE);
    }

    public void DisplayCurrentsmoothingValue(Session session)
    {
        // Formatting is skipped while the slider, or a parent of it, is inactive, since nobody
        // could read the value.
        if (smoothingSliderControler is { ActiveInHierarchy: true })
        {
            SetText(currentSmoothingValue, _smoothingTexts.Get(session.smoothing_controller));
        }
    }

    /// <summary>
    /// Update calls this each time it has hand data, so it overrides what
    /// ShouldDisplaySmoothingSlider set unless the switch agrees.
    /// </summary>
    public void DisplaySmoothingSlider() => smoothingSliderControler?.SetActive(_showSmoothingSlider);

    public void DisplayDepthEstimation(float depth)
    {
        if (depthEstimationGizmo is null)
        {
            return;
        }

        depthEstimationGizmo.SetActive(_showDepthEstimation);
        // The lookup is kept once it succeeds and is tried again on the next call while the child
        // is missing, so these parts need no setup in Start.
        depthEstimationValue ??= depthEstimationGizmo.FindChild("DepthValue")?.GetComponent<UiText>();
        depthFillAmmount ??= depthEstimationGizmo.FindChild("CurrentLevel")?.GetComponent<UiImage>();
        if (!_showDepthEstimation)
        {
            return;
        }

        SetText(depthEstimationValue, _depthTexts.Get(depth));
        if (depthFillAmmount is not null)
        {
            // The bar takes the depth as it comes, while the text rounds it: 0.427 fills 0.427 and
            // reads "0.43".
            depthFillAmmount.FillAmount = depth;
        }
    }

    public void DisplayWristInformation()
    {
        if (ShowPanel(wristInformationGizmo, _showWristInfo))
        {
            wristInfoGizmo?.ShowWristInformation();
            secondWristInfoGizmo?.ShowWristInformation();
        }
    }

    public void DisplayFingerInformation()
    {
        if (ShowPanel(fingerInformationGizmo, _showFingerInfo))
        {
            // No hand is passed in: each gizmo picks its own entry through handEntry and leaves
            // its points alone when that entry does not exist.
            fingerInfoGizmo?.ShowFingerInformation();
            secondFingerInfoGizmo?.ShowFingerInformation();
        }
    }

    public void DisplayContour()
    {
        if (ShowPanel(contourInformationGizmo, _showContour))
        {
            contourGizmo?.ShowContour();
            secondContourGizmo?.ShowContour();
        }
    }

    public void DisplayProcessingPlot() => ShowPanel(processingPlotGizmo, _showProcessingPlot);

    public void SetGestureDescriptionParts()
    {
        // A missing panel, child or text component gives a null label, which SetText ignores.
        taviClassText = DescriptionOf(taviClassGizmo);
        handSideText = DescriptionOf(handSideGizmo);
        continuousGestureText = DescriptionOf(continuousGestureGizmo);
        handLabelText = DescriptionOf(handLabelGizmo);
        secondHandLabelText = DescriptionOf(secondHandLabelGizmo);
        secondTaviClassText = DescriptionOf(secondTaviClassGizmo);
        secondHandSideText = DescriptionOf(secondHandSideGizmo);
        secondContinuousGestureText = DescriptionOf(secondContinuousGestureGizmo);
    }

    public void InitializeFlagParts()
    {
        topFlag = flagHolderGizmo?.FindChild("Top");
        rightFlag = flagHolderGizmo?.FindChild("Right");
        leftFlag = flagHolderGizmo?.FindChild("Left");
    }

    /// <summary>Pushes the computation switches into the session, the skeleton through its event-raising switch.</summary>
    public void SetFeaturesToCalculate()
    {
        if (TaviTrackManager.Instance is not { } manager)
        {
            return;
        }

        var session = manager.TaviTrack_Session;
        // The gestures flag is written back before the skeleton call, so whatever that call does
        // to the session starts from the new value.
        session.enabled_features.gestures = gestures ? 1 : 0;
        manager.TaviTrack_Session = session;

        manager.ShouldCalculateSkeleton3D(skeleton3d);

        // Read afresh, because the skeleton switch may have changed the session; writing back the
        // earlier value could undo that.
        session = manager.TaviTrack_Session;
        session.enabled_features.fast_mode = fastMode ? 1 : 0;
        session.enabled_features.wrist_info = _showWristInfo ? 1 : 0;
        session.enabled_features.finger_info = _showFingerInfo ? 1 : 0;
        session.enabled_features.contour = _showContour ? 1 : 0;
        manager.TaviTrack_Session = session;
        manager.ShouldTrackTwoHands(_trackTwoHands);
    }

    /// <summary>Sets the panel's active state to the switch; true when it shows.</summary>
    private static bool ShowPanel(SceneObject? panel, bool show)
    {
        // The result is the switch, not whether a panel exists: with a null panel and the switch
        // on, callers still refresh their text or gizmos.
        panel?.SetActive(show);
        return show;
    }

    private static UiText? DescriptionOf(SceneObject? panel) => panel?.FindChild("Description")?.GetComponent<UiText>();

    private static void SetText(UiText? label, string text)
    {
        // Comparing references is enough because the text sources hand out the same string object
        // for a repeated result; depths 0.501 and 0.502 both give the one cached "0.50". An equal
        // text in a different object only costs one more assignment.
        if (label is not null && !ReferenceEquals(label.Text, text))
        {
            label.Text = text;
        }
    }

    internal static void ResetStatics() => _instance = null;
}
