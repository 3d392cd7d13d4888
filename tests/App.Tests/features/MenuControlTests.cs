/*
 * Checks the menu's controls one by one: the look of an icon, the marks a CategoryManager sets,
 * the menu button, the orientation event, the display toggles and the blurred backdrop. Each test
 * builds its own FeatureScene, adds the component under test and runs at least one frame before it
 * acts, so that the component has started. The tests then call the control directly, without
 * simulated clicks, and compare its state with what the scene shows or computes. Two toggle tests
 * read a table of method names and call each method by reflection.
 */
using Engine.Ui;
using TaviTrack.UI.Buttons;
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.FeatureSelection;

public sealed class MenuControlTests
{
    /// <summary>
    /// Dividing by 255f turns the byte values into the 0 to 1 range of ColorF, for example 61 / 255
    /// is about 0.239. A division without the f would be an integer one and give 0.
    /// </summary>
    private static readonly ColorF ActiveBlue = new(61 / 255f, 87 / 255f, 127 / 255f, 1f);

    /// <summary>
    /// Looks both images up by child name on each call. A child that is absent ends the test with a
    /// null reference, so this helper suits icons made by FeatureScene.AddIcon and not the bare
    /// icon below.
    /// </summary>
    private static (UiImage Frame, UiImage Icon) Images(UIIconBehavior icon) =>
        (icon.SceneObject.FindChild("Frame")!.GetComponent<UiImage>()!, icon.SceneObject.FindChild("Icon")!.GetComponent<UiImage>()!);

    [Fact]
    public void AnIconShowsItsStateAndTwoTogglesRestoreItsFirstLook()
    {
        using var s = new FeatureScene();
        var icon = FeatureScene.AddIcon(s.Scene.CreateObject("Menu"), "Icon", IconFunctionality.Depth);
        // The field is set before the first frame and without SetIsActive, so the look asserted
        // next must come from the icon's own start.
        icon.isActive = true;
        s.Frames(1);
        var (frame, symbol) = Images(icon);
        Assert.Equal((FeatureScene.ActiveFrame, ActiveBlue), (frame.Sprite, symbol.Color));

        // No frame runs between the toggles and the asserts, so the sprite and colour have to
        // change within the call itself.
        icon.ToggleActive();
        Assert.Equal((false, FeatureScene.InactiveFrame, ColorF.White), (icon.isActive, frame.Sprite, symbol.Color));
        icon.ToggleActive();

        Assert.Equal((true, FeatureScene.ActiveFrame, ActiveBlue), (icon.isActive, frame.Sprite, symbol.Color));
    }

