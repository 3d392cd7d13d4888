/*
 * Checks the starting values of a hand record and what copying a frame record shares. The tracking
 * code relies on both: an untouched entry must read as no hand, and a copied frame still refers to
 * the same image.
 */
namespace App.Tests.Tracking;

public sealed class TrackingRecordsTests
{
    [Fact]
    public void AFreshHandEntryReportsNoHandWithEveryPointAtTheOrigin()
    {
        var hand = new HandInfoEntry().hand_info;

        Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        Assert.Equal((int)HandSide.None, hand.gesture_info.hand_side);
        Assert.Equal(0, hand.gesture_info.tavi_gesture_continuous);
        Assert.Equal(0, hand.gesture_info.tavi_gesture_trigger);
        Assert.Equal(0, hand.gesture_info.state);
        Assert.Equal((int)Warning.NO_WARNING, hand.warning);
        var t = hand.tracking_info;
        Vec3[] points =
        [
            t.bounding_box.top_left, t.poi, t.palm_center, t.wristInfo.left_point, t.wristInfo.right_point,
            t.fingerInfo.left_point, t.fingerInfo.right_point, t.fingerInfo.up_point, t.fingerInfo.down_point,
            .. t.finger_tips.AsReadOnlySpan(), .. t.contour_points.AsReadOnlySpan(),
            .. t.skeleton.joints.AsReadOnlySpan(), .. t.skeleton.orientation_joints.AsReadOnlySpan(),
        ];
        // Nine single points, 5 finger tips, 200 contour points and two sets of 21 joints, 256 in
        // all. The count guards the loop below against an array that is empty or shorter than
        // expected.
        Assert.Equal(9 + 5 + 200 + 21 + 21, points.Length);
        Assert.All(points, p => Assert.Equal(Vec3.Zero, p));
        Assert.Equal(0f, t.skeleton.confidence);
    }

    [Fact]
    public void AFrameRecordCopySharesPixelsAndTextureButNotItsSize()
    {
        var frame = new TaviTrackFrame { width = 2, height = 1, pixels = new Rgba32[2], texture = new(2, 1), orientation = 3 };
        // Assignment copies the width but only the reference to the pixel array, so the write to
        // copy.pixels[0] shows in frame while the new width of 7 does not.
        var copy = frame;
        copy.width = 7;
        copy.pixels[0] = new Rgba32(1, 2, 3);

        Assert.Equal(2, frame.width);
        Assert.Same(frame.texture, copy.texture);
        Assert.Equal(new Rgba32(1, 2, 3), frame.pixels[0]);
        Assert.Equal(default, new TaviTrackFrame());
    }
}
