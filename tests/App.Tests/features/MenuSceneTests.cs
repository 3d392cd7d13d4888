/*
 * Tests the whole feature menu as MenuScene builds it from the catalog, driven by simulated
 * clicks. OpenMenu builds the scene, starts the application and clicks the menu button, and each
 * test that uses it then works on the open menu. Clicking an icon must flip its look and one
 * feature switch, which is checked by comparing all switches before and after. Other tests check
 * the catalog, the layout on wide and tall screens, the closing by the backdrop, and the icon
 * symbols.
 */
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.FeatureSelection;

public sealed class MenuSceneTests
{
    /// <summary>
    /// The returned scene belongs to the caller, which has to dispose it; the tests do so with a
    /// using block around the deconstructed variable.
    /// </summary>
    private static (FeatureScene Scene, MenuParts Menu) OpenMenu(int width = 1280, int height = 720,
        IReadOnlyList<MenuCategory>? catalog = null)
    {
        // The named objects are left out of the fixture scene, which leaves their place to the
        // menu that Build creates.
        var s = new FeatureScene("ToggleMenu", "MainFeaturesMenu");
        s.Device.ScreenWidth = width;
        s.Device.ScreenHeight = height;
        // The orientation has to agree with the size: 3 when the screen is wider than high,
        // otherwise 1.
        s.Device.ScreenOrientation = width > height ? 3 : 1;
        var menu = MenuScene.Build(s.Scene, catalog ?? FeatureMenuCatalog.Categories);
        // The order matters: the new components start in this frame, then set-up takes the
        // snapshot of default features, and the main screen restores it before the button is
        // pressed.
        s.Frames(1);
        s.App.InitializeRuntimeComponents();
        s.App.StartMainApplicationWithDefaultSettings();
        s.Frames(2);
        Assert.True(s.Scene.Ui.Click(MenuScene.MenuButtonName));
        // Gives the waits of the layout time to pass, so the icons have their final rectangles
        // when a test clicks or measures them.
        s.Frames(20);
        return (s, menu);
    }

    /// <summary>
    /// Reads every public writable bool property of GizmoManager by reflection, so a new switch is
    /// covered without a change here. The background switch belongs to another component and is
    /// added by hand under its own name.
    /// </summary>
    private static Dictionary<string, bool> Switches(FeatureScene s) =>
        typeof(GizmoManager).GetProperties()
            .Where(p => p.PropertyType == typeof(bool) && p.CanWrite)
            .ToDictionary(p => p.Name, p => (bool)p.GetValue(s.Gizmos)!)
            .Append(new("ShowBackgroundLayer", s.Visualization!.ShowBackgroundLayer))
            .ToDictionary();

    [Fact]
    public void TheCatalogOffersEveryFeatureOnceAndEveryIconHasArtAndAPress()
    {
        var codes = FeatureMenuCatalog.Categories.SelectMany(c => c.Icons).Select(i => i.Code).ToList();

        // Both sides are sorted, so catalog order is free, but a feature that is absent or offered
        // twice fails. Unknown is excluded because it is no feature.
        Assert.Equal(Enum.GetValues<IconFunctionality>().Where(c => c != IconFunctionality.Unknown).Order(), codes.Order());
        using var s = new FeatureScene();
        // The presses are looked up and not run, which is why null can stand for the other two
        // targets.
        Assert.All(codes, c => Assert.NotNull(FeaturePresses.For(c, new MenuTargets(s.Scene, null, null))));
    }