    [Fact]
    public void AnIconWithoutItsImagesKeepsItsStateWithoutFailing()
    {
        using var s = new FeatureScene();
        // This object has neither a Frame nor an Icon child, so the behaviour starts and changes
        // state with no image to paint.
        var icon = s.Scene.CreateObject("Bare").AddComponent<UIIconBehavior>();
        s.Frames(1);

        icon.SetIsActive(true);

        Assert.True(icon.isActive);
        // Log lines of a lower level are accepted here; an Error line fails the test.
        Assert.DoesNotContain(s.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SetupMenuMarksExactlyTheListedIconsAndGivesTheSameMarksTwice()
    {
        using var s = new FeatureScene();
        var panel = s.Panel(400);
        // Zero automatic icons, because the test adds its own with known functionality and fills
        // the icons lists by hand.
        var a = FeatureScene.AddCategory(panel, "A", 0);
        var b = FeatureScene.AddCategory(panel, "B", 0);
        var depth = FeatureScene.AddIcon(a.SceneObject, "Depth", IconFunctionality.Depth);
        var side = FeatureScene.AddIcon(a.SceneObject, "Side", IconFunctionality.HandSide);
        var fast = FeatureScene.AddIcon(b.SceneObject, "Fast", IconFunctionality.FastMode);
        a.icons = [depth.SceneObject, side.SceneObject];
        b.icons = [fast.SceneObject];
        var manager = panel.AddComponent(new CategoryManager { categories = [a.SceneObject, b.SceneObject] });
        s.Frames(1);
        // Switched on beforehand so that SetupMenu has to clear a mark as well as set some.
        side.SetIsActive(true);

        for (var i = 0; i < 2; i++)
        {
            // The list is in another order than the icons and holds Contour, which has no icon
            // here. Marks therefore follow membership: Depth is listed and goes on, HandSide is
            // not and goes off, FastMode goes on.
            manager.SetupMenu([IconFunctionality.FastMode, IconFunctionality.Depth, IconFunctionality.Contour]);
            // The icons are collected in category order, then in the order within each category.
            // On the second pass the list must still hold three entries, which fails if SetupMenu
            // appends without clearing.
            Assert.Equal([depth, side, fast], manager.uIIconBehaviors);
            Assert.Equal([true, false, true], manager.uIIconBehaviors.Select(x => x.isActive));
            Assert.Equal(FeatureScene.InactiveFrame, Images(side).Frame.Sprite);
            Assert.Equal(ActiveBlue, Images(fast).Icon.Color);
        }

        // An empty list is valid input and clears every mark, with the look following the state.
        manager.SetupMenu([]);
        Assert.All(manager.uIIconBehaviors, x => Assert.Equal((false, FeatureScene.InactiveFrame, ColorF.White),
            (x.isActive, Images(x).Frame.Sprite, Images(x).Icon.Color)));
    }

    [Fact]
    public void TwoPressesOfTheMenuButtonEndClosedWithTheOverlayShown()
    {
        using var s = new FeatureScene();
        // Hidden before the first frame, so the button starts from a closed menu and the first
        // press opens it.
        s.IconsMenu!.SetActive(false);
        s.Frames(1);
        Assert.Same(FeatureScene.ClosedSprite, s.Face!.Sprite);

        s.Button!.ToggleIconsMenu();
        // The tuple reads: open flag, icons menu active, overlay active. The overlay is the
        // opposite of the menu, so opening one hides the other.
        Assert.Equal((true, true, false), (s.Button.MenuIsOpen, s.IconsMenu.ActiveSelf, s.OverlayCanvas!.ActiveSelf));
        Assert.Same(FeatureScene.OpenSprite, s.Face.Sprite);
        s.Button.ToggleIconsMenu();

        Assert.Equal((false, false, true), (s.Button.MenuIsOpen, s.IconsMenu.ActiveSelf, s.OverlayCanvas.ActiveSelf));
        Assert.Same(FeatureScene.ClosedSprite, s.Face.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingLeavesTheOverlayAloneUnlessAskedToShowIt(bool show)
    {
        using var s = new FeatureScene();
        s.Frames(1);
        // Turned off first, so the two ways of closing can be told apart: CloseMenu must leave it
        // off, while the other call must turn it on.
        s.OverlayCanvas!.SetActive(false);

        if (show)
        {
            s.Button!.CloseMenuAndShowTaviTrackCanvas();
        }
        else
        {
            s.Button!.CloseMenu();
        }

        Assert.Equal((false, false, show), (s.Button.MenuIsOpen, s.IconsMenu!.ActiveSelf, s.OverlayCanvas.ActiveSelf));
    }

    [Fact]
    public void TheOrientationEventComesOnceWhileHeldStillThenOnRotationResizeAndActivation()
    {
        using var s = new FeatureScene();
        var menu = s.Scene.CreateObject("IconsMenu").AddComponent<IconMainMenu>();
        var raised = 0;
        // The listener is created after the menu and subscribes in its Start. Counting one event
        // shows that the first announcement waits until such late subscribers are in place.
        s.Scene.CreateObject("Listener").AddComponent(new StartListener(() => raised++));

        s.Frames(10);
        Assert.Equal(1, raised);

        // Ten still frames gave one event; the new orientation adds the second, and three frames
        // add no more than that.
        s.Device.ScreenOrientation = 1;
        s.Frames(3);
        Assert.Equal((2, 1), (raised, menu.currentOrientation));

        // The width changes while the orientation stays at 1, so a resize alone is enough for the
        // third event.
        s.Device.ScreenWidth = 1000;
        s.Frames(3);
        Assert.Equal(3, raised);

        // Off and on again with no frame between, so the event has to follow from the activation
        // and not from a change in size or orientation.
        menu.SceneObject.SetActive(false);
        menu.SceneObject.SetActive(true);
        s.Frames(3);
        Assert.Equal(4, raised);
    }

    [Fact]
    public void ToggleShowGesturesTwiceRestoresTheSwitchAndTheComputation()
    {
        using var s = new FeatureScene();
        var toggles = s.Gizmos!.SceneObject.AddComponent<ToggleGizmos>();
        s.Frames(1);
        // The toggle must work on a disabled gizmo manager and leave it disabled. The operations
        // of RunTimeApplication differ: they enable it.
        s.Gizmos.Enabled = false;

        toggles.ToggleShowGestures();
        Assert.Equal((true, 1), (s.Gizmos.ShowGestures, s.Computed.gestures));
        toggles.ToggleShowGestures();

        Assert.Equal((false, 0), (s.Gizmos.ShowGestures, s.Computed.gestures));
        Assert.False(s.Gizmos.Enabled);
    }

    [Fact]
    public void EverySkeletonPressRaisesTheSkeletonEvent()
    {
        using var s = new FeatureScene();
        var toggles = s.Gizmos!.SceneObject.AddComponent<ToggleGizmos>();
        s.Frames(1);
        var seen = new List<(int, int)>();
        // The event carries an on and an off number, so a press that switches on gives (1, 0) and
        // one that switches off gives (0, 1). Three presses from off end on.
        TaviTrackManager.OnSkeleton3dActive += (on, off) => seen.Add((on, off));

        toggles.ToggleShow3DSkeleton();
        toggles.ToggleShow3DSkeleton();
        toggles.ToggleShow3DSkeleton();

        Assert.Equal([(1, 0), (0, 1), (1, 0)], seen);
        Assert.Equal((true, 1), (s.Gizmos.ShowSkeleton3d, s.Computed.skeleton_3d));
    }

    /// <summary>
    /// Each row holds a method name, a reader for the display switch and, where the test also
    /// checks the computation, a reader for the computed feature. A null reader skips that second
    /// check. Using nameof makes a renamed method break the build instead of the reflection call.
    /// </summary>
    public static TheoryData<string, Func<GizmoManager, bool>, Func<Tavitrack.Records.Features, int>?> Toggles => new()
    {
        { nameof(ToggleGizmos.ToggleShowHandStates), g => g.ShowHandStates, null },
        { nameof(ToggleGizmos.ToggleShowTaviclass), g => g.ShowTaviClass, null },
        { nameof(ToggleGizmos.ToggleShowHandSide), g => g.ShowHandSide, null },
        { nameof(ToggleGizmos.ToggleShowContinuousGestures), g => g.ShowContinuousGestures, null },
        { nameof(ToggleGizmos.ToggleShowWarnings), g => g.ShowWarnings, null },
        { nameof(ToggleGizmos.ToggleShowDepthEstimation), g => g.ShowDepthEstimation, null },
        { nameof(ToggleGizmos.ToggleShowPickTriggerGesture), g => g.ShowPickTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowSwipeVerticalTriggerGesture), g => g.ShowSwipeVerticalTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowSwipeHorizontalTriggerGesture), g => g.ShowSwipeHorizontalTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowDropTriggerGesture), g => g.ShowDropTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowClickTriggerGesture), g => g.ShowClickTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowGrabTriggerGesture), g => g.ShowGrabTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowReleaseTriggerGesture), g => g.ShowReleaseTriggerGesture, null },
        { nameof(ToggleGizmos.ToggleShowSmoothingSlider), g => g.ShowSmoothingSlider, null },
        { nameof(ToggleGizmos.ToggleFastMode), g => g.Fastmode, f => f.fast_mode },
        { nameof(ToggleGizmos.ToggleShowControur), g => g.ShowContour, f => f.contour },
        { nameof(ToggleGizmos.ToggleShowFingerInfo), g => g.ShowFingerInfo, f => f.finger_info },
        { nameof(ToggleGizmos.ToggleShowWristInfo), g => g.ShowWristInfo, f => f.wrist_info },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void EachToggleFlipsItsSwitchAndPassesTheNewValueOn(string toggle, Func<GizmoManager, bool> display,
        Func<Tavitrack.Records.Features, int>? computed)
    {
        using var s = new FeatureScene();
        var toggles = s.Gizmos!.SceneObject.AddComponent<ToggleGizmos>();
        s.Frames(1);
        // GetMethod finds public methods by name and throws if the name has overloads, so each
        // toggle in the table has to stay public, without parameters and with a unique name.
        var call = typeof(ToggleGizmos).GetMethod(toggle)!;

        // The switches start off, so the first call must give true and the second must bring false
        // back.
        foreach (var expected in new[] { true, false })
        {
            call.Invoke(toggles, null);
            Assert.Equal(expected, display(s.Gizmos));
            if (computed is not null)
            {
                // Computed features are integers, so the expected switch value is turned into 1 or
                // 0.
                Assert.Equal(expected ? 1 : 0, computed(s.Computed));
            }
        }
    }

    [Fact]
    public void TheBackgroundToggleFlipsTheBackgroundLayer()
    {
        using var s = new FeatureScene();
        var toggle = s.Visualization!.SceneObject.AddComponent<ToggleVisualizationValues>();
        s.Frames(1);

        toggle.ToggleShowBackgroundLayer();

        Assert.True(s.Visualization.ShowBackgroundLayer);
    }

    [Fact]
    public void TheBackdropGetsTheBlurMaterialFedEveryFrame()
    {
        using var s = new FeatureScene();
        var image = s.Scene.CreateObject("Panel").AddComponent<UiImage>();
        // The pass sits on the same object as the image whose material it feeds. Distortion is
        // left unset, so the 1.25 asserted below is its default.
        var grab = image.SceneObject.AddComponent(new GrabPass { color = new ColorF(0.1f, 0.2f, 0.3f, 0.8f) });
        s.Frames(1);
        Assert.Equal("Custom/MenuBlur", image.Material!.Shader.Name);
        Assert.Equal((1.25f, new ColorF(0.1f, 0.2f, 0.3f, 0.8f)), (image.Material.GetFloat("_Distortion"), image.Material.GetColor("_Color")));

        // Changed after the material exists; one more frame must copy the new value into it.
        grab.Distortion = 3f;
        s.Frames(1);

        Assert.Equal(3f, image.Material.GetFloat("_Distortion"));
    }

    /// <summary>Subscribes when it starts, as the menu's categories do.</summary>
    private sealed class StartListener(Action onEvent) : Component
    {
        /// <summary>
        /// Subscribing in Start instead of the constructor delays it to the component's first
        /// frame, which is the timing the orientation test depends on.
        /// </summary>
        public override void Start() => IconMainMenu.OnOrientationChanged += () => onEvent();
    }
}
