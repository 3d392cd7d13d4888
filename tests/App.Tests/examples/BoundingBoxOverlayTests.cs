/*
 * Tests how a BoundingBoxOverlay turns a normalized box into a four-point outline, three label
 * positions and three texts, for both BoundingBoxUI and BoundingBoxInner. Fixture builds a scene
 * with the overlay fully wired, and the tests then hand boxes straight to UpdateInfo. The
 * exception is the feed test, which writes the box into the simulated hand and lets
 * BoundingBoxFeed pass it on during a frame. Expected world points come from Mapped, which asks
 * the same camera, so the tests check the overlay's arithmetic and not the camera's projection.
 */
using System.Numerics;
using App.Tests.Overlays;
using Engine.Rendering;

namespace App.Tests.Examples;

[Collection(OverlayCollection.Name)]
public sealed class BoundingBoxOverlayTests
{
    private sealed class Fixture
    {
        /// <summary>
        /// The line and labels are assigned before the overlay joins the scene, and the scene
        /// starts last, so start-up code already finds its references.
        /// </summary>
        public Fixture(Func<BoundingBoxOverlay> create, bool withLine = true)
        {
            S = new OverlayScene();
            var obj = S.Scene.CreateObject("BoundingBox");
            Line = withLine ? obj.AddComponent<LineRenderer>() : null;
            Box = create();
            Box.bound_line_renderer = Line;
            Box.top_left = Label(obj, "TopLeft");
            Box.height = Label(obj, "Height");
            Box.width = Label(obj, "Width");
            obj.AddComponent(Box);
            S.Started();
        }

        public OverlayScene S { get; }

        public LineRenderer? Line { get; }

        public BoundingBoxOverlay Box { get; }

        // No background fit has run, so the mapping is the camera's viewport mapping one unit ahead.
        public Vector3 Mapped(float x, float y) => S.Camera.ViewportToWorldPoint(new Vector3(x, y, 1f));

        private static TextMesh3D Label(SceneObject parent, string name) => parent.Scene.CreateObject(name, parent).AddComponent<TextMesh3D>();
    }

    public static TheoryData<string> Overlays => ["ui", "inner"];

    /// <summary>
    /// Returns a factory so that a fixture gets a fresh overlay. A kind other than "ui" yields the
    /// inner variant.
    /// </summary>
    private static Func<BoundingBoxOverlay> Create(string kind) => kind == "ui" ? () => new BoundingBoxUI() : () => new BoundingBoxInner();

    /// <summary>
    /// The y given is the top edge and the height runs downward: y 0.8 with h 0.4 puts the bottom
    /// at 0.4. The z of 0.7 must not affect the result, because Mapped expects points one unit
    /// ahead.
    /// </summary>
    private static BoundingBox Box(float x, float y, float w, float h) =>
        new() { top_left = new Vec3(x, y, 0.7f), width = w, height = h };

    /// <summary>
    /// Compares by distance because sums such as 0.2f + 0.3f are rounded.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Overlays))]
    public void A_box_gives_its_outline_labels_and_texts(string kind)
    {
        var f = new Fixture(Create(kind));
        // The line has its four points after the start alone, before a box has arrived.
        Assert.Equal(4, f.Line!.PositionCount);

        f.Box.UpdateInfo(Box(0.2f, 0.8f, 0.3f, 0.4f));

        // These fields hold the box as received, so they are compared exactly; normalizedTopLeft
        // further down is a different, shifted value.
        Assert.Equal((0.2f, 0.8f, 0.3f, 0.4f), (f.Box.normalizedTopLeftX, f.Box.normalizedTopLeftY, f.Box.normalizedBBWidth, f.Box.normalizedHeight));
        AssertNear(new Vector3(0.5f, 0.8f, 0f), f.Box.normalizedTopRight);
        AssertNear(new Vector3(0.5f, 0.4f, 0f), f.Box.normalizedBotRight);
        AssertNear(new Vector3(0.2f, 0.4f, 0f), f.Box.normalizedBotLeft);
        // Order of the outline: top left, top right, bottom right, bottom left. The right edge is
        // 0.2 + 0.3 = 0.5 and the bottom is 0.8 - 0.4 = 0.4.
        Vector2[] corners = [new(0.2f, 0.8f), new(0.5f, 0.8f), new(0.5f, 0.4f), new(0.2f, 0.4f)];
        for (var i = 0; i < corners.Length; i++)
        {
            AssertNear(f.Mapped(corners[i].X, corners[i].Y), f.Line.GetPosition(i));
        }

        // Label anchors are offset from the box. The corner label is raised by 0.03 to 0.83; the
        // height label sits 0.01 right of the right edge at mid-height, 0.8 - 0.2 = 0.6; the width
        // label is centred at 0.2 + 0.15 = 0.35 and lies 0.01 below the bottom.
        AssertNear(new Vector3(0.2f, 0.83f, 0f), f.Box.normalizedTopLeft);
        AssertNear(new Vector3(0.51f, 0.6f, 0f), f.Box.normalizedTextHeightPosition);
        AssertNear(new Vector3(0.35f, 0.39f, 0f), f.Box.normalizedTextWidth);
        AssertNear(f.Mapped(0.2f, 0.83f), f.Box.top_left!.Transform.Position);
        AssertNear(f.Mapped(0.51f, 0.6f), f.Box.height!.Transform.Position);
        AssertNear(f.Mapped(0.35f, 0.39f), f.Box.width!.Transform.Position);

        // The corner label reports the received y, not the raised one.
        Assert.Equal("Top Left: X: 0.20 Y: 0.80", f.Box.top_left.Text);
        Assert.Equal("Height: 0.40", f.Box.height.Text);
        Assert.Equal("Width: 0.30", f.Box.width.Text);
    }

