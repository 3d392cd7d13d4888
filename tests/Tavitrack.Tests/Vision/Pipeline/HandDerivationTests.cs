using System.Numerics;
using Tavitrack.Vision.Gestures;
using Tavitrack.Vision.Pipeline;

using static Tavitrack.Tests.Vision.SyntheticHands;

namespace Tavitrack.Tests.Vision.Pipeline;

public class HandDerivationTests
{
    private const int W = 640, H = 480;

    private static Features All => new() { skeleton_3d = 1, gestures = 1, wrist_info = 1, finger_info = 1, contour = 1 };

    private static HandInfo Derive(Vector3[] lm, bool isRight = true, int w = W, int h = H)
    {
        var hand = HandInfo.CreateInitial();
        VisionEngine.SetHandFields(ref hand, lm, w, h, 0.97f, isRight, All);
        return hand;
    }

    [Theory]
    [InlineData("Open", "Open", 0)]
    [InlineData("Fist", "Fist", 4)]
    [InlineData("Pointing", "Pointing", 3)]
    [InlineData("Pinch", "Pinch", 1)]
    [InlineData("ClosedPinch", "Pinch", 4)]
    [InlineData("V", "Other", 2)]
    [InlineData("Relaxed", "Other", 0)]
    public void PoseAndStateOfKnownHandsOnEitherSideAndHand(string shapeName, string poseName, int folded)
    {
        var pose = Enum.Parse<PoseReading>(poseName);
        var right = RightPalm(Enum.Parse<Shape>(shapeName));
        foreach (var lm in new[] { right, Mirror(right), Transform(right, 0.5f, new Vector2(40, -30), 0.6f) })
        {
            Assert.Equal(pose, HandPoseReader.Read(lm, wasPinching: false));
            Assert.Equal(folded, HandPoseReader.CurledCount(lm));
        }
    }

