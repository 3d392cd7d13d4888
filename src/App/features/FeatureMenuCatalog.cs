using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>One icon of the menu: its feature and the short caption under it.</summary>
public sealed record MenuIcon(IconFunctionality Code, string Caption);

/// <summary>One titled block of the menu, icons in reading order.</summary>
public sealed record MenuCategory(string Title, IReadOnlyList<MenuIcon> Icons);

/// <summary>
/// What the feature menu offers, top to bottom. A new category is one more entry here; a new icon also needs its code
/// in <see cref="IconFunctionality"/>, its press in <see cref="FeaturePresses"/> and its symbol in <see cref="FeatureIconArt"/>.
/// </summary>
public static class FeatureMenuCatalog
{
    public static IReadOnlyList<MenuCategory> Categories { get; } =
    [
        new("Hand", [
            new(IconFunctionality.TaviClass, "Hand class"),
            new(IconFunctionality.HandSide, "Hand side"),
            new(IconFunctionality.Continuous, "Continuous"),
            new(IconFunctionality.States, "Hand state"),
            new(IconFunctionality.Warnings, "Warnings"),
            new(IconFunctionality.Depth, "Depth"),
            new(IconFunctionality.TwoHands, "Two hands"),
        ]),
        new("Trigger gestures", [
            new(IconFunctionality.Gestures, "Gestures"),
            new(IconFunctionality.TriggerClick, "Click"),
            new(IconFunctionality.TriggerPick, "Pick"),
            new(IconFunctionality.TriggerDrop, "Drop"),
            new(IconFunctionality.TriggerGrab, "Grab"),
            new(IconFunctionality.TriggerRelease, "Release"),
            new(IconFunctionality.TriggerSwipeHorizontal, "Swipe sides"),
            new(IconFunctionality.TriggerSwipeVertical, "Swipe up/down"),
        ]),
        new("Measurements", [
            new(IconFunctionality.Skeleton3d, "3D skeleton"),
            new(IconFunctionality.WristInfo, "Wrist"),
            new(IconFunctionality.FingerInfo, "Fingers"),
            new(IconFunctionality.Contour, "Contour"),
        ]),
        new("Settings", [
            new(IconFunctionality.Background, "Camera"),
            new(IconFunctionality.NextCamera, "Next camera"),
            new(IconFunctionality.Smoothing, "Smoothing"),
            new(IconFunctionality.FastMode, "Fast mode"),
            new(IconFunctionality.ProcessingPlot, "Time plot"),
            new(IconFunctionality.Instructions, "Tutorial"),
        ]),
        new("Examples", [
            new(IconFunctionality.ExampleBoundingBox, "Box"),
            new(IconFunctionality.ExampleRing, "Ring"),
            new(IconFunctionality.EffectBW, "B/W"),
            new(IconFunctionality.EffectGrayscale, "Grey"),
        ]),
    ];
}
