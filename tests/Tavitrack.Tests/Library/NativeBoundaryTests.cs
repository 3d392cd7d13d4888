/*
 * Compiles small C libraries and loads them through the real native path, so that record layouts,
 * calling and buffer sharing are checked against something other than the C# structs. The C code
 * echoes its inputs to fixed byte offsets, and the tests read them back through the struct fields.
 * Other tests cover the guards around the native call, the search in the application folder, a
 * library lacking an entry point, and the optional function for several hands. Each test builds
 * into its own temporary folder, which is removed afterwards.
 */
using Tavitrack.Engines;
using Tavitrack.Tests.Support;

namespace Tavitrack.Tests.Library;

public sealed class NativeBoundaryTests : IDisposable
{
    // Plain C written by hand from the byte layout, not generated from our structs, so a drift on either side shows.
    private const string Source = """
        #include <stddef.h>
        #include <stdint.h>
        #include <string.h>

        typedef struct { float x, y, z; } Vec3;
        typedef struct { int32_t platform; int32_t image_format; } TaviSettings;
        typedef struct { int32_t pinch_poi, skeleton_3d, gestures, fast_mode, wrist_info, finger_info, contour; } Features;
        typedef struct {
            int32_t flag; int32_t orientation; int32_t add_on;
            float smoothing_controller; float gesture_smoothing_controller;
            Features enabled_features;
        } Session;
        typedef struct { uint8_t r, g, b, a; } Rgba32;

        _Static_assert(sizeof(Session) == 48, "session");
        _Static_assert(offsetof(Session, enabled_features) == 20, "features");

        static TaviSettings g_settings;
        static int g_width, g_height, g_stops;
        static const Rgba32 *g_frame;
        static Rgba32 *g_mr;

        static void put_i(uint8_t *base, int off, int32_t v) { memcpy(base + off, &v, 4); }
        static void put_f(uint8_t *base, int off, float v) { memcpy(base + off, &v, 4); }

        void init(TaviSettings s) { g_settings = s; }
        void setResolution(int w, int h) { g_width = w; g_height = h; }
        void setFrameArray(const Rgba32 *p) { g_frame = p; }
        void setMRFrameArray(Rgba32 *p) { g_mr = p; }
        void stop(void) { g_stops++; }

        void processFrame(uint8_t *hand, Session *session) {
            memset(hand, 0, 3124);
            Rgba32 px = g_frame[1 * g_width + 2];                 /* pixel (2, 1) */
            put_f(hand, 0, 0.25f);                                /* bounding_box.top_left.x */
            put_f(hand, 16, 0.5f);                                /* bounding_box.height */
            put_f(hand, 68, session->smoothing_controller);       /* depth_estimation */
            put_i(hand, 76, g_width * g_height);                  /* amount_of_contour_points */
            put_f(hand, 140 + 199 * 12 + 4, 0.75f);               /* contour_points[199].y */
            put_f(hand, 2540, 0.9f);                              /* skeleton.confidence */
            put_f(hand, 2544 + 20 * 12 + 8, -3.5f);               /* skeleton.joints[20].z */
            put_f(hand, 3048 + 36 + 8, 1.5f);                     /* fingerInfo.down_point.z */
            put_i(hand, 3096, 2);                                 /* tavi_class POINTER */
            put_i(hand, 3104, 1002);                              /* trigger SWIPE_UP */
            put_i(hand, 3108, px.r | (px.g << 8) | (px.b << 16) | (px.a << 24)); /* state: the echoed pixel */
            put_i(hand, 3112, g_settings.image_format);           /* hand_side: echoed init value */
            put_i(hand, 3116, session->enabled_features.contour + 10 * g_stops); /* is_right */
            put_i(hand, 3120, 6);                                 /* warning */
            if (g_mr) g_mr[0] = px;
            session->flag = 2000;
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("tavitrack-native-").FullName;

    public void Dispose()
    {
        // An IOException during the delete leaves the folder behind instead of failing a test that
        // has already given its result; other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [CompilerFact]
    public void Native_library_exchanges_records_and_buffers_at_their_byte_offsets()
    {
        var path = CCompiler.BuildSharedLibrary(_folder, Source);
        var logs = new List<string>();
        using var library = TaviTrackLibraryFactory.Create(path, () => new NoHandEngine(), logs.Add);
        Assert.IsType<NativeTaviTrackLibrary>(library);
        Assert.Equal(["Tracking library: native " + path], logs);

        // Unequal sides make swapped arguments visible: the C code reads index 1 * width + 2,
        // which is 6 for width 4 but would be the blank pixel 5 for width 3.
        const int w = 4, h = 3;
        var frame = new Pinned<Rgba32>(w * h);
        var occlusion = new Pinned<Rgba32>(w * h);
        frame.Items[1 * w + 2] = new Rgba32(10, 20, 30, 40);
        var hand = Pinned<HandInfo>.Of(HandInfo.CreateInitial());
        var session = Pinned<Session>.Of(Session.CreateDefault());
        // 0.125 is exact in binary, so it can be compared without a tolerance. The contour switch
        // is the last of seven integers that start at byte 20, so it sits at byte 44 and proves
        // the session's layout to its end.
        session.Value.smoothing_controller = 0.125f;
        session.Value.enabled_features.contour = 1;

        library.Init(new TaviSettings((int)Platform.PLATFORM_ANDROID, (int)ImageFormat.BGRA_FORMAT));
        library.SetResolution(w, h);
        library.SetFrameArray(frame.Address);
        // Optional for the C code, which copies the echoed pixel into the first entry only if this
        // address was set.
        library.SetMRFrameArray(occlusion.Address);
        // Called before the frame on purpose: the C code counts stops and adds 10 for each to
        // is_right, and the frame must still go through.
        library.Stop();
        library.ProcessFrame(hand.Address, session.Address);

        // A reference to the pinned record, so the assertions read the very bytes the C code
        // wrote.
        ref var r = ref hand.Value;
        Assert.Equal(0.25f, r.tracking_info.bounding_box.top_left.x);
        Assert.Equal(0.5f, r.tracking_info.bounding_box.height);
        Assert.Equal(0.125f, r.tracking_info.depth_estimation);
        Assert.Equal(12, r.tracking_info.amount_of_contour_points);
        // The last contour point. It starts at 140 + 199 * 12 = 2528 and ends at 2540, where the
        // skeleton's confidence begins, so a wrong array length would shift what follows.
        Assert.Equal(0.75f, r.tracking_info.contour_points[199].y);
        Assert.Equal(0.9f, r.tracking_info.skeleton.confidence);
        Assert.Equal(-3.5f, r.tracking_info.skeleton.joints[20].z);
        // down_point starts 36 bytes into fingerInfo, after three 12-byte vectors, and ends at
        // 3096, where tavi_class begins.
        Assert.Equal(1.5f, r.tracking_info.fingerInfo.down_point.z);
        Assert.Equal((int)TaviClass.POINTER_GESTURE, r.gesture_info.tavi_class);
        Assert.Equal((int)TaviGestureTrigger.SWIPE_UP, r.gesture_info.tavi_gesture_trigger);
        // The four channels packed with red in the lowest byte, so a different channel order in
        // Rgba32 would give another number.
        Assert.Equal(10 | (20 << 8) | (30 << 16) | (40 << 24), r.gesture_info.state);
        Assert.Equal(4, r.gesture_info.hand_side);
        // 1 from the contour switch plus 10 for the single Stop call.
        Assert.Equal(11, r.gesture_info.is_right);
        Assert.Equal((int)Warning.WARNING_APPROACHING_RIGHT_EDGE, r.warning);
        // Shows that the native side can write into a caller's buffer as well as read from one.
        Assert.Equal(new Rgba32(10, 20, 30, 40), occlusion.Items[0]);
        Assert.Equal((int)Flags.ANDROID_SAVE_BATTERY_ON, session.Value.flag);
    }

    [CompilerFact]
    public void Native_library_is_not_called_before_a_buffer_is_registered()
    {
        var path = CCompiler.BuildSharedLibrary(_folder, Source);
        // The error text becomes the assertion message, so a failed load explains itself.
        Assert.True(NativeTaviTrackLibrary.TryLoad(path, out var library, out var error), error);
        using var _ = library;
        // Zeroed, not set to "no hand", so the -1 values below must have been written by the
        // library wrapper.
        var hand = Pinned<HandInfo>.Of(default);
        var session = Pinned<Session>.Of(Session.CreateDefault());

        library!.Init(new TaviSettings(0, 4));
        // No buffer or size is registered. The C code would read through a null frame pointer
        // here, so the wrapper has to answer by itself. The next call passes a null hand and must
        // simply return.
        library.ProcessFrame(hand.Address, session.Address);
        library.ProcessFrame(0, session.Address);

        Assert.Equal(-1, hand.Value.gesture_info.tavi_class);
        Assert.Equal(-1, hand.Value.gesture_info.tavi_gesture_trigger);
        Assert.Equal(-1, hand.Value.gesture_info.tavi_gesture_continuous);
        // The C function sets the flag to 2000 when it runs; 0 confirms that it was not reached.
        Assert.Equal(0, session.Value.flag);
    }

    [CompilerFact]
    public void Native_library_in_the_application_folder_is_found_there()
    {
        // The returned path isn't needed: the build leaves the file in the folder under the
        // platform's library name, where the factory looks for it.
        CCompiler.BuildSharedLibrary(_folder, Source);
        var logs = new List<string>();
        using var library = TaviTrackLibraryFactory.Create(null, () => new NoHandEngine(), logs.Add, applicationFolder: _folder);
        Assert.Equal(["Tracking library: native " + Path.Combine(_folder, NativeTaviTrackLibrary.PlatformFileName)], logs);
    }

    [CompilerFact]
    public void Library_missing_an_entry_point_is_refused_with_its_name()
    {
        // Defines init alone, so setResolution is the first name the loader fails to find. The
        // load must be refused as a whole, before any frame could hit the gap.
        var path = CCompiler.BuildSharedLibrary(_folder, "void init(void) {}\n");
        var logs = new List<string>();
        using var library = TaviTrackLibraryFactory.Create(path, () => new NoHandEngine(), logs.Add);
        Assert.IsType<InProcessTaviTrackLibrary>(library);
        Assert.Equal(
            [$"Could not use the tracking library: '{path}' has no entry point 'setResolution'. Using the in-process library.",
             "Tracking library: in-process, engine NoHand"],
            logs);
    }

    // processFrameHands beside the six: each record gets its entry number in state; the count it returns is
    // capacity + 1, more than there is room for.
    private const string HandsSource = Source + """

