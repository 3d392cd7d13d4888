/*
 * Compares the engine's positions with the pixels painted for the same pose, so that painter and
 * engine cannot drift apart. Each test takes one step with the fixture, then turns reported
 * coordinates, fractions of the image, into pixels and looks for skin there. The axes differ by
 * field: skeleton joints and contour points are mirrored in x, the box, palm and finger tips are
 * not, and the contour's y runs down while the others' runs up.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

/// <summary>What the engine reports must sit on the hand the painter drew for the same pose.</summary>
public class SimulatedEngineFrameTests
{
    /// <summary>
    /// The poses run at one landscape size; a portrait and a smaller case are added to catch width
    /// and height being swapped or a size being fixed.
    /// </summary>
    public static TheoryData<string, int, int> Poses()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var pose in new[] { "open", "closed", "pointer", "pinch", "hold", "back", "left turned", "near", "far", "upside down" })
        {
            data.Add(pose, 640, 480);
        }

        data.Add("open", 480, 640);
        data.Add("left turned", 320, 240);
        return data;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Bounding_box_tightly_encloses_every_hand_pixel(string pose, int width, int height)
    {
        var f = new SimulatedFixture(width, height);
        var box = f.Step(SimulatedFixture.Pose(pose)).tracking_info.bounding_box;

        // The starting values lie beyond any pixel, so the first hand pixel replaces all four. If
        // maxC is still -1 afterwards, no hand was found.
        int minC = int.MaxValue, maxC = -1, minR = int.MaxValue, maxR = -1;
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                if (!f.HandAt(c, r))
                {
                    continue;
                }

                (minC, maxC, minR, maxR) = (Math.Min(minC, c), Math.Max(maxC, c), Math.Min(minR, r), Math.Max(maxR, r));
            }
        }

        Assert.True(maxC >= 0, "nothing was drawn");
        // Rows count down but box y counts up, and the height is subtracted from the top: a top of
        // 0.75 in 480 rows is row 120.
        float left = box.top_left.x * width, right = (box.top_left.x + box.width) * width;
        float top = (1 - box.top_left.y) * height, bottom = (1 - (box.top_left.y - box.height)) * height;
        // Pixel centres: a pixel is drawn when its centre is on the hand.
        Assert.InRange(minC + 0.5f, left, left + 3);
        // The box must contain the outermost pixel centres and lie no more than 3 pixels beyond
        // them, so one that is too loose fails too.
        Assert.InRange(maxC + 0.5f, right - 3, right);
        Assert.InRange(minR + 0.5f, top, top + 3);
        Assert.InRange(maxR + 0.5f, bottom - 3, bottom);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Skeleton_joints_tips_and_palm_fall_on_hand_pixels(string pose, int width, int height)
    {
        var f = new SimulatedFixture(width, height);
        ref var t = ref f.Step(SimulatedFixture.Pose(pose)).tracking_info;

        Assert.Equal(SimulatedEngine.Confidence, t.skeleton.confidence);
        for (int i = 0; i < 21; i++)
        {
            var j = t.skeleton.joints[i];
            // The joint's x is mirrored back first. A radius of 0 demands skin at that very pixel.
            Assert.True(f.HandNear(1 - j.x, j.y, 0), $"joint {i} at ({1 - j.x}, {j.y}) is not on the hand");
        }

        for (int i = 0; i < 5; i++)
        {
            Assert.True(f.HandNear(t.finger_tips[i].x, t.finger_tips[i].y, 0), $"tip {i}");
        }

        Assert.True(f.HandNear(t.palm_center.x, t.palm_center.y, 0), "palm centre");
        Assert.True(f.HandNear(t.poi.x, t.poi.y, 0), "poi");
        // Joint 8 and tip 1 are the same point, mirrored in one field and not in the other: 0.3
        // there is 0.7 here.
        Assert.Equal(t.skeleton.joints[8].x, 1 - t.finger_tips[1].x, 5);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Contour_runs_along_the_edge_of_the_hand(string pose, int width, int height)
    {
        var f = new SimulatedFixture(width, height);
        ref var t = ref f.Step(SimulatedFixture.Pose(pose)).tracking_info;

        Assert.Equal(200, t.amount_of_contour_points);
        float minX = 1, maxX = 0;
        for (int i = 0; i < 200; i++)
        {
            var p = t.contour_points[i];
            // Pixel expects y up, so the contour's downward y is flipped along with its mirrored
            // x.
            var (c, r) = f.Pixel(1 - p.x, 1 - p.y);
            Assert.True(f.HandAt(c, r), $"contour point {i} is off the hand");
            // An edge pixel has a non-hand pixel beside, above or below it. HandAt is false
            // outside the image, so a hand cut off by the border has its edge there.
            bool edge = !f.HandAt(c - 1, r) || !f.HandAt(c + 1, r) || !f.HandAt(c, r - 1) || !f.HandAt(c, r + 1);
            Assert.True(edge, $"contour point {i} is inside the hand");
            (minX, maxX) = (MathF.Min(minX, 1 - p.x), MathF.Max(maxX, 1 - p.x));
        }

        // It goes all the way round, not along one finger.
        var box = t.bounding_box;
        Assert.True(maxX - minX > box.width * 0.8f, $"contour spans {maxX - minX} of a box {box.width} wide");
    }

    [Theory]
    [InlineData("open")]
    [InlineData("back")]
    [InlineData("left turned")]
    public void Wrist_and_ring_finger_points_lie_across_their_edges(string pose)
    {
        var f = new SimulatedFixture();
        ref var t = ref f.Step(SimulatedFixture.Pose(pose)).tracking_info;
        var w = t.wristInfo;
        var fi = t.fingerInfo;

        foreach (var p in new[] { w.left_point, w.right_point, fi.left_point, fi.right_point, fi.up_point, fi.down_point })
        {
            // These points lie on the outline, where rounding may land just outside the skin,
            // hence the 2 pixels of play.
            Assert.True(f.HandNear(p.x, p.y, 2), $"{p} is not at the hand");
        }

        // Finger width is the ring finger's diameter; left is left of the finger as it points away from the wrist.
        float fingerWidth = MathF.Sqrt(MathF.Pow((fi.left_point.x - fi.right_point.x) * f.Width, 2) + MathF.Pow((fi.left_point.y - fi.right_point.y) * f.Height, 2));
        float handLength = HandGeometryLength(f, t);
        // The width is checked relative to the hand, so it holds at any distance: a hand 200
        // pixels long needs a finger 14 to 24 pixels wide.
        Assert.InRange(fingerWidth / handLength, 0.07f, 0.12f);
        var ring = t.skeleton.joints[14];
        var knuckle = t.skeleton.joints[13];
        // The finger's direction from joint 13 to 14, with the mirrored x undone.
        float ax = (1 - ring.x) - (1 - knuckle.x), ay = ring.y - knuckle.y;
        float lx = fi.left_point.x - fi.right_point.x, ly = fi.left_point.y - fi.right_point.y;
        // With y up, a positive cross product means left: a finger pointing up (0, 1) with a left
        // offset of (-1, 0) gives 0 * 0 - 1 * -1 = 1. Unequal image sides scale the product but
        // keep its sign.
        Assert.True((ax * ly) - (ay * lx) > 0, "left_point is on the right of the finger");
    }

    /// <summary>
    /// Gives the hand's length in pixels, taking the span from joint 0 to joint 9 as 0.49 of it: 98
    /// pixels mean 200. Both axes are scaled to pixels before measuring, because equal fractions of
    /// width and height are different distances. The mirrored x needs no undoing, as only squared
    /// differences are used.
    /// </summary>
    private static float HandGeometryLength(SimulatedFixture f, in TrackingInfo t)
    {
        var wrist = t.skeleton.joints[0];
        var mcp = t.skeleton.joints[9];
        float dx = (wrist.x - mcp.x) * f.Width, dy = (wrist.y - mcp.y) * f.Height;
        return MathF.Sqrt((dx * dx) + (dy * dy)) / 0.49f;
    }
}