    [Theory]
    // Letters of the spelling video and the photographs, as MediaPipe's own landmarks show them.
    [InlineData("video 30", "Pointing")] // the index held sideways, the middle finger folded at its knuckle
    [InlineData("video 145", "Pointing")] // the index up, the others round onto the thumb
    [InlineData("video 89", "Other")] // a V
    [InlineData("video 170", "Other")] // index and middle up, apart
    [InlineData("video 70", "Other")] // the little finger up
    [InlineData("video 100", "Fist")]
    [InlineData("video 230", "Fist")] // the fingertips down on the thumb
    [InlineData("video 280", "Fist")]
    [InlineData("pointing.jpg", "Pointing")]
    [InlineData("index_half_curled.jpg", "Other")]
    [InlineData("fist.jpg", "Fist")]
    [InlineData("two_open_hands_back.jpg", "Open")]
    public void PosesOfRealHandsFromTheirJointAngles(string source, string poseName)
    {
        using var doc = RealHands.Reference();
        var parts = source.Split(' ');
        var (hands, w, h) = parts[0] == "video"
            ? (doc.RootElement.GetProperty("video").GetProperty("frames")[int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)].GetProperty("hands"), 620, 1080)
            : (doc.RootElement.GetProperty("images").GetProperty(source), source == "two_open_hands_back.jpg" ? 720 : 480, source == "two_open_hands_back.jpg" ? 382 : 640);
        foreach (var hand in RealHands.Hands(hands))
        {
            // MediaPipe's depth is in about the image width's scale, like x.
            var lm = hand.Landmarks.Select(p => new Vector3(p[0] * w, p[1] * h, p[2] * w)).ToArray();
            Assert.Equal(Enum.Parse<PoseReading>(poseName), HandPoseReader.Read(lm, wasPinching: false));
        }
    }

    [Fact]
    public void PinchHoldsUntilTheTipsPartClearly()
    {
        var open = RightPalm(Shape.Open);
        var halfway = open.ToArray();
        // Thumb tip a quarter of a palm from the index tip: between closing and opening.
        halfway[4] = open[8] + new Vector3(0, 26, 0);
        Assert.Equal(PoseReading.Open, HandPoseReader.Read(halfway, wasPinching: false));
        Assert.Equal(PoseReading.Pinch, HandPoseReader.Read(halfway, wasPinching: true));
        Assert.Equal(PoseReading.Open, HandPoseReader.Read(open, wasPinching: true));
    }

    [Theory]
    // The landmarks of a right palm are those of a left back, and the other way round.
    [InlineData(false, true, HandSide.Palmside)]
    [InlineData(true, true, HandSide.Backside)]
    [InlineData(true, false, HandSide.Palmside)]
    [InlineData(false, false, HandSide.Backside)]
    public void HandSideFollowsThePalmNormalAndTheHandedness(bool mirrored, bool isRight, HandSide side)
    {
        var lm = RightPalm(Shape.Open);
        if (mirrored)
        {
            lm = Mirror(lm);
        }

        var hand = Derive(lm, isRight);
        Assert.Equal((int)side, hand.gesture_info.hand_side);
        Assert.Equal(isRight ? 1 : 0, hand.gesture_info.is_right);
        // Turning the hand upside down does not turn it over.
        Assert.Equal(side, HandGeometry.SideOf(Transform(lm, 1, Vector2.Zero, MathF.PI), isRight));
    }

    [Fact]
    public void PointsAreReportedInTheirCoordinatesOfTheDisplayedImage()
    {
        var lm = RightPalm(Shape.Open);
        var hand = Derive(lm);
        var t = hand.tracking_info;
        Vec3 At(Vector3 p) => new(p.X / W, 1 - p.Y / H, 0);

        Assert.Equal(At(lm[8]), t.poi);
        Assert.Equal(new Vec3[] { At(lm[4]), At(lm[8]), At(lm[12]), At(lm[16]), At(lm[20]) }, t.finger_tips.AsReadOnlySpan().ToArray());
        Assert.Equal(0.97f, t.skeleton.confidence);
        // Skeleton joints as (1 − x, y up, depth relative to the wrist).
        Assert.Equal(1 - lm[12].X / W, t.skeleton.joints[12].x, 1e-6f);
        Assert.Equal(1 - lm[12].Y / H, t.skeleton.joints[12].y, 1e-6f);
        Assert.Equal(-12f / W, t.skeleton.joints[12].z, 1e-6f);
        Assert.Equal(0f, t.skeleton.joints[0].z);

        // Box around all joints with a margin; the bottom edge is top_left.y − height.
        var b = t.bounding_box;
        Assert.InRange(b.top_left.x, 240f / W, 255f / W);
        Assert.InRange(b.top_left.y, 1 - 200f / H, 1 - 185f / H);
        Assert.InRange(b.top_left.x + b.width, 385f / W, 400f / W);
        Assert.InRange(b.top_left.y - b.height, 1 - 415f / H, 1 - 400f / H);

        // Palm centre between the wrist and the finger bases.
        Assert.InRange(t.palm_center.x, 290f / W, 310f / W);
        Assert.InRange(t.palm_center.y, 1 - 330f / H, 1 - 310f / H);

        // Wrist points across the wrist, left one on the left.
        Assert.True(t.wristInfo.left_point.x < lm[0].X / W && t.wristInfo.right_point.x > lm[0].X / W);
        Assert.Equal(1 - 400f / H, t.wristInfo.left_point.y, 0.01f);
        Assert.Equal(1 - 400f / H, t.wristInfo.right_point.y, 0.01f);

        // Finger points around the ring finger's first segment: sides across it, up and down along it.
        var f = t.fingerInfo;
        Assert.True(f.left_point.x < 280f / W && f.right_point.x > 280f / W);
        Assert.Equal(280f / W, f.up_point.x, 1e-3f);
        Assert.True(f.up_point.y > f.down_point.y);
        Assert.InRange(f.down_point.y, 1 - 300f / H, 1 - 255f / H);
        Assert.InRange(f.up_point.y, 1 - 300f / H, 1 - 255f / H);

        Assert.Equal(0f, t.rotation, 0.11f);
        Assert.Equal((int)Warning.NO_WARNING, hand.warning);
    }

    [Fact]
    public void ContourRunsAroundTheHandsOutline()
    {
        var lm = RightPalm(Shape.Open);
        var hand = Derive(lm);
        var c = hand.tracking_info.contour_points.AsReadOnlySpan().ToArray();
        Assert.Equal(200, hand.tracking_info.amount_of_contour_points);
        // Back to pixels from (1 − x, 1 − y up) = (1 − x, y down).
        var px = c.Select(p => new Vector2((1 - p.x) * W, p.y * H)).ToArray();
        // The outline reaches just beyond every fingertip and stays near the hand.
        foreach (var tip in new[] { 4, 8, 12, 16, 20 })
        {
            var nearest = px.Min(p => Vector2.Distance(p, new Vector2(lm[tip].X, lm[tip].Y)));
            Assert.True(nearest < 20, $"tip {tip}: nearest contour point {nearest:F1} px away");
        }
        Assert.All(px, p => Assert.InRange(p.X, 230, 410));
        Assert.All(px, p => Assert.InRange(p.Y, 180, 420));
        // Between the spread index and middle fingers the outline dips to the palm.
        Assert.Contains(px, p => p.X > 321 && p.X < 329 && p.Y > 285 && p.Y < 305);
        // Evenly spaced, and counter-clockwise as the user sees it (y up), enclosing the hand once.
        var steps = px.Select((p, i) => Vector2.Distance(p, px[(i + 1) % px.Length])).ToArray();
        Assert.True(steps.Max() < 3 * steps.Average(), $"largest step {steps.Max():F1} px, mean {steps.Average():F1} px");
        var area = 0f;
        for (var i = 0; i < px.Length; i++)
        {
            var (a, b) = (px[i], px[(i + 1) % px.Length]);
            area += a.X * (H - b.Y) - b.X * (H - a.Y);
        }
        Assert.InRange(area / 2, 90 * 100, 150 * 215);
    }

    [Fact]
    public void DepthFollowsTheHandsSizeInTheImage()
    {
        float Depth(float scale, float angle = 0) =>
            HandGeometry.DepthEstimation(Transform(RightPalm(Shape.Open), scale, Vector2.Zero, angle), W, H);
        // A palm a sixth of the image wide is near arm's length; twice as large is half as far.
        Assert.InRange(Depth(1), 0.85f, 0.95f);
        Assert.Equal(Depth(1) / 2, Depth(2), 1e-4f);
        Assert.Equal(1f, Depth(0.3f));
        Assert.InRange(Depth(6), 0.1f, 0.2f);
        // Turning the hand in the image does not move it.
        Assert.Equal(Depth(1), Depth(1, 1.1f), 1e-3f);
    }

    [Theory]
    [InlineData(0f, -200f, Warning.WARNING_APPROACHING_UPPER_EDGE)]
    [InlineData(-290f, 0f, Warning.WARNING_APPROACHING_LEFT_EDGE)]
    [InlineData(300f, 0f, Warning.WARNING_APPROACHING_RIGHT_EDGE)]
    [InlineData(0f, 0f, Warning.NO_WARNING)]
    public void EdgeWarnings(float dx, float dy, Warning warning)
    {
        var hand = Derive(Transform(RightPalm(Shape.Open), 1, new Vector2(dx, dy)));
        Assert.Equal((int)warning, hand.warning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    [InlineData(-2f)]
    public void RotationIsCounterClockwiseAsSeenAndJointAnglesFollowTheBones(float angle)
    {
        var upright = RightPalm(Shape.Open);
        var lm = Transform(upright, 1, Vector2.Zero, angle);
        var hand = Derive(lm);
        var baseline = Derive(upright).tracking_info.rotation;
        Assert.Equal(HandRegion.NormalizeRadians(baseline + angle), hand.tracking_info.rotation, 1e-3f);
        // The middle finger points straight up before turning; its bones then turn by the same angle.
        Assert.Equal(HandRegion.NormalizeRadians(angle), hand.tracking_info.skeleton.orientation_joints[11].z, 1e-3f);
    }
}
