/*
 * Checks that five ways of having no hand in a frame all end in the no-hand codes for class,
 * continuous gesture and trigger. One theory seeds a hand record with live gesture codes, and the
 * source text then picks the simulated engine, the no-hand engine or the in-process library. The
 * simulated engine fills the record by reference, while the library works on a pinned copy that
 * has to be returned and assigned back.
 */
using Tavitrack.Engines;
using Tavitrack.Simulated;
using Tavitrack.Tests.Support;

namespace Tavitrack.Tests.Engines;

/// <summary>A frame without a hand reports no gesture and no trigger (NO_GESTURE), never 0, which is no code of either table.</summary>
public class NoHandAnswerTests
{
    private sealed class FailingEngine : ITrackingEngine
    {
        public string Name => "Failing";

        /// <summary>
        /// Throws before touching the hand, so the no-hand answer has to come from the library
        /// around it.
        /// </summary>
        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) =>
            throw new InvalidOperationException("broken");

        public void Dispose()
        {
        }
    }

    public static TheoryData<string> Sources =>
    [
        "simulated hand hidden",
        "simulated hand out of the image",
        "no-hand engine",
        "in-process library before a frame buffer",
        "in-process library with a failing engine",
    ];

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_frame_without_a_hand_reports_no_gesture_and_no_trigger(string source)
    {
        var hand = HandInfo.CreateInitial();
        // Real codes go in first, so an engine that leaves the record as it found it fails the
        // asserts. The class is not seeded and starts at -1.
        hand.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.CLICK;
        hand.gesture_info.tavi_gesture_continuous = (int)TaviGestureContinuous.HOLD_GESTURE;

        switch (source)
        {
            case "simulated hand hidden":
                Simulated(HandPose.Default with { Hidden = true }, ref hand);
                break;
            case "simulated hand out of the image":
                Simulated(HandPose.Default with { X = 1.4f }, ref hand);
                break;
            case "no-hand engine":
                var session = Session.CreateDefault();
                new NoHandEngine().ProcessFrame(new Rgba32[4], 2, 2, ref session, ref hand);
                break;
            default:
                // Any source without its own case lands here, and its ending alone picks the
                // failing engine.
                hand = Library(source.EndsWith("failing engine", StringComparison.Ordinal), hand);
                break;
        }

        Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        Assert.Equal((int)TaviGestureContinuous.NO_GESTURE, hand.gesture_info.tavi_gesture_continuous);
        Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, hand.gesture_info.tavi_gesture_trigger);
    }

    private static void Simulated(HandPose pose, ref HandInfo hand)
    {
        using var engine = new SimulatedEngine(new SimulatedHand { Pose = pose });
        var session = Session.CreateDefault(orientation: 3);
        // A default session has its features at zero. Gestures are switched on so that the missing
        // codes come from the missing hand and not from a disabled feature.
        session.enabled_features.gestures = 1;
        engine.ProcessFrame(new Rgba32[640 * 480], 640, 480, ref session, ref hand);
    }

    private static HandInfo Library(bool failing, HandInfo hand)
    {
        using var library = new InProcessTaviTrackLibrary(failing ? new FailingEngine() : new NoHandEngine());
        var pinnedHand = Pinned<HandInfo>.Of(hand);
        var session = Pinned<Session>.Of(Session.CreateDefault());
        var frame = new Pinned<Rgba32>(4);
        library.Init(new TaviSettings(0, 4));
        // Without a size and buffer the library answers before it reaches an engine. The failing
        // engine must be reached for its exception to count, so it gets 2 x 2 pixels over the
        // 4-item buffer.
        if (failing)
        {
            library.SetResolution(2, 2);
            library.SetFrameArray(frame.Address);
        }

        library.ProcessFrame(pinnedHand.Address, session.Address);
        return pinnedHand.Value;
    }
}
