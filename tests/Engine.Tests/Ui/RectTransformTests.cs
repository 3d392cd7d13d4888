/*
 * Checks how anchors, pivot, size and canvas scale turn into rectangles, with y growing upwards.
 * Rect is measured in canvas units from the element's own pivot, while ScreenRect is in screen
 * pixels from the bottom left. MakeCanvas builds the scene and canvas for these tests and for the
 * other UI tests.
 */
using System.Numerics;
using Engine.Tests.Scenes;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The screen size is set before the canvas is created. A given reference resolution decides
    /// the scale, and the scale argument is then ignored.
    /// </summary>
    internal static (TestScene T, Canvas Canvas) MakeCanvas(int width = 800, int height = 600, float scale = 1f, Vector2? reference = null, int sortOrder = 0)
    {
        var t = new TestScene();
        var device = (FakeDeviceServices)t.Services.Device;
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        var canvas = UiFactory.CreateCanvas(t.Scene, "Canvas", sortOrder, reference);
        if (reference is null)
        {
            canvas.ScaleFactor = scale;
        }

        return (t, canvas);
    }

    [Fact]
    public void Anchors_pivot_position_and_size_place_the_rectangle_on_screen()
    {
        var (_, canvas) = MakeCanvas();
        // Top-left corner, 200 × 100, pivot at its own top-left, 10 in from each edge.
        var panel = canvas.SceneObject.Scene.CreateObject("Panel", canvas.SceneObject).AddRect(new(200, 100), new(10, -10))
            .Anchor(new(0, 1), new(0, 1), new(0, 1));
        // Stretched across the panel's width with 20 off, 30 high, centred.
        var bar = canvas.SceneObject.Scene.CreateObject("Bar", panel.SceneObject).AddRect(new(-20, 30))
            .Anchor(new(0, 0.5f), new(1, 0.5f));

        Assert.Equal(new RectF(0, -100, 200, 100), panel.Rect);
        Assert.Equal(new RectF(10, 490, 200, 100), panel.ScreenRect);
        // The width is the panel's 200 less 20, and the pivot is central, so the rectangle runs
        // from -90 to 90. On screen the panel's centre is (110, 540), which puts the corner at
        // (20, 525).
        Assert.Equal(new RectF(-90, -15, 180, 30), bar.Rect);
        Assert.Equal(new RectF(20, 525, 180, 30), bar.ScreenRect);
        // Measured from the panel's pivot, its top-left corner, to the bar's centre.
        Assert.Equal(new Vector3(100, -50, 0), bar.Transform.LocalPosition);
        Assert.True(bar.Contains(new(20, 525)));
        Assert.False(bar.Contains(new(19, 525)));
    }

    [Fact]
    public void A_scaled_canvas_measures_in_canvas_pixels_and_a_reference_resolution_sets_the_scale()
    {
        var (_, canvas) = MakeCanvas(scale: 2f);
        var full = canvas.SceneObject.Scene.CreateObject("Full", canvas.SceneObject).AddRect();
        full.Stretch(margin: 10);

        // 800 × 600 screen pixels at scale 2 leave 400 × 300 canvas units. The margin of 10 units
        // becomes 20 pixels on screen.
        Assert.Equal(new Vector2(400, 300), canvas.Size);
        Assert.Equal(new RectF(-190, -140, 380, 280), full.Rect);
        Assert.Equal(new RectF(20, 20, 760, 560), full.ScreenRect);

        var (_, byWidth) = MakeCanvas(1600, 900, reference: new Vector2(800, 600));
        // The width ratio is 1600 / 800 = 2 and the height ratio 900 / 600 = 1.5. Halfway between,
        // the scale is their geometric mean, √(2 × 1.5) = √3 ≈ 1.732, not the average 1.75.
        Assert.Equal(2f, byWidth.ScaleFactor, 5);
        byWidth.MatchWidthOrHeight = 1f;
        Assert.Equal(1.5f, byWidth.ScaleFactor, 5);
        byWidth.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(3f), byWidth.ScaleFactor, 5);
    }

    [Fact]
    public void Setting_local_or_screen_position_moves_the_pivot_there()
    {
        var (t, canvas) = MakeCanvas(scale: 2f);
        var category = t.Scene.CreateObject("Category", canvas.SceneObject).AddRect(new(350, 150)).Anchor(new(0, 1), new(0, 1), new(0, 1));
        var icon = t.Scene.CreateObject("Icon", category.SceneObject).AddRect(new(80, 80)).Anchor(new(0, 1), new(0, 1), new(0, 1));

        icon.Transform.LocalPosition = new Vector3(120, -155, 0);
        Assert.Equal(new Vector3(120, -155, 0), icon.Transform.LocalPosition);
        // Equal to the local position because the icon is anchored to the same top-left corner
        // that is its parent's pivot.
        Assert.Equal(new Vector2(120, -155), icon.AnchoredPosition);

        icon.Transform.Position = new Vector3(300, 200, 0);
        HierarchyTests.AssertNear(new(300, 200, 0), icon.Transform.Position, 1e-3f);
        // Position is in screen pixels and places the top-left pivot. The 80 units cover 160
        // pixels at scale 2, so the bottom edge is at 200 - 160 = 40.
        Assert.Equal(new RectF(300, 40, 160, 160), icon.ScreenRect);
    }

    [Fact]
    public void A_turned_rectangle_catches_the_pointer_inside_its_turned_outline_only()
    {
        var (t, canvas) = MakeCanvas();
        var bar = t.Scene.CreateObject("Bar", canvas.SceneObject).AddRect(new(200, 20));
        bar.Rotation = 90;

        // Turned, the bar covers x 390..410 and y 200..400. This point is inside only after the
        // turn, and the next one only before it.
        Assert.True(bar.Contains(new(400, 390)));
        Assert.False(bar.Contains(new(480, 300)));
        Assert.Equal(new RectF(390, 200, 20, 200), bar.ScreenRect);
    }
}
