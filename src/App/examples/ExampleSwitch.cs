using TaviTrack.UI.Buttons;
using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>
/// Switches the example overlays and image effects on and off, from the command line at start and from the menu.
/// The examples belong to the main screen: while the consent or the tutorial is on screen they wait, hidden, and come
/// back with the main screen. The ring follows the finger points, so while it is shown the finger-info display and
/// computation stay on; switching it off puts both back as they were before.
/// </summary>
public sealed class ExampleSwitch : Component
{
    public SceneObject? boundingBoxExample;
    public SceneObject? ringExample;
    public BWEffect? bwEffect;
    public Grayscale? grayscale;
    public GizmoManager? gizmoManager;

    /// <summary>The consent and tutorial canvases; the examples hide while either is shown (from the start-up flow when left empty).</summary>
    public SceneObject? consentCanvas;
    public SceneObject? tutorialCanvas;

    // The choice applied at start (the command line's).
    public bool showBoundingBox;
    public bool showRing;
    public bool applyBWEffect;
    public bool applyGrayscale;

    private readonly List<UIIconBehavior> _icons = [];
    private bool _boxOn;
    private bool _ringOn;
    private bool _fingerDisplayBefore;
    private bool _fingerComputationBefore;

    public bool IsBoundingBoxOn => _boxOn;

    public bool IsRingOn => _ringOn;

    public bool IsBWEffectOn => bwEffect is { Enabled: true };

    public bool IsGrayscaleOn => grayscale is { Enabled: true };

    /// <summary>False while the consent or the tutorial is on screen.</summary>
    public bool IsMainScreenShown => consentCanvas is not { ActiveInHierarchy: true } && tutorialCanvas is not { ActiveInHierarchy: true };

    public override void Start()
    {
        gizmoManager ??= GizmoManager.Instance;
        // The start-up flow of this scene only: one left behind by an earlier scene says nothing about this one.
        if (ApplicationManager.Instance is { } flow && ReferenceEquals(flow.Scene, Scene) && !flow.SceneObject.IsDestroyed)
        {
            consentCanvas ??= flow.privacyPolicy?.privacyPolicyCanvas;
            tutorialCanvas ??= flow.howToInstructor?.howToCanvas;
        }

        Scene.FindComponents(_icons, includeInactive: true);
        _icons.RemoveAll(static icon => !IsExampleCode(icon.myIconFunctionality) && icon.myIconFunctionality != IconFunctionality.FingerInfo);

        ShouldShowBoundingBox(showBoundingBox);
        ShouldShowRing(showRing);
        ShouldApplyBWEffect(applyBWEffect);
        ShouldApplyGrayscale(applyGrayscale);
    }

    public override void Update()
    {
        ShowWhatIsOn();

        // Other switches (a menu press) may turn finger info off; the ring would then stand still.
        if (IsRingShown)
        {
            KeepFingerInfoOn();
        }
    }

    public override void LateUpdate() => MarkIcons();

    public void ShouldShowBoundingBox(bool condition)
    {
        _boxOn = condition;
        ShowWhatIsOn();
    }

    public void ShouldShowRing(bool condition)
    {
        if (condition != _ringOn)
        {
            var gizmos = Gizmos;
            var manager = TaviTrackManager.Instance;
            if (condition)
            {
                _fingerDisplayBefore = gizmos?.ShowFingerInfo ?? false;
                _fingerComputationBefore = manager is not null && manager.TaviTrack_Session.enabled_features.finger_info != 0;
            }
            else if (IsMainScreenShown)
            {
                // Behind the tutorial the features are the tutorial's; the main screen brings the user's back.
                gizmos?.ShowFingerInfo = _fingerDisplayBefore;
                manager?.ShouldRunFingerInfo(_fingerComputationBefore);
            }

            _ringOn = condition;
        }

        ShowWhatIsOn();
        MarkIcons();
    }

    public void ShouldApplyBWEffect(bool condition) => bwEffect?.Enabled = condition;

    public void ShouldApplyGrayscale(bool condition) => grayscale?.Enabled = condition;

    public void ToggleBoundingBox() => ShouldShowBoundingBox(!IsBoundingBoxOn);

    public void ToggleRing() => ShouldShowRing(!IsRingOn);

    public void ToggleBWEffect() => ShouldApplyBWEffect(!IsBWEffectOn);

    public void ToggleGrayscale() => ShouldApplyGrayscale(!IsGrayscaleOn);

    public static bool IsExampleCode(IconFunctionality code) => code is IconFunctionality.ExampleBoundingBox
        or IconFunctionality.ExampleRing or IconFunctionality.EffectBW or IconFunctionality.EffectGrayscale;

    private GizmoManager? Gizmos => gizmoManager ??= GizmoManager.Instance;

    private bool IsRingShown => ringExample is { ActiveSelf: true };

    private void ShowWhatIsOn()
    {
        var main = IsMainScreenShown;
        boundingBoxExample?.SetActive(_boxOn && main);
        ringExample?.SetActive(_ringOn && main);
        if (IsRingShown)
        {
            KeepFingerInfoOn();
        }
    }

    private void KeepFingerInfoOn()
    {
        if (Gizmos is { ShowFingerInfo: false } gizmos)
        {
            gizmos.ShowFingerInfo = true;
        }

        if (TaviTrackManager.Instance is { } manager && manager.TaviTrack_Session.enabled_features.finger_info == 0)
        {
            manager.ShouldRunFingerInfo(true);
        }
    }

    // An icon flips its own look on a press and the menu re-marks icons from the feature list, so the example icons
    // (and finger info, which the ring changes) are kept equal to what is really on.
    private void MarkIcons()
    {
        foreach (var icon in _icons)
        {
            bool? state = icon.myIconFunctionality switch
            {
                IconFunctionality.ExampleBoundingBox => IsBoundingBoxOn,
                IconFunctionality.ExampleRing => IsRingOn,
                IconFunctionality.EffectBW => IsBWEffectOn,
                IconFunctionality.EffectGrayscale => IsGrayscaleOn,
                IconFunctionality.FingerInfo => Gizmos?.ShowFingerInfo,
                _ => null,
            };
            if (state is { } on && icon.isActive != on)
            {
                icon.SetIsActive(on);
            }
        }
    }
}