    [Fact]
    public void The_labels_follow_the_mapping_correction_of_the_background_fit()
    {
        var f = new Fixture(Create("ui"));
        f.S.Utils.correction_ratio = new Vec3(4f / 3f, 1f, 1f);

        f.Box.UpdateInfo(Box(0.2f, 0.8f, 0.3f, 0.4f));

        // x = (0.2 - 0.5) * 4/3 + 0.5 = 0.1 on the viewport.
        AssertNear(f.Mapped(0.1f, 0.8f), f.Line!.GetPosition(0));
        // The text keeps the received 0.20 although the corner is drawn at 0.1: the correction
        // moves the drawing, not the reported numbers.
        Assert.Equal("Top Left: X: 0.20 Y: 0.80", f.Box.top_left!.Text);
    }

    [Fact]
    public void Two_calls_with_the_same_box_give_the_same_result()
    {
        var f = new Fixture(Create("inner"));
        var box = Box(0.2f, 0.8f, 0.3f, 0.4f);

        f.Box.UpdateInfo(box);
        // ToArray takes a snapshot, so the second call cannot alter the values it is compared
        // with.
        var first = (f.Line!.Positions.ToArray(), f.Box.top_left!.Transform.Position, f.Box.top_left.Text, f.Box.normalizedTopLeft);
        f.Box.UpdateInfo(box);

        Assert.Equal(first.Item1, f.Line.Positions.ToArray());
        Assert.Equal(first.Position, f.Box.top_left.Transform.Position);
        Assert.Equal(first.Text, f.Box.top_left.Text);
        // Guards against the label offset adding up: raising the already raised corner would give
        // 0.86.
        AssertNear(new Vector3(0.2f, 0.83f, 0f), f.Box.normalizedTopLeft);
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Without_a_line_renderer_every_call_logs_and_changes_nothing(string kind)
    {
        var f = new Fixture(Create(kind));
        f.Box.UpdateInfo(Box(0.2f, 0.8f, 0.3f, 0.4f));
        var position = f.Box.width!.Transform.Position;
        // The line is removed only after one good call, so there are known earlier values that the
        // failing calls must leave alone.
        f.Box.bound_line_renderer = null;

        f.Box.UpdateInfo(Box(0.6f, 0.5f, 0.1f, 0.1f));
        f.Box.UpdateInfo(Box(0.6f, 0.5f, 0.1f, 0.1f));

        var errors = f.S.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Two calls give two errors, so the message is not limited to the first failure.
        Assert.Equal(["Bounding Box missing line renderer Component.", "Bounding Box missing line renderer Component."], errors);
        Assert.Equal("Width: 0.30", f.Box.width.Text);
        Assert.Equal(position, f.Box.width.Transform.Position);
        Assert.Equal(0.2f, f.Box.normalizedTopLeftX);
    }

    [Fact]
    public void A_box_given_before_the_start_still_draws_four_points()
    {
        // The scene has already started and no frame runs between adding the overlay and
        // UpdateInfo. The labels are left unassigned too, so drawing the outline must not depend
        // on them.
        var s = new OverlayScene().Started();
        var obj = s.Scene.CreateObject("Late");
        var line = obj.AddComponent<LineRenderer>();
        var box = obj.AddComponent(new BoundingBoxUI { bound_line_renderer = line });

        box.UpdateInfo(Box(0.2f, 0.8f, 0.3f, 0.4f));

        Assert.Equal(4, line.PositionCount);
    }

    [Fact]
    public void The_feed_redraws_the_box_of_hand_0_every_frame_and_hides_it_without_a_hand()
    {
        var f = new Fixture(Create("ui"));
        var root = f.S.Scene.CreateObject("BoundingBoxExample");
        // The feed is handed no reference to the overlay; being placed below the feed's object is
        // the only link made here.
        f.Box.SceneObject.SetParent(root);
        root.AddComponent<BoundingBoxFeed>();

        f.S.Hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        f.S.Hand.tracking_info.bounding_box = Box(0.2f, 0.8f, 0.3f, 0.4f);
        f.S.Frames(1);
        Assert.Equal("Width: 0.30", f.Box.width!.Text);

        f.S.Hand.tracking_info.bounding_box = Box(0.25f, 0.7f, 0.35f, 0.5f);
        f.S.Frames(1);
        Assert.Equal("Top Left: X: 0.25 Y: 0.70", f.Box.top_left!.Text);
        Assert.Equal("Width: 0.35", f.Box.width.Text);
        Assert.True(f.Box.SceneObject.ActiveInHierarchy);

        // Only the box object is switched off. The feed sits on the parent and keeps running,
        // which lets it show the box again once a hand returns.
        f.S.Hand.gesture_info.tavi_class = (int)TaviClass.NO_HAND;
        f.S.Frames(1);
        Assert.False(f.Box.SceneObject.ActiveSelf);

        f.S.Hand.gesture_info.tavi_class = (int)TaviClass.PINCH_GESTURE;
        f.S.Frames(1);
        Assert.True(f.Box.SceneObject.ActiveSelf);
    }
}
