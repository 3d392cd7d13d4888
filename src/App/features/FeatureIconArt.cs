/*
 * Paints the menu's pictures from lines, arcs and signed distance shapes and turns them into
 * sprites. Symbol and Face each make a new IconPainter, let a drawing routine add shapes to it and
 * read the pixels out; Draw is the switch that sends a feature code to its routine. Frame differs
 * in that it composites coloured layers onto its own pixel array. Coordinates are the same
 * whatever the pixel size: a grid about 24 units across, centred on (12, 12), with y growing
 * downward. The static shapes Hand and Bolt are shared by several routines or built once, and are
 * not changed.
 */
using System.Numerics;
using Engine.Ui;
using static IconPainter;
using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>
/// The menu's art, drawn in code: one white symbol per feature (the icon tints it), the two icon frames and the
/// two faces of the menu button.
/// </summary>
public static class FeatureIconArt
{
    public const int SymbolSize = 44;
    public const int FrameSize = 64;
    public const int FaceSize = 28;

    /// <summary>
    /// The usual stroke width, in the same units as the coordinates, not in pixels. Small or
    /// crowded symbols pass thinner widths of their own.
    /// </summary>
    private const float W = 1.8f;

    /// <summary>The symbol of a feature; codes without art get a plain dot, so a new icon is never invisible.</summary>
    public static Sprite Symbol(IconFunctionality code, int size = SymbolSize)
    {
        // Nothing is kept between calls: each one paints the symbol again, so a caller that needs
        // it often should hold on to the sprite.
        var painter = new IconPainter(size);
        Draw(code, painter);
        return Sprite.FromPixels(size, size, painter.ToPixels(), "icon-" + code);
    }

    public static void Draw(IconFunctionality code, IconPainter p)
    {
        ArgumentNullException.ThrowIfNull(p);
        switch (code)
        {
            case IconFunctionality.States: States(p); break;
            case IconFunctionality.TaviClass: p.Stroke(Hand, W); break;
            case IconFunctionality.HandSide: HandSide(p); break;
            case IconFunctionality.Continuous: Continuous(p); break;
            case IconFunctionality.Warnings: Warning(p); break;
            case IconFunctionality.Depth: Ruler(p); break;
            case IconFunctionality.TriggerPick: Pick(p); break;
            case IconFunctionality.TriggerSwipeVertical: DoubleArrow(p, vertical: true); break;
            case IconFunctionality.TriggerSwipeHorizontal: DoubleArrow(p, vertical: false); break;
            case IconFunctionality.TriggerDrop: Drop(p); break;
            case IconFunctionality.TriggerClick: Click(p); break;
            case IconFunctionality.TriggerGrab: CornerArrows(p, inward: true); break;
            case IconFunctionality.TriggerRelease: CornerArrows(p, inward: false); break;
            case IconFunctionality.Background: Picture(p); break;
            case IconFunctionality.Smoothing: Sliders(p); break;
            case IconFunctionality.Instructions: Question(p); break;
            case IconFunctionality.Skeleton3d: Skeleton(p); break;
            case IconFunctionality.Gestures: Gestures(p); break;
            case IconFunctionality.FastMode: p.Fill(Bolt); break;
            case IconFunctionality.Contour: Contour(p); break;
            case IconFunctionality.FingerInfo: Finger(p); break;
            case IconFunctionality.WristInfo: Wrist(p); break;
            case IconFunctionality.ProcessingPlot: Plot(p); break;
            case IconFunctionality.TwoHands: TwoHands(p); break;
            case IconFunctionality.NextCamera: NextCamera(p); break;
            default:
                // Example and effect codes have their art in ExampleIconArt, which is asked last;
                // its false answer is what leads to the dot.
                if (!ExampleIconArt.TryDraw(code, p))
                {
                    p.Disk(P(12, 12), 4f);
                }

                break;
        }
    }

    /// <summary>The frame of an icon that is on: a light tile that the dark tinted symbol stands out on.</summary>
    public static Sprite ActiveFrame() => Frame(new Rgba32(232, 239, 248, 245), null);

