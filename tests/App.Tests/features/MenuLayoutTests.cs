/*
 * Checks how a Category measures itself and places its icons, and how a CategoryManager stacks the
 * categories below each other. Both work over several frames: an orientation event starts the
 * measuring, the icons are placed after a further wait, and the stack needs the finished heights.
 * The tests therefore either call CalculateDimensions and run enough frames, or let an
 * IconMainMenu raise the event. The expected numbers follow from a cell of 100 units and 50 extra
 * units of height for each block.
 */
using System.Numerics;
using Engine.Ui;

namespace App.Tests.FeatureSelection;

public sealed class MenuLayoutTests
{
    // One orientation event, then the frames the category waits (0.05 s to measure, 0.01 s more to place).
    private static void Announce(FeatureScene s, Category category)
    {
        // The category has to start before it can be measured, hence one frame ahead of the call.
        s.Frames(1);
        category.CalculateDimensions();
        s.Frames(8);
    }

    /// <summary>
    /// Icons per row is the width divided by 100, rounded down, and the height is 50 plus 100 for
    /// each row, with at least one row counted. Width 350 with 7 icons gives 3 per row, 3 rows and
    /// 50 + 300 = 350. With 0 icons the row count is 0 but the height stays 150. Halves round to
    /// the even number: 400.5 becomes 400 and 401.5 becomes 402.
    /// </summary>
    [Theory]
    [InlineData(350f, 3, 350, 1, 3, 150)]
    [InlineData(350f, 5, 350, 2, 3, 250)]
    [InlineData(400f, 8, 400, 2, 4, 250)]
    [InlineData(400f, 0, 400, 0, 4, 150)]
    [InlineData(400.5f, 4, 400, 1, 4, 150)]
    [InlineData(401.5f, 4, 402, 1, 4, 150)]
    [InlineData(350f, 7, 350, 3, 3, 350)]
    public void ABlockSizesItselfFromItsWidthAndIconCount(float width, int icons, int measured, int rows, int perRow, int height)
    {
        using var s = new FeatureScene();
        var category = FeatureScene.AddCategory(s.Panel(width), "Block", icons);

        Announce(s, category);

        Assert.Equal(measured, category.categoryWidth);
        Assert.Equal((rows, perRow, height), (category.numberOfRows, category.maxIconsForRow, category.categoryHeight));
        Assert.Equal(new Vector2(0, height), category.rt!.SizeDelta);
        Assert.Equal(height, category.rt.Rect.Height);
    }