    /// <summary>
    /// The feature texts are the keys produced by Switches, so they must match the property names
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(IconFunctionality.TaviClass, "ShowTaviClass")]
    [InlineData(IconFunctionality.HandSide, "ShowHandSide")]
    [InlineData(IconFunctionality.Continuous, "ShowContinuousGestures")]
    [InlineData(IconFunctionality.States, "ShowHandStates")]
    [InlineData(IconFunctionality.Warnings, "ShowWarnings")]
    [InlineData(IconFunctionality.Depth, "ShowDepthEstimation")]
    [InlineData(IconFunctionality.Gestures, "ShowGestures")]
    [InlineData(IconFunctionality.TriggerClick, "ShowClickTriggerGesture")]
    [InlineData(IconFunctionality.TriggerPick, "ShowPickTriggerGesture")]
    [InlineData(IconFunctionality.TriggerDrop, "ShowDropTriggerGesture")]
    [InlineData(IconFunctionality.TriggerGrab, "ShowGrabTriggerGesture")]
    [InlineData(IconFunctionality.TriggerRelease, "ShowReleaseTriggerGesture")]
    [InlineData(IconFunctionality.TriggerSwipeHorizontal, "ShowSwipeHorizontalTriggerGesture")]
    [InlineData(IconFunctionality.TriggerSwipeVertical, "ShowSwipeVerticalTriggerGesture")]
    [InlineData(IconFunctionality.Skeleton3d, "ShowSkeleton3d")]
    [InlineData(IconFunctionality.WristInfo, "ShowWristInfo")]
    [InlineData(IconFunctionality.FingerInfo, "ShowFingerInfo")]
    [InlineData(IconFunctionality.Contour, "ShowContour")]
    [InlineData(IconFunctionality.Background, "ShowBackgroundLayer")]
    [InlineData(IconFunctionality.Smoothing, "ShowSmoothingSlider")]
    [InlineData(IconFunctionality.FastMode, "Fastmode")]
    public void ClickingAnIconFlipsItsLookAndOnlyItsFeature(IconFunctionality code, string feature)
    {
        var (s, menu) = OpenMenu();
        using (s)
        {
            var icon = menu.Icons.Single(i => i.myIconFunctionality == code);
            var look = icon.isActive;
            var before = Switches(s);

            // Clicks the centre of the icon's rectangle, so the press also depends on the layout
            // and on nothing covering the icon.
            Assert.True(s.Scene.Ui.Click(icon.SceneObject.Rect!.ScreenRect.Center));

            var after = Switches(s);
            // Exactly one key may differ, so a press that also changes another switch fails.
            Assert.Equal([feature], before.Keys.Where(k => before[k] != after[k]));
            Assert.Equal(!look, icon.isActive);
            // A flipped look is not enough: it must also equal the switch, which fails if the two
            // were out of step when the menu opened.
            Assert.Equal(after[feature], icon.isActive);
        }
    }

    /// <summary>
    /// Covers a wide screen, a tall one, and a wide one with two more categories than the catalog
    /// has.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(720, 1280, 0)]
    [InlineData(1280, 720, 2)]
    public void TheOpenMenuShowsEveryIconInsideThePanelWithoutOverlap(int width, int height, int extraCategories)
    {
        var extra = Enumerable.Range(0, extraCategories)
            .Select(i => new MenuCategory("Extra " + i, [new(IconFunctionality.Depth, "Depth"), new(IconFunctionality.Contour, "Contour")]));
        var (s, menu) = OpenMenu(width, height, [.. FeatureMenuCatalog.Categories, .. extra]);
        using (s)
        {
            var panel = s.Scene.Find(MenuScene.PanelName)!.Rect!.ScreenRect;
            var rects = menu.Icons.Select(i => i.SceneObject.Rect!.ScreenRect).ToList();

            Assert.All(rects, r => Assert.True(r.XMin >= panel.XMin && r.XMax <= panel.XMax && r.YMin >= panel.YMin && r.YMax <= panel.YMax, $"{r} outside {panel}"));
            // Skip(i + 1) compares each pair once. The strict comparisons let icons share an edge
            // without counting as an overlap.
            Assert.All(rects.SelectMany((a, i) => rects.Skip(i + 1).Select(b => (a, b))),
                p => Assert.False(p.a.XMin < p.b.XMax && p.b.XMin < p.a.XMax && p.a.YMin < p.b.YMax && p.b.YMin < p.a.YMax));
            Assert.True(panel.YMin >= 0 && panel.YMax <= height);
        }
    }

    [Fact]
    public void TheMenuOpensMarkedFromTheDefaultsAndTheBackdropClosesIt()
    {
        var (s, menu) = OpenMenu();
        using (s)
        {
            Assert.True(menu.Button.MenuIsOpen);
            Assert.Equal("I executed the category manager", s.Texts()[^1]);
            Assert.DoesNotContain("Cant find Category Manager", s.Texts());
            Assert.False(s.OverlayCanvas!.ActiveSelf);
            // The snapshot and the icons have different orders, so both sides are sorted before
            // they are compared.
            Assert.Equal(s.App.defaultFunctionality.Order(), menu.Icons.Where(i => i.isActive).Select(i => i.myIconFunctionality).Order());

            // A point near the screen corner, outside the panel, so the click reaches the
            // backdrop.
            Assert.True(s.Scene.Ui.Click(new System.Numerics.Vector2(10, 10)));

            Assert.False(menu.Button.MenuIsOpen);
            Assert.False(menu.IconsMenu.ActiveSelf);
            Assert.True(s.OverlayCanvas.ActiveSelf);
        }
    }

    [Fact]
    public void EverySymbolIsItsOwnAntiAliasedWhiteShape()
    {
        // Covers all enum values, so Unknown needs a symbol of its own too.
        var masks = Enum.GetValues<IconFunctionality>()
            .Select(c => FeatureIconArt.Symbol(c).Texture.Pixels.ToArray())
            .ToList();

        foreach (var pixels in masks)
        {
            // The shape is held in alpha alone, and even transparent pixels are white, so the
            // image colour decides how the icon is tinted.
            Assert.All(pixels, p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));
            // At least 20 solid pixels rule out an empty symbol, and at most half the area rules
            // out a filled square.
            Assert.InRange(pixels.Count(p => p.A == 255), 20, pixels.Length / 2);
            Assert.Contains(pixels, p => p.A is > 0 and < 255);
        }

        // Each mask becomes a text of ones and zeros because arrays compare by reference. Alpha is
        // cut at 127, so symbols that differ just in edge softness would count as the same.
        var distinct = masks.Select(m => string.Concat(m.Select(p => p.A > 127 ? '1' : '0'))).Distinct().Count();
        Assert.Equal(masks.Count, distinct);
    }
}
