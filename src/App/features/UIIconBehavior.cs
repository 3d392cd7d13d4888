using Engine.Ui;

namespace TaviTrack.UI.Buttons;

/// <summary>One feature icon of the menu: a frame and a symbol, with an active and an inactive look.</summary>
public sealed class UIIconBehavior : Component
{
    public const string FrameName = "Frame";
    public const string IconName = "Icon";

    // Codes are shared with the feature switchboard; new codes go after the last one, never in between.
    public enum IconFunctionality
    {
        Unknown = 0,
        States = 1,
        TaviClass = 2,
        HandSide = 3,
        Continuous = 4,
        Warnings = 5,
        Depth = 6,
        TriggerPick = 7,
        TriggerSwipeVertical = 8,
        TriggerSwipeHorizontal = 9,
        TriggerDrop = 10,
        TriggerClick = 11,
        TriggerGrab = 12,
        TriggerRelease = 13,
        Background = 14,
        Smoothing = 16,
        Instructions = 17,
        Skeleton3d = 18,
        Gestures = 19,
        FastMode = 20,
        Contour = 21,
        FingerInfo = 22,
        WristInfo = 23,
        ExampleBoundingBox = 24,
        ExampleRing = 25,
        EffectBW = 26,
        EffectGrayscale = 27,
        ProcessingPlot = 28,
        TwoHands = 29,
        NextCamera = 30,
    }

    public static readonly ColorF ActiveSymbolColor = new Rgba32(61, 87, 127, 255).ToColorF();

    public IconFunctionality myIconFunctionality;
    public Sprite? activeFrame;
    public Sprite? inactiveFrame;
    public bool isActive;
    public UiImage? buttonFrame;
    public UiImage? buttonIcon;
    public ColorF activeColor = ActiveSymbolColor;

    public override void OnEnable()
    {
        activeColor = ActiveSymbolColor;
        buttonFrame = ChildImage(FrameName);
        buttonIcon = ChildImage(IconName);
    }

    public override void Start() => UpdateIconAndFrame(isActive);

    public void UpdateIconAndFrame(bool state)
    {
        buttonFrame ??= ChildImage(FrameName);
        buttonIcon ??= ChildImage(IconName);

        // An icon built without one of its images still keeps its state; it only cannot show it.
        if (buttonFrame is not null)
        {
            buttonFrame.Sprite = state ? activeFrame : inactiveFrame;
        }

        if (buttonIcon is not null)
        {
            buttonIcon.Color = state ? activeColor : ColorF.White;
        }
    }

    public void ToggleActive()
    {
        isActive = !isActive;
        UpdateIconAndFrame(isActive);
    }

    public void SetIsActive(bool state)
    {
        isActive = state;
        UpdateIconAndFrame(state);
    }

    public void SetIconFunctionality(IconFunctionality code) => myIconFunctionality = code;

    private UiImage? ChildImage(string name) => IsAttached ? SceneObject.FindChild(name)?.GetComponent<UiImage>() : null;
}
