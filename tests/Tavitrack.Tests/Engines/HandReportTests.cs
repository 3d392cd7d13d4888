/*
 * Pins down how HandReport turns pixels of the upright image (y down) into the 0 to 1 coordinates,
 * boxes and edge warnings an application receives. The first tests feed it hand-computed numbers.
 * The last one runs a simulated hand through SimulatedEngine, turns the reported joints back into
 * pixel landmarks, gives those to VisionEngine.SetHandFields and compares the two reports. A
 * change of convention in one engine alone therefore shows up as a difference between them.
 */
using System.Numerics;
using Tavitrack.Engines;
using Tavitrack.Simulated;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Engines;

public class HandReportTests
{
    /// <summary>
    /// The upright image for the tests that call HandReport directly. The expected fractions below
    /// are worked out from these numbers, so changing either breaks them.
    /// </summary>
    private const float W = 640, H = 480;

    // Box edges as the user sees them, left, top, right, bottom, from 0 to 1 with y up.
    private static BoundingBox Box(float left, float top, float right, float bottom) =>
        new() { top_left = new Vec3(left, top, 0), width = right - left, height = top - bottom };

    [Theory]
    [InlineData(0.3f, 0.7f, 0.7f, 0.2f, Warning.NO_WARNING)]
    // A tenth of the image from an edge is near enough, a little more is not.
    [InlineData(0.3f, 0.9f, 0.7f, 0.2f, Warning.WARNING_APPROACHING_UPPER_EDGE)]
    [InlineData(0.3f, 0.89f, 0.7f, 0.2f, Warning.NO_WARNING)]
    [InlineData(0.1f, 0.7f, 0.5f, 0.2f, Warning.WARNING_APPROACHING_LEFT_EDGE)]
    [InlineData(0.11f, 0.7f, 0.5f, 0.2f, Warning.NO_WARNING)]
    [InlineData(0.5f, 0.7f, 0.9f, 0.2f, Warning.WARNING_APPROACHING_RIGHT_EDGE)]
    [InlineData(0.5f, 0.7f, 0.89f, 0.2f, Warning.NO_WARNING)]
    // Early: the box is still 6 % inside the image.
    [InlineData(0.06f, 0.7f, 0.4f, 0.2f, Warning.WARNING_APPROACHING_LEFT_EDGE)]
    // Over the edge, one warning, the upper edge first, then the left.
    [InlineData(0f, 1f, 1f, 0.2f, Warning.WARNING_APPROACHING_UPPER_EDGE)]
    [InlineData(0f, 0.7f, 1f, 0.2f, Warning.WARNING_APPROACHING_LEFT_EDGE)]
    // The hand enters from below: the lower edge has no warning.
    [InlineData(0.3f, 0.5f, 0.7f, 0f, Warning.NO_WARNING)]
    public void A_box_near_an_edge_warns_of_that_edge(float left, float top, float right, float bottom, Warning warning) =>
        Assert.Equal(warning, HandReport.EdgeWarning(Box(left, top, right, bottom)));

