/*
 * Creates two canvases: one holds the feature menu, the other the round button that opens and
 * closes it. Build first finds or adds the components that icon presses act on, then makes the
 * menu canvas, then the toggle, which looks up the menu's backdrop by name, and last fills the
 * panel with categories and icons from the catalog. One icon list and one pair of frame sprites
 * are passed down through the category and icon builders. Objects that receive toggles must be in
 * the scene before Build runs, since they are looked up by name at that moment.
 */
using System.Numerics;
using Engine.Ui;
using TaviTrack.UI.Buttons;

/// <summary>What the menu builder made, for the composition root and for tests.</summary>
public sealed record MenuParts(MenuButton Button, SceneObject IconsMenu, CategoryManager Categories, IReadOnlyList<UIIconBehavior> Icons);

/// <summary>
/// The menu toggle button (bottom right) and the feature menu it opens: a dimmed backdrop that closes the menu when
/// pressed, and a blurred panel of titled categories of feature icons. Built after the overlays, whose gizmo
/// manager and camera background receive the icons' toggles.
/// </summary>
public static class MenuScene
{
    public const string ToggleMenuName = "ToggleMenu";
    public const string MenuButtonName = "MenuButton";
    public const string FaceName = "Face";
    public const string MainFeaturesMenuName = "MainFeaturesMenu";
    public const string IconsMenuName = "IconsMenu";
    /// <summary>
    /// BuildToggle finds the backdrop by this name and does not check for null, so creation and
    /// lookup must both use it.
    /// </summary>
    public const string BackdropName = "Backdrop";
    public const string PanelName = "Panel";
    public const string CaptionName = "Caption";
    public const int MenuSortOrder = 30;
    /// <summary>
    /// Above MenuSortOrder, so the button stays over the dimmed backdrop while the menu is open.
    /// Both orders are below the onboarding canvases, which use 90 and 100.
    /// </summary>
    public const int ToggleSortOrder = 40;

    /// <summary>
    /// Both canvases scale with this size and the match value below, so a unit is the same length
    /// in each.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);
    public const float MatchWidthOrHeight = 0.5f;
    /// <summary>
    /// Used twice: as the distance from the panel's top to the category stack, and as the header
    /// height given to MenuPanelFit. The title has to fit inside it and ends at 14 + 40 = 54.
    /// </summary>
    public const float HeaderHeight = 72f;
    /// <summary>
    /// The 64-unit frame at the top and the 16-unit caption at the bottom fill the 80-unit height
    /// exactly, so enlarging either makes them overlap unless this grows too.
    /// </summary>
    public static readonly Vector2 IconSize = new(80, 80);
    public static readonly Vector2 FrameSize = new(64, 64);
    public static readonly Vector2 SymbolSize = new(40, 40);

    private static readonly ColorF BackdropColor = new(0.02f, 0.03f, 0.05f, 0.55f);
    private static readonly ColorF PanelTint = new(0.09f, 0.11f, 0.16f, 0.86f);
    private static readonly ColorF TitleColor = new(0.93f, 0.95f, 0.98f, 1f);
    private static readonly ColorF CategoryTitleColor = new(0.62f, 0.72f, 0.86f, 1f);
    private static readonly ColorF CaptionColor = new(0.85f, 0.88f, 0.93f, 1f);
    private static readonly ColorF ButtonColor = new(0.09f, 0.11f, 0.16f, 0.82f);

    public static MenuParts Build(Scene scene) => Build(scene, FeatureMenuCatalog.Categories);

    public static MenuParts Build(Scene scene, IReadOnlyList<MenuCategory> catalog)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(catalog);

        // A target is null when its object is not in the scene, so the overlays must exist by now
        // for their icons to reach them.
        var targets = new MenuTargets(scene, AddTo<ToggleGizmos>(scene, "GizmoCanvas"), AddTo<ToggleVisualizationValues>(scene, "TaviVisualization"));
        var (menuRoot, iconsMenu, panel) = BuildMenuCanvas(scene);
        var button = BuildToggle(scene, iconsMenu);

