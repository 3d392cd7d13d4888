/*
 * Paints the onboarding icons on demand. Reading a property runs its Lazy factory once and later
 * reads return the same Sprite. Ring and Check work out alpha for each pixel from a distance, over
 * constant white, while Hand has a HandIllustration draw a pose and wraps its texture.
 */
using System.Numerics;
using Engine.Ui;

namespace TaviTrack.HowToUse;

/// <summary>Icons of the onboarding canvases, drawn in code in white so an image's colour tints them.</summary>
public static class OnboardingSprites
{
    private static readonly Lazy<Sprite> s_ring = new(() => Ring(128, 0.12f));
    private static readonly Lazy<Sprite> s_check = new(() => Check(96));
    private static readonly Lazy<Sprite> s_thumbsUp = new(() => Hand(new IllustrationPose(0f, 1f, 0f, ThumbUp: true), 128, false));
    private static readonly Lazy<Sprite> s_outline = new(() => Hand(default, 256, true));
    private static readonly Lazy<Sprite> s_logo = new(() => Hand(default, 96, false));

    /// <summary>A white ring whose width is the given share of its diameter.</summary>
    public static Sprite HighlightRing => s_ring.Value;

    public static Sprite CheckMark => s_check.Value;

    public static Sprite ThumbsUp => s_thumbsUp.Value;

    public static Sprite HandOutline => s_outline.Value;

    public static Sprite LogoHand => s_logo.Value;

    private static Sprite Ring(int size, float width)
    {
        var r = size / 2f;
        // The width is a share of the diameter, hence the factor 2 on the radius: size 128 and
        // width 0.12 give r 64 and inner 48.64, a band of 15.36 pixels.
        var inner = r * (1f - (2f * width));
        return Sprite.Draw(size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            // The first factor fades the last pixel inside the outer edge, the second the first
            // pixel beyond the inner one; their product is zero off the band.
            var a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
            return new Rgba32(255, 255, 255, (byte)(a * 255f));
        }, "HighlightRing");
    }

    private static Sprite Check(int size)
    {
        var s = (float)size;
        Vector2 a = new(0.2f * s, 0.52f * s), b = new(0.42f * s, 0.74f * s), c = new(0.8f * s, 0.28f * s);
        var half = 0.075f * s;
        return Sprite.Draw(size, size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            // The 0.5 centres a one-pixel fade on the stroke's edge: at size 96 half is 7.2, so
            // alpha is full up to 6.7 and gone at 7.7.
            return new Rgba32(255, 255, 255, (byte)(Math.Clamp(half - d + 0.5f, 0f, 1f) * 255f));
        }, "CheckMark");
    }

    private static Sprite Hand(IllustrationPose pose, int size, bool outline)
    {
        var hand = new HandIllustration(size, outline);
        hand.Draw(pose);
        return Sprite.FromTexture(hand.Texture, outline ? "HandOutline" : "Hand");
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping holds the nearest point between the ends, which rounds the stroke's tips. The
        // ends must differ, or this divides by zero.
        var h = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(p, a + (ab * h));
    }
}