    /// <summary>
    /// The same pixel, (160, 120), lies a quarter in from the left and from the top, which tells
    /// the conventions apart. A point flips y only: (0.25, 1 - 0.25). A skeleton joint mirrors x as
    /// well: (0.75, 0.75). A contour point mirrors x but keeps y running down: (0.75, 0.25).
    /// </summary>
    public static TheoryData<string, Vector2, Vec3> Conventions => new()
    {
        // Upright-image pixels (y down) in, what the application maps out.
        { "point", new(160, 120), new(0.25f, 0.75f, 0) },
        { "point", new(640, 480), new(1, 0, 0) },
        { "skeleton joint", new(160, 120), new(0.75f, 0.75f, 0.5f) },
        { "contour point", new(160, 120), new(0.75f, 0.25f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Each_kind_of_point_is_reported_in_the_convention_the_application_maps(string kind, Vector2 p, Vec3 expected)
    {
        // The depth of 0.5 must come back unchanged as z for joints and contour points; a plain
        // point takes no depth and reports 0.
        var actual = kind switch
        {
            "point" => HandReport.Point(p, W, H),
            "skeleton joint" => HandReport.SkeletonJoint(p, 0.5f, W, H),
            _ => HandReport.ContourPoint(p, 0.5f, W, H),
        };

        AssertClose(expected, actual);
    }

    /// <summary>
    /// Expected values are the corners cut to the image, then divided by its size, with y flipped.
    /// In the second row (-100, -50) becomes (0, 0), so the corner is (0, 1) and the size 480/640
    /// by 360/480, both 0.75. The last row lies wholly to the right: both x values are cut to 640,
    /// leaving x = 1 and a width of 0, while the height stays 100/480.
    /// </summary>
    [Theory]
    [InlineData(160, 120, 480, 360, 0.25f, 0.75f, 0.5f, 0.5f)]
    // Cut to the image: the part of the hand the camera sees.
    [InlineData(-100, -50, 480, 360, 0f, 1f, 0.75f, 0.75f)]
    [InlineData(320, 240, 700, 500, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(700, 100, 800, 200, 1f, 0.79166f, 0f, 0.20833f)]
    public void The_box_is_its_top_left_corner_and_size_inside_the_image(float minX, float minY, float maxX, float maxY, float x, float y, float width, float height)
    {
        var box = default(BoundingBox);
        HandReport.Box(new Vector2(minX, minY), new Vector2(maxX, maxY), W, H, ref box);

        AssertClose(new Vec3(x, y, 0), box.top_left);
        Assert.Equal(width, box.width, 1e-5f);
        Assert.Equal(height, box.height, 1e-5f);
    }

    /// <summary>
    /// Orientations 3, 4 and 2 give 0, 2 and 3 quarter turns; the other values tried, 0, 5 and 6
    /// among them, give the same single turn as 1. An odd number of turns swaps the sides, so 640
    /// by 480 becomes 480 by 640.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 640, 480)]
    [InlineData(4, 2, 640, 480)]
    [InlineData(2, 3, 480, 640)]
    [InlineData(1, 1, 480, 640)]
    [InlineData(0, 1, 480, 640)]
    [InlineData(5, 1, 480, 640)]
    [InlineData(6, 1, 480, 640)]
    public void The_device_orientation_gives_the_turn_and_size_of_the_upright_image(int orientation, int turns, int width, int height)
    {
        Assert.Equal(turns, HandReport.QuarterTurns(orientation));
        Assert.Equal((width, height), HandReport.UprightSize(turns, 640, 480));
    }

    public static TheoryData<string, float> Turns => new()
    {
        { "fingers up", 0 },
        { "fingers left", MathF.PI / 2 },
        { "fingers down", MathF.PI },
        { "fingers right", -MathF.PI / 2 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Ring_and_wrist_points_stay_on_their_side_of_the_hand_as_it_turns(string name, float angle)
    {
        // A hand whose wrist is at (320, 400), its axis turned counter-clockwise as the user sees it.
        var up = new Vector2(-MathF.Sin(angle), -MathF.Cos(angle));
        // A quarter turn from up, in pixels with y down. For an upright hand up is (0, -1) and
        // this is (-1, 0), towards the image's left; it then turns along with the hand.
        var leftOfHand = new Vector2(up.Y, -up.X);
        var wrist = new Vector2(320, 400);
        var knuckle = wrist + (up * 100);
        // The next joint is 40 pixels on, so the ring point expected below, halfway between the
        // two, is 20 pixels from the knuckle.
        var next = knuckle + (up * 40);

        var finger = default(FingerInfo);
        // 8 is the distance from the ring point to each of the four finger points, and 30 below is
        // the distance from the wrist to each side point.
        HandReport.Finger(knuckle, next, up * 100, 8, W, H, ref finger);
        var wristInfo = default(WristInfo);
        HandReport.Wrist(wrist, up * 100, 30, W, H, ref wristInfo);

        var ring = knuckle + (up * 20);
        AssertClose(HandReport.Point(ring, W, H), HandReport.Point(HandReport.RingPoint(knuckle, next), W, H));
        AssertClose(HandReport.Point(ring + (leftOfHand * 8), W, H), finger.left_point);
        AssertClose(HandReport.Point(ring - (leftOfHand * 8), W, H), finger.right_point);
        AssertClose(HandReport.Point(ring + (up * 8), W, H), finger.up_point);
        AssertClose(HandReport.Point(ring - (up * 8), W, H), finger.down_point);
        AssertClose(HandReport.Point(wrist + (leftOfHand * 30), W, H), wristInfo.left_point);
        AssertClose(HandReport.Point(wrist - (leftOfHand * 30), W, H), wristInfo.right_point);
        // The checks above build their expectation from leftOfHand, so this one ties it to the
        // screen: on an upright hand the left points have the smaller x.
        if (name == "fingers up")
        {
            Assert.True(finger.left_point.x < finger.right_point.x && wristInfo.left_point.x < wristInfo.right_point.x);
        }
    }

    [Fact]
    public void A_finger_seen_end_on_takes_the_hands_axis()
    {
        var finger = default(FingerInfo);
        // The two joints are only one pixel apart, and sideways, so their direction says nothing
        // useful. Followed anyway, it would put the left point at (320.5, 292), where the up point
        // belongs. With the hand's axis (0, -100) the ring centre (320.5, 300) gets its left point
        // 8 pixels to the left and its up point 8 pixels above.
        HandReport.Finger(new Vector2(320, 300), new Vector2(321, 300), new Vector2(0, -100), 8, W, H, ref finger);

        AssertClose(HandReport.Point(new Vector2(312.5f, 300), W, H), finger.left_point);
        AssertClose(HandReport.Point(new Vector2(320.5f, 292), W, H), finger.up_point);
    }

    /// <summary>
    /// Pose name, device orientation and the warning both engines must give. The names are looked
    /// up in Pose.
    /// </summary>
    public static TheoryData<string, int, Warning> Hands => new()
    {
        { "open", 3, Warning.NO_WARNING },
        { "near the left edge", 3, Warning.WARNING_APPROACHING_LEFT_EDGE },
        { "near the right edge", 3, Warning.WARNING_APPROACHING_RIGHT_EDGE },
        { "near the top", 3, Warning.WARNING_APPROACHING_UPPER_EDGE },
        { "turned, tilted, left", 3, Warning.NO_WARNING },
        { "upside down", 3, Warning.NO_WARNING },
        { "pointing", 3, Warning.NO_WARNING },
        { "open", 1, Warning.NO_WARNING },
        // Turned a quarter, the frame's left edge is the image's top.
        { "near the left edge", 1, Warning.WARNING_APPROACHING_UPPER_EDGE },
        { "open", 4, Warning.NO_WARNING },
    };

    /// <summary>
    /// "open" has no arm of its own: it takes the default pose, as would any name not listed here.
    /// </summary>
    private static HandPose Pose(string name) => name switch
    {
        "near the left edge" => HandPose.Default with { X = 0.12f },
        "near the right edge" => HandPose.Default with { X = 0.88f },
        "near the top" => HandPose.Default with { Y = 0.55f },
        "turned, tilted, left" => HandPose.Default with { IsRight = false, Rotation = 0.6f, Tilt = 0.7f, X = 0.45f },
        "upside down" => HandPose.Default with { Rotation = MathF.PI, Y = 0.8f },
        "pointing" => HandPose.Default.WithGesture(TaviGestureContinuous.POINTER_GESTURE),
        _ => HandPose.Default,
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Both_engines_report_the_same_ring_point_box_and_edge_warning_for_the_same_hand(string name, int orientation, Warning warning)
    {
        const int frameWidth = 640, frameHeight = 480;
        var features = new Features { skeleton_3d = 1, wrist_info = 1, finger_info = 1 };
        var session = Session.CreateDefault(orientation: orientation);
        session.smoothing_controller = 0;
        session.enabled_features = features;
        using var simulated = new SimulatedEngine(new SimulatedHand { Pose = Pose(name) });
        var fromPose = HandInfo.CreateInitial();
        simulated.ProcessFrame(new Rgba32[frameWidth * frameHeight], frameWidth, frameHeight, ref session, ref fromPose);
        // Without a hand there would be no joints to hand over, and the comparison below would
        // mean nothing.
        Assert.NotEqual((int)TaviClass.NO_HAND, fromPose.gesture_info.tavi_class);

        // The simulated hand's joints, as landmarks in pixels of the upright image, given to the vision engine.
        var (w, h) = HandReport.UprightSize(HandReport.QuarterTurns(orientation), frameWidth, frameHeight);
        var joints = fromPose.tracking_info.skeleton.joints.AsReadOnlySpan();
        var landmarks = new Vector3[21];
        for (var i = 0; i < landmarks.Length; i++)
        {
            // Undoes the skeleton joint convention: x is mirrored back, y flipped back, and depth
            // scaled by the width. In a 640 by 480 image a joint at (0.75, 0.75, 0.5) becomes the
            // pixel (160, 120) with a depth of 320.
            landmarks[i] = new Vector3((1 - joints[i].x) * w, (1 - joints[i].y) * h, joints[i].z * w);
        }

        var fromLandmarks = HandInfo.CreateInitial();
        // Handedness is taken from the simulated answer, so both reports describe the same hand.
        VisionEngine.SetHandFields(ref fromLandmarks, landmarks, w, h, 0.95f, fromPose.gesture_info.is_right != 0, features);

        ref readonly var s = ref fromPose.tracking_info;
        ref readonly var v = ref fromLandmarks.tracking_info;
        // Midpoints compare where the ring and the wrist lie without requiring both engines to
        // find the same thickness.
        AssertClose(Mid(s.fingerInfo.left_point, s.fingerInfo.right_point), Mid(v.fingerInfo.left_point, v.fingerInfo.right_point), 1e-4f);
        AssertClose(Mid(s.fingerInfo.up_point, s.fingerInfo.down_point), Mid(v.fingerInfo.up_point, v.fingerInfo.down_point), 1e-4f);
        AssertClose(Mid(s.wristInfo.left_point, s.wristInfo.right_point), Mid(v.wristInfo.left_point, v.wristInfo.right_point), 1e-4f);
        // A midpoint stays the same when its two ends are swapped, so the side is checked apart:
        // the product is positive only when both cross products have the same sign.
        Assert.True(Cross(s.fingerInfo) * Cross(v.fingerInfo) > 0, "the finger's left and right points are swapped");
        Assert.True(Cross(s.wristInfo.left_point, s.wristInfo.right_point, s.fingerInfo) * Cross(v.wristInfo.left_point, v.wristInfo.right_point, v.fingerInfo) > 0, "the wrist's left and right points are swapped");

        // The simulated hand knows its skin; the vision engine reaches a little past the joints for it.
        var (sb, vb) = (s.bounding_box, v.bounding_box);
        // Compares the four edges rather than corner and size, so each may differ by at most
        // 0.015, about 10 pixels of a 640-pixel side. With y up, the bottom edge is the top minus
        // the height.
        Assert.Equal(sb.top_left.x, vb.top_left.x, 0.015f);
        Assert.Equal(sb.top_left.y, vb.top_left.y, 0.015f);
        Assert.Equal(sb.top_left.x + sb.width, vb.top_left.x + vb.width, 0.015f);
        Assert.Equal(sb.top_left.y - sb.height, vb.top_left.y - vb.height, 0.015f);
        Assert.Equal((int)warning, fromPose.warning);
        Assert.Equal((int)warning, fromLandmarks.warning);
    }

    private static Vec3 Mid(Vec3 a, Vec3 b) => new((a.x + b.x) / 2, (a.y + b.y) / 2, (a.z + b.z) / 2);

    // Positive when left → right turns clockwise from up → down, as the user sees it.
    private static float Cross(in FingerInfo f) => Cross(f.left_point, f.right_point, f);

    /// <summary>
    /// The finger's axis, from its down point to its up point, serves the wrist too. With left to
    /// right (0.2, 0) and down to up (0, 0.2) the result is 0.04; swapping left and right makes it
    /// -0.04. It is 0 when either pair coincides, which fails the callers' check for more than 0.
    /// </summary>
    private static float Cross(Vec3 left, Vec3 right, in FingerInfo f)
    {
        float ax = right.x - left.x, ay = right.y - left.y;
        float bx = f.up_point.x - f.down_point.x, by = f.up_point.y - f.down_point.y;
        return (ax * by) - (ay * bx);
    }

    /// <summary>
    /// The tolerance holds for each coordinate by itself, the limit included. A NaN fails, since it
    /// compares false.
    /// </summary>
    private static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-5f)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance && MathF.Abs(expected.z - actual.z) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
