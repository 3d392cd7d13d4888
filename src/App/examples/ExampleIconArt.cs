/*
 * Picks the drawing by icon code and reports whether it had one; for a code outside its four cases
 * it returns false with the painter untouched.
 */
using static IconPainter;
using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>The menu symbols of the example overlays and image effects, on the icon painter's 24-unit grid.</summary>
public static class ExampleIconArt
{
    private const float W = 1.8f;

    public static bool TryDraw(IconFunctionality code, IconPainter p)
    {
        ArgumentNullException.ThrowIfNull(p);
        switch (code)
        {
            case IconFunctionality.ExampleBoundingBox:
                p.Stroke(Box(P(4, 5), P(20, 19), 0.8f), W);
                p.Disk(P(4, 5), 2f);
                p.Disk(P(20, 19), 2f);
                return true;
            case IconFunctionality.ExampleRing:
                p.Ring(P(12, 14.5f), 6.5f, 2.2f);
                // The diamond reaches y = 9.5, past the ring's near edge at 14.5 - 6.5 = 8, so the
                // two join without a gap.
                p.Fill(Polygon(P(12, 2.5f), P(15.5f, 6), P(12, 9.5f), P(8.5f, 6)));
                return true;
            case IconFunctionality.EffectBW:
                p.Ring(P(12, 12), 8.5f, W);
                // The second shape is zero at x = 12, the circle's centre, so only half the disk
                // is filled.
                p.Fill(Intersect(Circle(P(12, 12), 8.5f), static q => q.X - 12f));
                return true;
            case IconFunctionality.EffectGrayscale:
                // Centres lie about 6 units apart, less than two radii (11), so all three rings
                // overlap.
                p.Ring(P(9, 9.5f), 5.5f, W);
                p.Ring(P(15, 9.5f), 5.5f, W);
                p.Ring(P(12, 15), 5.5f, W);
                return true;
            default:
                return false;
        }
    }
}
