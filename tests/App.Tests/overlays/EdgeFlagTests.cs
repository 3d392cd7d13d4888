using System.Numerics;
using Engine.Ui;

namespace App.Tests.Overlays;

[Collection(OverlayCollection.Name)]
public sealed class EdgeFlagTests
{
    [Theory]
    // An edge from 0 to 1000 and a tab 170 long: the middle while the hand leaves it free...
    [InlineData(700, 900, EdgeFlagPlacer.Side.Middle, true, EdgeFlagPlacer.Side.Middle, 500)]
    // ...else the middle of the roomier free part beside the hand (16 kept clear of it)...
    [InlineData(400, 600, EdgeFlagPlacer.Side.Middle, true, EdgeFlagPlacer.Side.Low, 192)]
    [InlineData(350, 550, EdgeFlagPlacer.Side.Middle, true, EdgeFlagPlacer.Side.High, 783)]
    // ...keeping its side while that still fits, so it does not jump as the hand passes the middle...
    [InlineData(350, 550, EdgeFlagPlacer.Side.Low, true, EdgeFlagPlacer.Side.Low, 167)]
    // ...and the other side once it does not.
    [InlineData(150, 550, EdgeFlagPlacer.Side.Low, true, EdgeFlagPlacer.Side.High, 783)]
    // A hand over the whole edge leaves no room.
    [InlineData(100, 900, EdgeFlagPlacer.Side.Middle, false, EdgeFlagPlacer.Side.Middle, 500)]
    public void A_tab_sits_on_its_edge_clear_of_the_hand(float handFrom, float handTo, EdgeFlagPlacer.Side before, bool fits, EdgeFlagPlacer.Side after, float centre)
    {
        var side = before;

        Assert.Equal(fits, EdgeFlagPlacer.Along(0, 1000, handFrom, handTo, 170, ref side, out var c));
        Assert.Equal((after, centre), (side, c));
    }

    // Hand boxes (left, top, right, bottom as the user sees them, y up) that raise a warning.
    public static TheoryData<int, int, int, float, float, float, float, string> Hands => new()
    {
        { 1280, 720, 6, 0.7f, 0.75f, 0.97f, 0.35f, "Tab" },
        { 1280, 720, 4, 0.4f, 0.98f, 0.6f, 0.55f, "Tab" },
        { 1280, 720, 5, 0.02f, 0.7f, 0.3f, 0.3f, "Tab" },
        { 1280, 720, 6, 0.7f, 0.5f, 0.97f, 0.1f, "Tab" },
        // Where the panels leave little room beside the hand, the label gives way to its arrow...
        { 1280, 720, 4, 0.45f, 0.98f, 0.75f, 0.55f, "Arrow" },
        // ...and where they take the whole edge (a portrait window: statistics, plot and depth side by side), the band alone shows.
        { 720, 1280, 4, 0.47f, 0.98f, 0.55f, 0.55f, "" },
        // A hand along the whole edge leaves the band alone.
        { 1280, 720, 4, 0f, 1f, 1f, 0.3f, "" },
        { 1280, 720, 5, 0.02f, 0.8f, 0.3f, 0.05f, "" },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void An_edge_flag_is_drawn_along_its_screen_edge_and_off_the_hand(int width, int height, int warning, float left, float top, float right, float bottom, string shown)
    {
        var s = new OverlayScene(width, height);
        BackgroundLayer.Build(s.Scene);
        StatusCanvas.Build(s.Scene);
        var gizmos = GizmoCanvas.Build(s.Scene);
        s.Started();
        s.ProcessCameraFrame();
        ref var h = ref s.Hand;
        h.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        h.warning = warning;
        h.tracking_info.bounding_box = new BoundingBox { top_left = new Vec3(left, top, 0), width = right - left, height = top - bottom };
        s.Frames(2);

        var flag = gizmos.flagHolderGizmo!.Children.Single(c => c.ActiveSelf);
        Assert.Equal(warning switch { 4 => "Top", 6 => "Right", _ => "Left" }, flag.Name);
        var band = flag.Rect!.ScreenRect;
        var screen = RectF.FromMinMax(Vector2.Zero, new Vector2(width, height));
        Assert.True(warning switch
        {
            4 => Near(band.YMax, height) && band.Width > width - 1,
            6 => Near(band.XMax, width) && band.Height > height - 1,
            _ => Near(band.XMin, 0) && band.Height > height - 1,
        }, $"band at {band}");

        var a = s.Utils.CalculateScreenPosition(new Vector3(left, top, 0), 0);
        var b = s.Utils.CalculateScreenPosition(new Vector3(right, bottom, 0), 0);
        var hand = RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
        var visible = flag.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
        Assert.Equal(shown == string.Empty ? [] : [shown], visible);
        var reserved = new List<RectF>();
        ReservedArea.Gather(s.Scene, [], reserved);
        Assert.NotEmpty(reserved);
        foreach (var name in visible)
        {
            var tab = flag.FindChild(name)!.Rect!.ScreenRect;
            Assert.DoesNotContain(reserved, r => ReservedLayout.Overlaps(tab, r, 0f));
            Assert.True(screen.Contains(tab.Min) && screen.Contains(tab.Max), $"{name} at {tab} leaves the screen");
            Assert.False(tab.XMin < hand.XMax && hand.XMin < tab.XMax && tab.YMin < hand.YMax && hand.YMin < tab.YMax, $"{name} at {tab} covers the hand at {hand}");
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1f;
}
