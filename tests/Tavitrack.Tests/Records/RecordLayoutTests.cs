/*
 * Pins down the memory layout and number codes of the records exchanged with native code. Field
 * offsets are measured on static records and compared with hand-written numbers, while sizes, byte
 * order and enum values are checked separately, because offsets alone do not show them. The
 * remaining tests cover the initial, no-hand and default-session contents and the fixed arrays. A
 * failure here means that a record or code no longer matches the exchange format, so the expected
 * numbers should change only together with the native side.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavitrack.Tests.Records;

public class RecordLayoutTests
{
    /// <summary>
    /// These three records serve as memory to measure; the offsets do not depend on what they
    /// contain.
    /// </summary>
    private static HandInfo s_hand;
    private static Session s_session;
    private static TaviSettings s_settings;

    /// <summary>
    /// Views both references as bytes and takes their distance, so a field 16 bytes into its record
    /// gives 16. The field must lie inside the root passed with it, otherwise the distance means
    /// nothing.
    /// </summary>
    private static int Off<TRoot, TField>(ref TRoot root, ref TField field) =>
        (int)Unsafe.ByteOffset(ref Unsafe.As<TRoot, byte>(ref root), ref Unsafe.As<TField, byte>(ref field));

    /// <summary>
    /// Each row holds a name, the measured offset and the expected one. The expected numbers follow
    /// from 12-byte points: finger tips start at 80 and take 5 * 12, contour points run from 140 to
    /// 2540, the confidence takes 4, and the two sets of 21 joints start at 2544 and 2796, ending
    /// at 3048. First and last elements are both listed so that a wrong array length or stride
    /// shows.
    /// </summary>
    public static TheoryData<string, int, int> Offsets()
    {
        ref var h = ref s_hand;
        ref var t = ref h.tracking_info;
        ref var s = ref s_session;
        return new TheoryData<string, int, int>
        {
            { "bounding_box.top_left", Off(ref h, ref t.bounding_box.top_left), 0 },
            { "bounding_box.width", Off(ref h, ref t.bounding_box.width), 12 },
            { "bounding_box.height", Off(ref h, ref t.bounding_box.height), 16 },
            { "poi", Off(ref h, ref t.poi), 20 },
            { "palm_center", Off(ref h, ref t.palm_center), 32 },
            { "wristInfo.left_point", Off(ref h, ref t.wristInfo.left_point), 44 },
            { "wristInfo.right_point", Off(ref h, ref t.wristInfo.right_point), 56 },
            { "depth_estimation", Off(ref h, ref t.depth_estimation), 68 },
            { "rotation", Off(ref h, ref t.rotation), 72 },
            { "amount_of_contour_points", Off(ref h, ref t.amount_of_contour_points), 76 },
            { "finger_tips[0]", Off(ref h, ref t.finger_tips[0]), 80 },
            { "finger_tips[4].z", Off(ref h, ref t.finger_tips[4].z), 80 + 48 + 8 },
            { "contour_points[0]", Off(ref h, ref t.contour_points[0]), 140 },
            { "contour_points[199]", Off(ref h, ref t.contour_points[199]), 140 + 199 * 12 },
            { "skeleton.confidence", Off(ref h, ref t.skeleton.confidence), 2540 },
            { "skeleton.joints[0]", Off(ref h, ref t.skeleton.joints[0]), 2544 },
            { "skeleton.joints[20]", Off(ref h, ref t.skeleton.joints[20]), 2544 + 240 },
            { "skeleton.orientation_joints[0]", Off(ref h, ref t.skeleton.orientation_joints[0]), 2796 },
            { "skeleton.orientation_joints[20].z", Off(ref h, ref t.skeleton.orientation_joints[20].z), 2796 + 240 + 8 },
            { "fingerInfo.left_point", Off(ref h, ref t.fingerInfo.left_point), 3048 },
            { "fingerInfo.right_point", Off(ref h, ref t.fingerInfo.right_point), 3060 },
            { "fingerInfo.up_point", Off(ref h, ref t.fingerInfo.up_point), 3072 },
            { "fingerInfo.down_point", Off(ref h, ref t.fingerInfo.down_point), 3084 },
            { "gesture_info.tavi_class", Off(ref h, ref h.gesture_info.tavi_class), 3096 },
            { "gesture_info.tavi_gesture_continuous", Off(ref h, ref h.gesture_info.tavi_gesture_continuous), 3100 },
            { "gesture_info.tavi_gesture_trigger", Off(ref h, ref h.gesture_info.tavi_gesture_trigger), 3104 },
            { "gesture_info.state", Off(ref h, ref h.gesture_info.state), 3108 },
            { "gesture_info.hand_side", Off(ref h, ref h.gesture_info.hand_side), 3112 },
            { "gesture_info.is_right", Off(ref h, ref h.gesture_info.is_right), 3116 },
            { "warning", Off(ref h, ref h.warning), 3120 },
            { "session.flag", Off(ref s, ref s.flag), 0 },
            { "session.orientation", Off(ref s, ref s.orientation), 4 },
            { "session.add_on", Off(ref s, ref s.add_on), 8 },
            { "session.smoothing_controller", Off(ref s, ref s.smoothing_controller), 12 },
            { "session.gesture_smoothing_controller", Off(ref s, ref s.gesture_smoothing_controller), 16 },
            { "session.enabled_features", Off(ref s, ref s.enabled_features), 20 },
            { "features.pinch_poi", Off(ref s, ref s.enabled_features.pinch_poi), 20 },
            { "features.skeleton_3d", Off(ref s, ref s.enabled_features.skeleton_3d), 24 },
            { "features.gestures", Off(ref s, ref s.enabled_features.gestures), 28 },
            { "features.fast_mode", Off(ref s, ref s.enabled_features.fast_mode), 32 },
            { "features.wrist_info", Off(ref s, ref s.enabled_features.wrist_info), 36 },
            { "features.finger_info", Off(ref s, ref s.enabled_features.finger_info), 40 },
            { "features.contour", Off(ref s, ref s.enabled_features.contour), 44 },
            { "settings.platform", Off(ref s_settings, ref s_settings.platform), 0 },
            { "settings.image_format", Off(ref s_settings, ref s_settings.image_format), 4 },
        };
    }

    /// <summary>
    /// The rows are already measured, so this only compares. Assert.True is used for its message,
    /// which names the field that moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offsets))]
    public void Field_sits_at_its_exchange_offset(string field, int actual, int expected) =>
        Assert.True(actual == expected, $"{field}: {actual}, expected {expected}");

    [Fact]
    public void Records_measure_their_exchange_sizes()
    {
        // Sizes catch padding at the end of a record, which offsets cannot. The sums are 4 + 2 *
        // 252 = 508 for the skeleton, 3096 + 24 + 4 = 3124 for the hand, and 20 + 28 = 48 for the
        // session.
        Assert.Equal(
            new[] { 12, 8, 4, 20, 24, 48, 508, 3096, 24, 3124, 28, 48, 8 },
            new[]
            {
                Unsafe.SizeOf<Vec3>(), Unsafe.SizeOf<Vec2>(), Unsafe.SizeOf<Rgba32>(),
                Unsafe.SizeOf<BoundingBox>(), Unsafe.SizeOf<WristInfo>(), Unsafe.SizeOf<FingerInfo>(),
                Unsafe.SizeOf<SkeletonInfo>(), Unsafe.SizeOf<TrackingInfo>(), Unsafe.SizeOf<GestureInfo>(),
                Unsafe.SizeOf<HandInfo>(), Unsafe.SizeOf<Features>(), Unsafe.SizeOf<Session>(),
                Unsafe.SizeOf<TaviSettings>(),
            });
    }

    [Fact]
    public void Rgba32_is_r_g_b_a_in_memory()
    {
        // Four different values, read as raw bytes, so a changed field order fails even though
        // access by name would still work.
        Span<Rgba32> px = [new Rgba32(1, 2, 3, 4)];
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, MemoryMarshal.AsBytes(px).ToArray());
    }

    [Fact]
    public void Initial_hand_is_all_zero_except_class_and_side()
    {
        var hand = HandInfo.CreateInitial();
        Assert.Equal(-1, hand.gesture_info.tavi_class);
        Assert.Equal(-1, hand.gesture_info.hand_side);

        // Looks at the whole record as bytes, so a field added later is covered without being
        // listed.
        var bytes = MemoryMarshal.AsBytes(new Span<HandInfo>(ref hand)).ToArray();
        for (int i = 0; i < bytes.Length; i++)
        {
            // The four bytes of tavi_class and the four of hand_side. Both hold -1, whose bytes
            // are all 255, so they are left out of the zero check. The pattern's "and" binds
            // tighter than its "or".
            bool classOrSide = i is >= 3096 and < 3100 or >= 3112 and < 3116;
            if (!classOrSide)
            {
                Assert.True(bytes[i] == 0, $"byte {i} is {bytes[i]}");
            }
        }
    }

    [Fact]
    public void SetNoHand_clears_a_used_result_to_the_initial_one_with_no_gestures()
    {
        var hand = default(HandInfo);
        // Dirties the tracking data, the gesture codes and the warning, so a reset that skips one
        // of these parts is caught.
        hand.tracking_info.contour_points[150] = new Vec3(1, 2, 3);
        hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.CLICK;
        hand.warning = (int)Warning.WARNING_APPROACHING_LEFT_EDGE;

        HandInfo.SetNoHand(ref hand);

        // The initial record leaves both gesture codes at 0, while the no-hand answer must carry
        // -1 in them. That is the one difference between the two states.
        var expected = HandInfo.CreateInitial();
        expected.gesture_info.tavi_gesture_continuous = (int)TaviGestureContinuous.NO_GESTURE;
        expected.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
        // Compares all 3124 bytes, which also covers the hand side: it began at 0 and must now be
        // -1.
        Assert.True(MemoryMarshal.AsBytes(new Span<HandInfo>(ref hand)).SequenceEqual(MemoryMarshal.AsBytes(new Span<HandInfo>(ref expected))));
    }

    [Fact]
    public void Fixed_arrays_index_and_span_over_the_same_memory()
    {
        var hand = default(HandInfo);
        // One value is written through a span and read by index, the other the opposite way round.
        // If either route worked on a copy, the write would be lost.
        hand.tracking_info.skeleton.joints.AsSpan()[20] = new Vec3(7, 8, 9);
        hand.tracking_info.finger_tips[4].y = 5;

        Assert.Equal(new Vec3(7, 8, 9), hand.tracking_info.skeleton.joints[20]);
        Assert.Equal(5, hand.tracking_info.finger_tips.AsReadOnlySpan()[4].y);
        // The span lengths must match the array sizes behind the offsets, 200 contour points and
        // 21 joints.
        Assert.Equal(200, hand.tracking_info.contour_points.AsSpan().Length);
        Assert.Equal(21, hand.tracking_info.skeleton.orientation_joints.AsSpan().Length);
    }

    [Fact]
    public void Default_session_has_the_default_smoothing_and_clear_flag()
    {
        var s = Session.CreateDefault(orientation: 3);
        // Orientation is the one value taken from the caller; the rest are the defaults that other
        // tests rely on, such as 0.65 for gesture smoothing.
        Assert.Equal((0, 3, 0, 0.15f, 0.65f), (s.flag, s.orientation, s.add_on, s.smoothing_controller, s.gesture_smoothing_controller));
        Assert.Equal(default, s.enabled_features);
    }

    [Fact]
    public void Code_tables_hold_their_exchange_values()
    {
        // Values are compared in declaration order, so moving a member fails the test even if its
        // number stays the same.
        Assert.Equal(new[] { -1, 0, 1, 2 }, Values<TaviClass>());
        Assert.Equal(new[] { -1, 0, 1 }, Values<HandSide>());
        Assert.Equal(new[] { -1, 1, 4, 8, 7, 1001, 1000, 1003, 1002, 3 }, Values<TaviGestureTrigger>());
        Assert.Equal(new[] { -1, 1, 2, 3, 4, 5 }, Values<TaviGestureContinuous>());
        Assert.Equal(new[] { 0, 1, 4, 5, 6 }, Values<Warning>());
        Assert.Equal(new[] { 1000, 1001, 2000 }, Values<Flags>());
        Assert.Equal(new[] { 0, 4 }, Values<AddOn>());
        Assert.Equal(new[] { 3, 4, 1, 2 }, Values<SupportedOrientation>());
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, Values<ImageFormat>());
        Assert.Equal(new[] { 0, 1 }, Values<Platform>());
        // Pairs names with the trigger values above by position. This matters for the swipes,
        // whose numbers do not rise in order: left is 1001, right 1000, down 1003 and up 1002.
        Assert.Equal(
            ["NO_GESTURE", "CLICK", "GRAB_GESTURE", "DROP", "PICK", "SWIPE_LEFT", "SWIPE_RIGHT", "SWIPE_DOWN", "SWIPE_UP", "RELEASE_GESTURE"],
            typeof(TaviGestureTrigger).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(f => f.Name));
    }

    // Declaration order, which is what reflection returns for enum fields.
    private static int[] Values<T>() where T : struct, Enum =>
        typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => (int)f.GetValue(null)!).ToArray();
}
