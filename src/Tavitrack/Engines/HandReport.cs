using System.Numerics;

namespace Tavitrack.Engines;

/// <summary>
/// How every engine reports a hand, written once. Each engine finds its hand in its own way and hands the results here
/// in pixels of the upright image (the image as the user sees it), x to the right and y down. What comes out is what
/// the application maps: x from 0 at the left to 1 at the right, y from 0 at the bottom to 1 at the top, skeleton
/// joints as (1 − x, y, depth) and contour points as (1 − x, 1 − y, depth).
/// </summary>
public static class HandReport
{
    /// <summary>
    /// A box this close to an image edge raises its warning: a tenth of the image. At an easy hand speed (a third of
    /// the image a second) that leaves about 0.3 s, more than a reaction time, while the whole hand is still in view and
    /// tracked; a wider margin would flag a hand at arm's length whenever it left the middle of the image.
    /// </summary>
    public const float EdgeMargin = 0.1f;

    /// <summary>
    /// Where the ring sits along the ring finger's first bone, from its knuckle: halfway to the next joint. The finger
    /// leaves the palm at 0.40 to 0.47 of that bone, so the band lies on the free finger just past the web.
    /// </summary>
    public const float RingFraction = 0.5f;

    /// <summary>Clockwise quarter turns that make a frame upright for a device orientation code.</summary>
    // Matches how the camera background turns the image: 3 (landscape left) is upright, 4 is upside down,
    // 2 turns a quarter counter-clockwise, and portrait and the flat or unknown codes a quarter clockwise.
    public static int QuarterTurns(int orientation) => orientation switch
    {
        3 => 0,
        4 => 2,
        2 => 3,
        _ => 1,
    };

    /// <summary>The upright image's size: a frame turned by an odd number of quarter turns swaps its sides.</summary>
    public static (int Width, int Height) UprightSize(int quarterTurns, int frameWidth, int frameHeight) =>
        (quarterTurns & 1) == 1 ? (frameHeight, frameWidth) : (frameWidth, frameHeight);

    /// <summary>A box, poi, palm, wrist, finger or tip point.</summary>
    public static Vec3 Point(Vector2 p, float width, float height) => new(p.X / width, 1 - (p.Y / height), 0);

    /// <summary>A skeleton joint, with its depth relative to the wrist.</summary>
    public static Vec3 SkeletonJoint(Vector2 p, float depth, float width, float height) =>
        new(1 - (p.X / width), 1 - (p.Y / height), depth);

    /// <summary>A contour point, with its depth.</summary>
    public static Vec3 ContourPoint(Vector2 p, float depth, float width, float height) =>
        new(1 - (p.X / width), p.Y / height, depth);

    /// <summary>The box of the hand's extent, cut to the image: the part of the hand the camera sees.</summary>
    public static void Box(Vector2 min, Vector2 max, float width, float height, ref BoundingBox box)
    {
        float left = Math.Clamp(min.X, 0, width), right = Math.Clamp(max.X, 0, width);
        float top = Math.Clamp(min.Y, 0, height), bottom = Math.Clamp(max.Y, 0, height);
        box.top_left = Point(new Vector2(left, top), width, height);
        box.width = MathF.Max(0, right - left) / width;
        box.height = MathF.Max(0, bottom - top) / height;
    }

    /// <summary>
    /// One warning at most, the upper edge first (the hand enters from below, so the lower edge has none); a box
    /// within <see cref="EdgeMargin"/> of an edge, or over it, counts.
    /// </summary>
    public static Warning EdgeWarning(in BoundingBox box)
    {
        if (box.top_left.y >= 1 - EdgeMargin)
        {
            return Warning.WARNING_APPROACHING_UPPER_EDGE;
        }

        if (box.top_left.x <= EdgeMargin)
        {
            return Warning.WARNING_APPROACHING_LEFT_EDGE;
        }

        if (box.top_left.x + box.width >= 1 - EdgeMargin)
        {
            return Warning.WARNING_APPROACHING_RIGHT_EDGE;
        }

        return Warning.NO_WARNING;
    }

    /// <summary>
    /// Two points <paramref name="halfWidth"/> either side of <paramref name="centre"/>, across the hand's axis
    /// (wrist towards the fingers). Left is left of that axis as the user sees it, so the two never swap as the
    /// hand turns.
    /// </summary>
    public static void Across(Vector2 centre, Vector2 axis, float halfWidth, float width, float height, out Vec3 left, out Vec3 right)
    {
        var side = LeftOf(axis) * halfWidth;
        left = Point(centre + side, width, height);
        right = Point(centre - side, width, height);
    }

    /// <summary>The wrist's two sides, across the hand's axis at the wrist.</summary>
    public static void Wrist(Vector2 wrist, Vector2 axis, float halfWidth, float width, float height, ref WristInfo info) =>
        Across(wrist, axis, halfWidth, width, height, out info.left_point, out info.right_point);

    /// <summary>Where a ring sits on the ring finger's first bone, from its knuckle to its next joint.</summary>
    public static Vector2 RingPoint(Vector2 knuckle, Vector2 nextJoint) => Vector2.Lerp(knuckle, nextJoint, RingFraction);

    /// <summary>
    /// The four finger points around the ring point: left and right across the finger, up (towards the tip) and down
    /// along it, each <paramref name="halfWidth"/> away. A bone seen end on (shorter than half that) follows the
    /// hand's axis instead.
    /// </summary>
    public static void Finger(Vector2 knuckle, Vector2 nextJoint, Vector2 handAxis, float halfWidth, float width, float height, ref FingerInfo info)
    {
        var centre = RingPoint(knuckle, nextJoint);
        var along = nextJoint - knuckle;
        if (along.LengthSquared() < halfWidth * halfWidth * 0.25f)
        {
            along = handAxis;
        }

        Across(centre, along, halfWidth, width, height, out info.left_point, out info.right_point);
        var up = Unit(along) * halfWidth;
        info.up_point = Point(centre + up, width, height);
        info.down_point = Point(centre - up, width, height);
    }

    // y runs down, so the left of a direction (x, y) as the user sees it is (y, −x).
    private static Vector2 LeftOf(Vector2 axis)
    {
        var u = Unit(axis);
        return new Vector2(u.Y, -u.X);
    }

    // A hand with no axis (every joint on one pixel) points up.
    private static Vector2 Unit(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : new Vector2(0, -1);
    }
}