        var manager = panel.AddComponent<CategoryManager>();
        // The fit component was added with the panel, before there was a manager, so the two are
        // linked here.
        panel.GetComponent<MenuPanelFit>()!.categoryManager = manager;
        var stack = scene.CreateObject("Categories", panel);
        // Spans the panel's width along its top edge with no height of its own; the categories
        // hang down from it.
        stack.AddRect().Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)).SizeDelta = new Vector2(0, 0);
        stack.Rect!.AnchoredPosition = new Vector2(0, -HeaderHeight);

        var activeFrame = FeatureIconArt.ActiveFrame();
        var inactiveFrame = FeatureIconArt.InactiveFrame();
        var categories = new List<SceneObject>();
        var icons = new List<UIIconBehavior>();
        foreach (var definition in catalog)
        {
            // Also appends the new icons to the shared list, which therefore runs in catalog order
            // across categories.
            var category = BuildCategory(stack, definition, targets, activeFrame, inactiveFrame, icons);
            categories.Add(category);
        }

        manager.categories = [.. categories];
        _ = menuRoot;
        return new MenuParts(button, iconsMenu, manager, icons);
    }

    /// <summary>
    /// Backdrop and panel are both children of the icons menu object, so switching that one object
    /// shows or hides them together while the canvas root stays active.
    /// </summary>
    private static (SceneObject Root, SceneObject IconsMenu, SceneObject Panel) BuildMenuCanvas(Scene scene)
    {
        var root = UiFactory.CreateCanvas(scene, MainFeaturesMenuName, MenuSortOrder, ReferenceResolution, MatchWidthOrHeight).SceneObject;
        var iconsMenu = scene.CreateObject(IconsMenuName, root);
        iconsMenu.AddRect().Stretch();
        iconsMenu.AddComponent<IconMainMenu>();

        // Created before the panel so that it lies under it and dims only what is behind the menu.
        var backdrop = UiFactory.CreateImage(iconsMenu, BackdropName, Vector2.Zero, BackdropColor, Sprites.WhiteSquare);
        backdrop.RectTransform.Stretch();
        var close = backdrop.SceneObject.AddComponent<UiButton>();
        // One colour for these three states, so the full-screen backdrop does not flash when
        // hovered or pressed.
        close.NormalColor = close.HoverColor = close.PressedColor = ColorF.White;

        var panelImage = UiFactory.CreateImage(iconsMenu, PanelName, new Vector2(840, 640), ColorF.White, Sprites.RoundedRect(18));
        // Held by its top edge, 20 units below the canvas's top, so a change of height moves only
        // the bottom edge.
        panelImage.RectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).AnchoredPosition = new Vector2(0, -20);
        var panel = panelImage.SceneObject;
        panel.AddComponent(new GrabPass { color = PanelTint });
        panel.AddComponent(new MenuPanelFit { headerHeight = HeaderHeight });

        var title = UiFactory.CreateText(panel, "Title", "Features", 26, TitleColor, TextAlign.MiddleLeft);
        title.Style = FontStyle.Bold;
        Place(title.RectTransform, new Vector2(24, -14), 40);
        var hint = UiFactory.CreateText(panel, "Hint", "Click an icon to show or hide it", 15, CategoryTitleColor, TextAlign.MiddleRight);
        // Same side margins as the title, so both use one row: the title is aligned left and the
        // hint right.
        Place(hint.RectTransform, new Vector2(24, -20), 28, right: 24);
        return (root, iconsMenu, panel);
    }

    private static MenuButton BuildToggle(Scene scene, SceneObject iconsMenu)
    {
        var root = UiFactory.CreateCanvas(scene, ToggleMenuName, ToggleSortOrder, ReferenceResolution, MatchWidthOrHeight).SceneObject;
        var face = UiFactory.CreateImage(root, MenuButtonName, new Vector2(56, 56), ButtonColor, Sprites.Circle);
        // Bottom right: the corners at the top hold the frame-rate and depth panels.
        face.RectTransform.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)).AnchoredPosition = new Vector2(-16, 16);
        var buttonObject = face.SceneObject;
        buttonObject.AddComponent<ReservedArea>();
        var press = buttonObject.AddComponent<UiButton>();

        var symbol = UiFactory.CreateImage(buttonObject, FaceName, new Vector2(FeatureIconArt.FaceSize, FeatureIconArt.FaceSize));
        symbol.RaycastTarget = false;

        // The canvas is looked up once, here, so one created after the menu would not be picked
        // up.
        var menuButton = buttonObject.AddComponent(new MenuButton
        {
            iconsCanvas = iconsMenu,
            tavitrackCanvas = scene.Find("TaviTrackCanvas"),
            menuOpenImage = FeatureIconArt.MenuOpenFace(),
            menuClosedImage = FeatureIconArt.MenuClosedFace(),
        });
        symbol.Sprite = menuButton.menuClosedImage;
        press.OnClick.AddListener(menuButton.ToggleIconsMenu);
        // The backdrop calls the same method as the button, so both ways of closing the menu go
        // through the MenuButton.
        iconsMenu.FindChild(BackdropName)!.GetComponent<UiButton>()!.OnClick.AddListener(menuButton.ToggleIconsMenu);
        return menuButton;
    }

    private static SceneObject BuildCategory(SceneObject stack, MenuCategory definition, MenuTargets targets,
        Sprite activeFrame, Sprite inactiveFrame, List<UIIconBehavior> all)
    {
        var scene = stack.Scene;
        var obj = scene.CreateObject("Category " + definition.Title, stack);
        obj.AddRect().Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1)).SizeDelta = new Vector2(0, 150);

        // The invariant culture keeps the capitals the same whatever language the system is set
        // to.
        var title = UiFactory.CreateText(obj, "Title", definition.Title.ToUpperInvariant(), 15, CategoryTitleColor, TextAlign.MiddleLeft);
        title.Style = FontStyle.Bold;
        Place(title.RectTransform, new Vector2(24, -14), 28);

        var icons = new SceneObject[definition.Icons.Count];
        for (var i = 0; i < icons.Length; i++)
        {
            var behavior = BuildIcon(obj, definition.Icons[i], targets, activeFrame, inactiveFrame);
            icons[i] = behavior.SceneObject;
            all.Add(behavior);
        }

        // Added once the array is full, so the component never holds an array with empty slots. A
        // category without icons gets an empty array.
        obj.AddComponent(new Category { icons = icons });
        return obj;
    }

    private static UIIconBehavior BuildIcon(SceneObject category, MenuIcon definition, MenuTargets targets,
        Sprite activeFrame, Sprite inactiveFrame)
    {
        var scene = category.Scene;
        var obj = scene.CreateObject("Icon " + definition.Code, category);
        obj.AddRect(IconSize).Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        // The same starting position for each icon, whatever its index; this method does not
        // spread them along the row.
        obj.Rect!.AnchoredPosition = new Vector2(20, -55);

        // A clear hit area over the whole slot, caption included.
        obj.AddComponent(new UiImage { Color = ColorF.Clear, Sprite = Sprites.WhiteSquare });
        var button = obj.AddComponent<UiButton>();

        var frame = UiFactory.CreateImage(obj, UIIconBehavior.FrameName, FrameSize, ColorF.White, inactiveFrame);
        frame.RaycastTarget = false;
        frame.RectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)).AnchoredPosition = Vector2.Zero;
        // The hit area is clear, so the visible frame is made the button's graphic instead.
        button.TargetGraphic = frame;

        var symbol = UiFactory.CreateImage(obj, UIIconBehavior.IconName, SymbolSize, ColorF.White, FeatureIconArt.Symbol(definition.Code));
        symbol.RaycastTarget = false;
        // The pivot is the symbol's centre, so half the frame's height, 64 / 2 = 32 down, centres
        // it in the frame with 12 units free on each side.
        symbol.RectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)).AnchoredPosition = new Vector2(0, -FrameSize.Y / 2);

        var caption = UiFactory.CreateText(obj, CaptionName, definition.Caption, 12, CaptionColor, TextAlign.MiddleCenter);
        caption.Wrap = false;
        // Stretched over the slot's width plus 16, so 96 units: a long caption may reach 8 units
        // past the slot on either side.
        caption.RectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).SizeDelta = new Vector2(16, 16);
        caption.RectTransform.AnchoredPosition = Vector2.Zero;

        var behavior = obj.AddComponent(new UIIconBehavior
        {
            myIconFunctionality = definition.Code,
            activeFrame = activeFrame,
            inactiveFrame = inactiveFrame,
        });
        button.OnClick.AddListener(behavior.ToggleActive);
        // A code with no press action still gets a working icon: its button then only runs
        // ToggleActive.
        if (FeaturePresses.For(definition.Code, targets) is { } press)
        {
            button.OnClick.AddListener(press);
        }

        return behavior;
    }

    /// <summary>
    /// Reuses a component that is already there, so building on the same object twice does not add
    /// a second one. A missing object gives null, not an exception.
    /// </summary>
    private static T? AddTo<T>(Scene scene, string objectName) where T : Component, new() =>
        scene.Find(objectName) is { } obj ? obj.GetComponent<T>() ?? obj.AddComponent<T>() : null;

    /// <summary>
    /// Stretches a rectangle across its parent's top edge. The width is relative to the parent:
    /// with a left inset of 24 and a right one of 24, SizeDelta.X is -48, which leaves 792 in an
    /// 840-unit panel. The Y of topLeft is negative to go down.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 topLeft, float height, float right = 24f)
    {
        rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        rect.SizeDelta = new Vector2(-topLeft.X - right, height);
        rect.AnchoredPosition = topLeft;
    }
}