    /// <summary>The frame of an icon that is off: a dark glass tile with a thin light edge.</summary>
    public static Sprite InactiveFrame() => Frame(new Rgba32(22, 28, 40, 190), new Rgba32(255, 255, 255, 120));

    /// <summary>
    /// Three bars 5.5 apart, the middle one on the centre line, so the face sits evenly in its
    /// square.
    /// </summary>
    public static Sprite MenuClosedFace() => Face(static p =>
    {
        p.Line(P(4, 6.5f), P(20, 6.5f), 2.4f);
        p.Line(P(4, 12), P(20, 12), 2.4f);
        p.Line(P(4, 17.5f), P(20, 17.5f), 2.4f);
    }, "menu-closed");

    public static Sprite MenuOpenFace() => Face(static p =>
    {
        p.Line(P(5.5f, 5.5f), P(18.5f, 18.5f), 2.6f);
        p.Line(P(18.5f, 5.5f), P(5.5f, 18.5f), 2.6f);
    }, "menu-open");

    private static Sprite Face(Action<IconPainter> draw, string name)
    {
        var painter = new IconPainter(FaceSize);
        draw(painter);
        return Sprite.FromPixels(FaceSize, FaceSize, painter.ToPixels(), name);
    }

    /// <summary>
    /// The edge colour decides two things: whether a rim is drawn over the body, and which name the
    /// sprite gets. Passing null therefore means the active frame.
    /// </summary>
    private static Sprite Frame(Rgba32 fill, Rgba32? edge)
    {
        var pixels = new Rgba32[FrameSize * FrameSize];
        var body = new IconPainter(FrameSize);
        body.Fill(Box(P(0.4f, 0.4f), P(23.6f, 23.6f), 5f));
        // The body goes on before the rim, so that the light line lies over the fill and is not
        // tinted by it.
        body.CompositeOnto(pixels, fill);
        if (edge is { } e)
        {
            var line = new IconPainter(FrameSize);
            // Inset 0.3 further than the body, with the corner radius cut by the same 0.3 (5 to
            // 4.7), so the rim's corners run parallel to the body's.
            line.Stroke(Box(P(0.7f, 0.7f), P(23.3f, 23.3f), 4.7f), 0.7f);
            line.CompositeOnto(pixels, e);
        }

        return Sprite.FromPixels(FrameSize, FrameSize, pixels, edge is null ? "frame-active" : "frame-inactive");
    }

    // An open right hand, fingers up: palm, four fingers and the thumb as one outline.
    private static readonly Sdf Hand = Union(
        Box(P(6.6f, 11.5f), P(18.4f, 21.5f), 3.2f),
        Capsule(P(8.1f, 13f), P(8.1f, 6.2f), 1.45f),
        Capsule(P(11.2f, 12f), P(11.2f, 3.4f), 1.45f),
        Capsule(P(14.3f, 12f), P(14.3f, 3.9f), 1.45f),
        Capsule(P(17.1f, 13.5f), P(17.1f, 7.2f), 1.3f),
        Capsule(P(7.6f, 18.5f), P(3.4f, 12.6f), 1.55f));

    /// <summary>
    /// Corners are listed in order round the outline; swapping two would make the edges cross.
    /// </summary>
    private static readonly Sdf Bolt = Polygon(
        P(14.5f, 1.5f), P(4.5f, 14f), P(11.2f, 14f), P(9.5f, 22.5f), P(19.5f, 9.6f), P(12.8f, 9.6f));