        int processFrameHands(uint8_t *hands, int capacity, Session *session) {
            for (int i = 0; i < capacity; i++) {
                memset(hands + i * 3124, 0, 3124);
                put_i(hands + i * 3124, 3108, 100 + i);            /* state */
            }
            session->flag = 1001;
            return capacity + 1;
        }
        """;

    [CompilerFact]
    public void Several_hands_go_through_processFrameHands_and_a_library_without_it_reports_entry_0()
    {
        var session = Pinned<Session>.Of(Session.CreateDefault());
        var frame = new Pinned<Rgba32>(4 * 3);
        // One session serves both rounds. Each library writes its own flag value, 1001 or 2000, so
        // the flag also tells which C function ran.
        foreach (var (source, several) in new[] { (HandsSource, true), (Source, false) })
        {
            // Separate folders because both builds would produce the same file name.
            var folder = Directory.CreateDirectory(Path.Combine(_folder, several ? "several" : "one")).FullName;
            Assert.True(NativeTaviTrackLibrary.TryLoad(CCompiler.BuildSharedLibrary(folder, source), out var library, out var error), error);
            using var _ = library;
            var hands = new Pinned<HandInfo>(3);
            // A marker in the second record: the several-hands library must replace it, the other
            // must leave it untouched.
            hands.Items[1].gesture_info.state = -7;
            library!.Init(new TaviSettings(0, 4));
            library.SetResolution(4, 3);
            library.SetFrameArray(frame.Address);

            Assert.Equal(several, library.SeveralHands);
            // The C function returns capacity + 1, here 3, and the wrapper must cut that to the 2
            // entries there is room for. Without the function, the single-hand call fills entry 0
            // and the answer is 1.
            Assert.Equal(several ? 2 : 1, library.ProcessFrameHands(hands.Address, 2, session.Address));
            // The third record lies past the capacity and stays 0. In the one-hand case entry 0 is
            // 0 because the echoed pixel of the blank frame is 0.
            Assert.Equal(several ? [100, 101, 0] : [0, -7, 0], hands.Items.Select(h => h.gesture_info.state));
            Assert.Equal(several ? 1001 : 2000, session.Value.flag);
            // Must be answered before the native call, since the C code would write to address 0.
            Assert.Equal(0, library.ProcessFrameHands(0, 2, session.Address));
        }
    }
}