    [Fact]
    public void IconsFillRowsLeftToRightOnlyAfterBothWaits()
    {
        using var s = new FeatureScene();
        var category = FeatureScene.AddCategory(s.Panel(400), "Block", 8);
        s.Frames(1);
        var before = category.icons[5].Transform.LocalPosition;

        category.CalculateDimensions();
        // Five frames end before the second wait is over, so the icon must not have moved yet; the
        // next three complete it.
        s.Frames(5);
        Assert.Equal(before, category.icons[5].Transform.LocalPosition);
        s.Frames(3);

        // With 4 icons per row, index 5 is row 1, column 1: x = 20 + 100 and y = -55 - 100. Index
        // 7 is row 1, column 3, hence x = 320.
        Assert.Equal(new Vector3(120, -155, 0), category.icons[5].Transform.LocalPosition);
        Assert.Equal(new Vector3(20, -55, 0), category.icons[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(320, -155, 0), category.icons[7].Transform.LocalPosition);
        Assert.Same(category.icons[5], category.iconArray[1, 1]);
    }

    [Fact]
    public void IconsBeyondTheWidthBasedRowsStillGetARow()
    {
        using var s = new FeatureScene();
        var category = FeatureScene.AddCategory(s.Panel(350), "Block", 7);

        Announce(s, category);

        // Width 350 allows 3 per row, so index 6 starts row 2: x = 20 and y = -55 - 200.
        Assert.Equal(new Vector3(20, -255, 0), category.icons[6].Transform.LocalPosition);
    }

    [Fact]
    public void ABlockNotMeasuredYetKeepsItsLayout()
    {
        using var s = new FeatureScene();
        var category = FeatureScene.AddCategory(s.Panel(0), "Block", 3);

        Announce(s, category);

        // A panel of width 0 leaves the computed fields at 0, so the height of 150 below is the
        // one the block already had.
        Assert.Equal((0, 0), (category.categoryHeight, category.numberOfRows));
        Assert.Equal(new Vector2(0, 150), category.rt!.SizeDelta);
    }

    [Fact]
    public void CategoriesStackUnderEachOtherAndABlockWithoutCategoryIsSkipped()
    {
        using var s = new FeatureScene();
        var panel = s.Panel(350);
        var blocks = new[] { FeatureScene.AddCategory(panel, "A", 3), FeatureScene.AddCategory(panel, "B", 5), FeatureScene.AddCategory(panel, "C", 2) };
        var plain = s.Scene.CreateObject("Plain", panel);
        plain.AddRect(new Vector2(0, 100), new Vector2(0, -900));
        var last = FeatureScene.AddCategory(panel, "D", 1);
        // An odd position that no stacking would produce, so it shows whether the block was moved.
        last.SceneObject.Rect!.AnchoredPosition = new Vector2(7, -777);
        var manager = panel.AddComponent(new CategoryManager
        {
            categories = [.. blocks.Select(b => b.SceneObject), plain, last.SceneObject],
        });
        // This component raises the orientation event; the test makes no call to
        // CalculateDimensions itself.
        var menu = s.Scene.CreateObject("IconsMenu").AddComponent<IconMainMenu>();

        // Measured in the first frame's announcement; stacked 0.1 s after the manager started.
        s.Frames(12);

        // Each category's height places the block after it: heights 150, 250 and 150 give -150,
        // -400 and -550. The plain block is itself placed at -550, but it has no category height
        // to pass on, so D keeps (7, -777).
        Assert.Equal(
            [new Vector2(0, 0), new Vector2(0, -150), new Vector2(0, -400), new Vector2(0, -550), new Vector2(7, -777)],
            manager.categories.Select(c => c.Rect!.AnchoredPosition));
        Assert.Same(manager, CategoryManager.Instance);
        _ = menu;
    }

    // Frames of 0.2 s (a slow machine) pass both waits in one frame; the stack must still see the new heights.
    [Theory]
    [InlineData(0.01, 12)]
    [InlineData(0.2, 3)]
    public void AfterARotationTheStackUsesTheNewHeights(double frameSeconds, int frames)
    {
        using var s = new FeatureScene();
        var panel = s.Panel(800);

        // The manager comes first, as in the menu scene, so its routines resume before the blocks' routines.
        var manager = panel.AddComponent<CategoryManager>();
        var a = FeatureScene.AddCategory(panel, "A", 6);
        var b = FeatureScene.AddCategory(panel, "B", 1);
        manager.categories = [a.SceneObject, b.SceneObject];
        s.Scene.CreateObject("IconsMenu").AddComponent<IconMainMenu>();
        s.Frames(frames, frameSeconds);
        // Width 800 holds 8 icons per row, so the six icons of A need one row and B starts at
        // -150.
        Assert.Equal(-150, b.SceneObject.Rect!.AnchoredPosition.Y);

        // Turned to portrait, the panel is narrower: six icons need two rows.
        s.Device.ScreenOrientation = 1;
        panel.Rect!.SizeDelta = new Vector2(400, 900);
        s.Frames(frames, frameSeconds);

        // Width 400 holds 4 per row, so six icons take two rows: 50 + 200 = 250, and B has to move
        // down by the same amount.
        Assert.Equal(250, a.categoryHeight);
        Assert.Equal(-250, b.SceneObject.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void ALaterCategoryManagerLeavesTheInstance()
    {
        using var s = new FeatureScene();
        // Created first and so expected to claim the shared instance; the second manager must not
        // replace it when it starts.
        var first = s.Scene.CreateObject("M1").AddComponent<CategoryManager>();
        s.Scene.CreateObject("M2").AddComponent<CategoryManager>();

        s.Frames(1);

        Assert.Same(first, CategoryManager.Instance);
    }
}