    /// <summary>
    /// Four bars on one floor at 20.5, each starting 4.6 after the last and 3.2 wide, which leaves
    /// gaps of 1.4. The tops climb by 4: 15, 11, 7 and 3.
    /// </summary>
    private static void States(IconPainter p)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = 3.5f + (i * 4.6f);
            p.Fill(Box(P(x, 19.5f - 4.5f - (i * 4f)), P(x + 3.2f, 20.5f), 0.8f));
        }
    }

    private static void HandSide(IconPainter p)
    {
        // Outline for the back, filled half for the palm.
        p.Stroke(Hand, W);
        // The lambda is a half plane as a signed distance: negative, and so inside, where x is
        // below 11.8. Intersecting keeps the fill within the left part of the hand.
        p.Fill(Intersect(Hand, static q => q.X - 11.8f));
    }

    private static void Continuous(IconPainter p)
    {
        var c = P(12, 12);
        p.Arc(c, 7.5f, -60f, 220f, W);
        // The arrowhead is built round the arc's -60 degree end, found from the same centre and
        // radius. Change the three values together, or the head leaves the arc.
        var end = OnCircle(c, 7.5f, -60f);
        p.Fill(Polygon(end + P(-3.6f, -1.2f), end + P(2.4f, -3.2f), end + P(0.6f, 3.4f)));
        p.Disk(c, 2.2f);
    }

    private static void Warning(IconPainter p)
    {
        p.Stroke(Polygon(P(12, 3.2f), P(21.6f, 20), P(2.4f, 20)), W);
        p.Line(P(12, 9), P(12, 14), 2.1f);
        p.Disk(P(12, 17), 1.2f);
    }

    private static void Ruler(IconPainter p)
    {
        p.Stroke(Box(P(2.5f, 7.5f), P(21.5f, 16.5f), 1.2f), W);
        for (var i = 0; i < 5; i++)
        {
            var x = 6f + (i * 3f);
            // Even steps draw long marks and odd ones short, so the ticks at 6, 12 and 18 reach
            // 12.5 and those at 9 and 15 stop at 10.5.
            p.Line(P(x, 7.5f), P(x, i % 2 == 0 ? 12.5f : 10.5f), 1.3f);
        }
    }

    private static void Pick(IconPainter p)
    {
        // Thumb and index closing on a small object.
        p.Polyline(W, P(3, 4.5f), P(7.5f, 6.6f), P(11, 9), P(13.4f, 11.2f));
        // The upper line mirrored about y = 12: each pair of y values adds up to 24. The tips end
        // 1.6 apart, less than the stroke width, so the fingers look closed.
        p.Polyline(W, P(3, 19.5f), P(7.5f, 17.4f), P(11, 15), P(13.4f, 12.8f));
        p.Disk(P(17.6f, 12f), 2.6f);
    }

    private static void DoubleArrow(IconPainter p, bool vertical)
    {
        // Maps a position along the arrow and one across it to x and y, so one set of points
        // serves both directions. T(8, -4.5) is (7.5, 8) when vertical and (8, 7.5) when
        // horizontal.
        Vector2 T(float along, float across) => vertical ? P(12 + across, along) : P(along, 12 + across);
        p.Line(T(3.5f, 0), T(20.5f, 0), W);
        p.Polyline(W, T(8, -4.5f), T(3.5f, 0), T(8, 4.5f));
        p.Polyline(W, T(16, -4.5f), T(20.5f, 0), T(16, 4.5f));
    }

    private static void Drop(IconPainter p)
    {
        p.Line(P(12, 2.5f), P(12, 13.5f), W);
        p.Polyline(W, P(7.5f, 9.5f), P(12, 14), P(16.5f, 9.5f));
        p.Polyline(W, P(4, 14.5f), P(4, 20.5f), P(20, 20.5f), P(20, 14.5f));
    }

    private static void Click(IconPainter p)
    {
        var c = P(12, 14.5f);
        p.Disk(c, 2.4f);
        p.Ring(c, 5.6f, 1.4f);
        // The sweep is centred on -90 degrees, straight up, so the arc lies evenly over the ring.
        // The shared centre is set below the middle to leave room for it.
        p.Arc(c, 9.4f, -155f, -25f, W);
    }

    private static void CornerArrows(IconPainter p, bool inward)
    {
        // Each pair of signs picks a corner. For (1, -1) the shaft joins (20.5, 3.5) and (15.2,
        // 8.8).
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var outer = P(12 + (sx * 8.5f), 12 + (sy * 8.5f));
            var inner = P(12 + (sx * 3.2f), 12 + (sy * 3.2f));
            p.Line(outer, inner, W);
            var tip = inward ? inner : outer;
            // The barbs must point back along the shaft, so their sign turns with the direction.
            // In the (1, -1) corner, inward puts them at (19.2, 8.8) and (15.2, 4.8), outward at
            // (16.5, 3.5) and (20.5, 7.5).
            var back = inward ? sx * 4f : -sx * 4f;
            var backY = inward ? sy * 4f : -sy * 4f;
            p.Polyline(W, P(tip.X + back, tip.Y), tip, P(tip.X, tip.Y + backY));
        }
    }

    private static void Picture(IconPainter p)
    {
        p.Stroke(Box(P(2.5f, 4.5f), P(21.5f, 19.5f), 1.8f), W);
        // One polygon makes both hills: peaks at (9.6, 10.2) and (15.6, 12), with the dip between
        // them at (13, 15).
        p.Fill(Polygon(P(4.8f, 17.4f), P(9.6f, 10.2f), P(13f, 15f), P(15.6f, 12f), P(19.4f, 17.4f)));
        p.Disk(P(16.6f, 8.6f), 1.7f);
    }

    private static void Sliders(IconPainter p)
    {
        p.Line(P(3, 8), P(21, 8), 1.4f);
        p.Line(P(3, 16), P(21, 16), 1.4f);
        p.Disk(P(15.5f, 8), 2.7f);
        p.Disk(P(8, 16), 2.7f);
    }

    private static void Question(IconPainter p)
    {
        p.Ring(P(12, 12), 9.6f, W);
        var c = P(12, 9.4f);
        // 405 is 45 degrees past a full turn, so the sweep runs 225 degrees over the top. The stem
        // then starts from the same spot, asked for as 45.
        p.Arc(c, 3.3f, 180f, 405f, 2f);
        var end = OnCircle(c, 3.3f, 45f);
        p.Polyline(2f, end, P(12, 13.6f), P(12, 14.4f));
        p.Disk(P(12, 17.6f), 1.25f);
    }

    private static void Skeleton(IconPainter p)
    {
        // The hand's joint chain: wrist, knuckles and two joints per finger, dots on every joint.
        var wrist = P(12, 21.5f);
        Vector2[][] fingers =
        [
            [P(8.6f, 17f), P(5.6f, 14.4f), P(3.6f, 11.8f)],
            [P(8.4f, 10.4f), P(7.8f, 6.6f), P(7.5f, 3.6f)],
            [P(11.8f, 9.6f), P(11.8f, 5.4f), P(11.8f, 2.4f)],
            [P(15.2f, 10f), P(15.6f, 6.2f), P(15.8f, 3.4f)],
            [P(18.2f, 11.4f), P(19.2f, 8.4f), P(19.8f, 6f)],
        ];
        foreach (var f in fingers)
        {
            // Joints are listed from the palm outward and exactly three are joined. A fourth would
            // get a dot but no line; fewer than three would throw.
            p.Polyline(1.2f, wrist, f[0], f[1], f[2]);
        }

        p.Disk(wrist, 1.6f);
        foreach (var f in fingers)
        {
            foreach (var joint in f)
            {
                p.Disk(joint, 1.15f);
            }
        }
    }

    private static void Gestures(IconPainter p)
    {
        p.Stroke(Scaled(Hand, P(12, 12), 0.78f, P(-2.2f, 1f)), 1.6f);
        // Both arcs share a centre, so they stay 2.9 apart as they curve beside the hand, which is
        // shrunk and moved left to make room.
        p.Arc(P(10, 12), 11.5f, -40f, -5f, 1.5f);
        p.Arc(P(10, 12), 8.6f, -50f, -20f, 1.5f);
    }

    private static void Contour(IconPainter p)
    {
        const int n = 60;
        // One point more than there are steps: the last, at a full turn, falls on the first and
        // closes the line.
        var points = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = i * MathF.Tau / n;
            // The waves use whole multiples of t, without which the ends would not meet. The
            // radius stays between 4.5 and 9.9, inside the grid; at t = 0 it is 8, giving the
            // point (20, 12).
            var r = 7.2f + (1.9f * MathF.Sin(3f * t)) + (0.8f * MathF.Cos(5f * t));
            points[i] = P(12 + (MathF.Cos(t) * r), 12 + (MathF.Sin(t) * r));
        }

        p.Polyline(W, points);
        // Five dots, at 0, 12, 24, 36 and 48. Stopping short of n avoids a second dot on the
        // closing point.
        for (var i = 0; i < n; i += 12)
        {
            p.Disk(points[i], 1.5f);
        }
    }

    private static void Finger(IconPainter p)
    {
        p.Stroke(Capsule(P(12, 5.5f), P(12, 18.5f), 3.6f), 1.5f);
        p.Disk(P(12, 6.6f), 1.5f);
        p.Disk(P(12, 12), 1.5f);
        p.Disk(P(12, 17.4f), 1.5f);
    }

    private static void Wrist(IconPainter p)
    {
        // A small hand on its forearm, with the two wrist points measured across.
        p.Stroke(Scaled(Hand, P(12, 12), 0.6f, P(0, -3.6f)), 1.4f);
        // The forearm lines continue the palm's sides: its edges at 6.6 and 18.4, scaled by 0.6
        // about 12, come to 8.76 and 15.84. A different scale needs these x values moved too.
        p.Line(P(8.8f, 14.6f), P(8.8f, 22.5f), W);
        p.Line(P(15.8f, 14.6f), P(15.8f, 22.5f), W);
        p.Line(P(8.8f, 17.6f), P(15.8f, 17.6f), 1f);
        p.Disk(P(8.8f, 17.6f), 2f);
        p.Disk(P(15.8f, 17.6f), 2f);
    }

    private static void TwoHands(IconPainter p)
    {
        // A left and a right hand side by side, the left one the right one mirrored.
        var right = Scaled(Hand, P(12, 12), 0.55f, P(5.3f, 1.5f));
        p.Stroke(right, 1.3f);
        // Mirrors by looking up the right hand's distance at the reflected point: x = 4 reads what
        // lies at x = 20. Reflection keeps distances, so the stroke is equally wide on both hands.
        p.Stroke(q => right(P(24 - q.X, q.Y)), 1.3f);
    }

    private static void Plot(IconPainter p)
    {
        // Bars of a timing plot on a baseline, with a trend line over them.
        p.Line(P(3, 20.5f), P(21, 20.5f), 1.4f);
        float[] heights = [6f, 9f, 7f, 12f, 10f, 15f];
        for (var i = 0; i < heights.Length; i++)
        {
            // Six bars from x = 5 to 19, their tops between 13 and 4. A seventh would stand at
            // 21.8, past the end of the baseline.
            var x = 5f + (i * 2.8f);
            p.Line(P(x, 19f), P(x, 19f - heights[i]), 1.6f);
        }

        p.Polyline(1.6f, P(4, 11), P(9, 8), P(13, 10), P(20, 3.5f));
    }

    private static void NextCamera(IconPainter p)
    {
        // A camera body with its lens, and an arrow round to the next one.
        p.Stroke(Box(P(2.5f, 8), P(16, 19), 2f), 1.6f);
        p.Fill(Box(P(6, 5.5f), P(11, 8), 0.8f));
        // The lens is centred across the body: 9.25 is halfway between 2.5 and 16.
        p.Ring(P(9.25f, 13.5f), 2.8f, 1.5f);
        p.Arc(P(19, 12), 3.2f, -80f, 190f, 1.5f);
        // The arrowhead has fixed points near the arc's 190 degree end, so it does not follow when
        // the arc is changed.
        p.Polyline(1.5f, P(14.6f, 9.8f), P(15.8f, 12.6f), P(18.2f, 11.2f));
    }
}
