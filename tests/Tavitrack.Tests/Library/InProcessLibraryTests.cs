/*
 * Drives the in-process library the way a host application does: register a size and a buffer
 * address, then pass the addresses of a hand and a session record for each frame. Fake engines
 * count their calls and echo their inputs into result fields, so the tests can tell whether the
 * library read the right memory, skipped the engine or repeated an answer. The tests also fix what
 * happens on null addresses, engine failures, stopping, and hand counts that don't fit the
 * caller's room. Size and buffer must both be registered before a frame reaches the engine.
 */
using Tavitrack.Engines;
using Tavitrack.Tests.Support;

namespace Tavitrack.Tests.Library;

public class InProcessLibraryTests
{
    /// <summary>
    /// Carries its inputs out through unrelated result fields: the last pixel's red in state, the
    /// pixel count in is_right, and a session setting in depth_estimation. A wrong address, size or
    /// session therefore shows up as a wrong number.
    /// </summary>
    private sealed class EchoEngine : ITrackingEngine
    {
        public int Calls;
        public Exception? Throw;

        public string Name => "Echo";

        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
        {
            // Counted before the throw, so a failing call still counts as a call.
            Calls++;
            if (Throw is not null)
            {
                throw Throw;
            }

            // Index of the last pixel: for 3 by 2 it is 3 * 1 + 3 - 1 = 5. A span shorter than the
            // registered size would throw here.
            var px = frame[width * (height - 1) + width - 1];
            hand = default;
            hand.gesture_info.state = px.R;
            hand.gesture_info.is_right = frame.Length;
            hand.tracking_info.depth_estimation = session.gesture_smoothing_controller;
            // Written through the ref, so the change must appear in the caller's own session
            // record.
            session.flag = (int)Flags.ANDROID_SAVE_BATTERY_ON;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Answers again when allowed, the way the vision engine does.</summary>
    private sealed class RepeatingEngine : ITrackingEngine, IImageOnlyEngine
    {
        public int Processed, Repeated;
        /// <summary>
        /// When false, TryAnswerAgain refuses and leaves Repeated alone, so the library has to fall
        /// back to ProcessFrame for that image.
        /// </summary>
        public bool Holds = true;

        public string Name => "Repeating";

        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
        {
            Processed++;
            hand.gesture_info.state = frame[0].R;
        }

        public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand)
        {
            Repeated += Holds ? 1 : 0;
            return Holds;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// In "5 5 resize 5 5 buffer 5" the second 5 is a repeat, but the resize and the new buffer
    /// each make the next 5 count as fresh, giving PAPAP. Number 0 is processed each time even
    /// though it recurs. In the last row the refused repeat turns into a P, and the image after it
    /// can be answered again.
    /// </summary>
    [Theory]
    // The camera's image numbers before each frame, and which frames the engine processes (P) or answers again (A).
    [InlineData("1 1 1 2 2 3", "PAAPAP")]
    [InlineData("0 0 0", "PPP")]
    [InlineData("5 5 resize 5 5 buffer 5", "PAPAP")]
    [InlineData("7 7 fails 7 7", "PAPA")]
    public void AnImageShownAgainIsAnsweredAgainByAnEngineThatCan(string script, string expected)
    {
        var engine = new RepeatingEngine();
        var lib = new InProcessTaviTrackLibrary(engine);
        var hand = Pinned<HandInfo>.Of(HandInfo.CreateInitial());
        var session = Pinned<Session>.Of(Session.CreateDefault());
        var frame = new Pinned<Rgba32>(4);
        lib.SetResolution(2, 2);
        lib.SetFrameArray(frame.Address);
        var seen = "";
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "resize":
                    // Same size as before: the call itself ends the repetition, not a changed
                    // value. The "buffer" step does the same with an unchanged address.
                    lib.SetResolution(2, 2);
                    continue;
                case "buffer":
                    lib.SetFrameArray(frame.Address);
                    continue;
                case "fails":
                    engine.Holds = false;
                    continue;
            }

            // Taken before the call so that the counter that moved names the path. Processed is
            // tested first, and "-" would mean that neither moved.
            var (processed, repeated) = (engine.Processed, engine.Repeated);
            lib.SetImageSequence(long.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
            lib.ProcessFrame(hand.Address, session.Address);
            seen += engine.Processed > processed ? "P" : engine.Repeated > repeated ? "A" : "-";
            // A refusal lasts for one frame, so "fails" affects just the next image number in the
            // script.
            engine.Holds = true;
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Hands out a library with no size or buffer registered; each test adds what its case needs.
    /// The log list receives the library's messages, and the records are pinned so that their
    /// addresses can be passed as a native caller would pass them.
    /// </summary>
    private static (InProcessTaviTrackLibrary Lib, EchoEngine Engine, Pinned<HandInfo> Hand, Pinned<Session> Session, List<string> Log) Make()
    {
        var engine = new EchoEngine();
        var log = new List<string>();
        var hand = Pinned<HandInfo>.Of(HandInfo.CreateInitial());
        var session = Pinned<Session>.Of(Session.CreateDefault());
        return (new InProcessTaviTrackLibrary(engine, log.Add), engine, hand, session, log);
    }

    [Fact]
    public void Reads_the_frame_and_session_from_the_registered_addresses()
    {
        var (lib, engine, hand, session, _) = Make();
        var first = new Pinned<Rgba32>(6);
        // Index 5 is the last pixel of a 3 by 2 frame, the one EchoEngine reads.
        first.Items[5] = new Rgba32(77, 0, 0);
        var second = new Pinned<Rgba32>(12);
        second.Items[11] = new Rgba32(99, 0, 0);

        lib.SetResolution(3, 2);
        lib.SetFrameArray(first.Address);
        lib.Init(new TaviSettings(0, 4));
        lib.ProcessFrame(hand.Address, session.Address);
        // 77 is the marked pixel, 6 is 3 * 2 pixels, and 0.65 is the default session's
        // gesture_smoothing_controller.
        Assert.Equal((77, 6, 0.65f), (hand.Value.gesture_info.state, hand.Value.gesture_info.is_right, hand.Value.tracking_info.depth_estimation));
        Assert.Equal(2000, session.Value.flag);

        // The caller rewrites its buffer in place between frames; a new size comes with a new buffer.
        first.Items[5] = new Rgba32(78, 0, 0);
        // No new SetFrameArray call here: the library must read through the registered address on
        // each frame and not keep the pixels from the first one.
        lib.ProcessFrame(hand.Address, session.Address);
        Assert.Equal(78, hand.Value.gesture_info.state);

        lib.SetResolution(4, 3);
        lib.SetFrameArray(second.Address);
        lib.ProcessFrame(hand.Address, session.Address);
        Assert.Equal((99, 12), (hand.Value.gesture_info.state, hand.Value.gesture_info.is_right));
        Assert.Equal(3, engine.Calls);
    }

    /// <summary>
    /// "no buffer" never registers an address, while "null frame" registers 0; both must end the
    /// same way. Each case leaves out one input and supplies the others, so the missing one alone
    /// explains the result.
    /// </summary>
    [Theory]
    [InlineData("no buffer")]
    [InlineData("null frame")]
    [InlineData("no size")]
    [InlineData("null session")]
    public void Answers_no_hand_without_calling_the_engine_when_it_cannot_read(string missing)
    {
        var (lib, engine, hand, session, _) = Make();
        var frame = new Pinned<Rgba32>(4);
        // A stale grab with a position, so the final assertions prove that the record was cleared
        // and not merely left alone.
        hand.Value.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        hand.Value.tracking_info.poi = new Vec3(1, 1, 1);
        lib.Init(new TaviSettings(0, 4));
        if (missing != "no size")
        {
            lib.SetResolution(2, 2);
        }

        if (missing is not ("no buffer" or "null frame"))
        {
            lib.SetFrameArray(frame.Address);
        }

        if (missing == "null frame")
        {
            lib.SetFrameArray(0);
        }

        lib.ProcessFrame(hand.Address, missing == "null session" ? 0 : session.Address);

        Assert.Equal(0, engine.Calls);
        Assert.Equal(-1, hand.Value.gesture_info.tavi_class);
        Assert.Equal(default, hand.Value.tracking_info.poi);
    }

    [Fact]
    public void Null_hand_address_is_ignored()
    {
        var (lib, engine, _, session, _) = Make();
        var frame = new Pinned<Rgba32>(4);
        lib.SetResolution(2, 2);
        lib.SetFrameArray(frame.Address);
        // With no record to write to, there is nothing to answer: the call must return without
        // throwing and without running the engine.
        lib.ProcessFrame(0, session.Address);
        Assert.Equal(0, engine.Calls);
    }

    [Fact]
    public void Failing_engine_answers_no_hand_and_is_logged_once()
    {
        var (lib, engine, hand, session, log) = Make();
        var frame = new Pinned<Rgba32>(4);
        lib.SetResolution(2, 2);
        lib.SetFrameArray(frame.Address);
        engine.Throw = new InvalidOperationException("model missing");

        lib.ProcessFrame(hand.Address, session.Address);
        lib.ProcessFrame(hand.Address, session.Address);

        Assert.Equal(2, engine.Calls);
        Assert.Equal(-1, hand.Value.gesture_info.tavi_class);
        // Both calls reached the engine and failed, yet one line is logged, so a model that fails
        // on each frame doesn't flood the log. The exception must not leave ProcessFrame.
        Assert.Equal(["Tracking engine Echo failed, reporting no hand: model missing"], log);
    }

    [Fact]
    public void Frames_after_stop_are_still_processed()
    {
        var (lib, engine, hand, session, _) = Make();
        var frame = new Pinned<Rgba32>(4);
        lib.Init(new TaviSettings(0, 4));
        lib.SetResolution(2, 2);
        lib.SetFrameArray(frame.Address);
        // Stopping is a state, not an end: the next processed frame clears IsStopped again.
        lib.Stop();
        Assert.True(lib.IsStopped);

        lib.ProcessFrame(hand.Address, session.Address);

        Assert.Equal(1, engine.Calls);
        Assert.False(lib.IsStopped);
    }

    [Fact]
    public void NoHand_engine_overwrites_a_previous_result()
    {
        var hand = default(HandInfo);
        hand.gesture_info.tavi_class = 2;
        // A value deep inside the record, so resetting the gesture fields alone would not pass.
        hand.tracking_info.contour_points[3] = new Vec3(1, 2, 3);
        var session = Session.CreateDefault();
        new NoHandEngine().ProcessFrame([], 0, 0, ref session, ref hand);
        Assert.Equal(-1, hand.gesture_info.tavi_class);
        Assert.Equal(default, hand.tracking_info.contour_points[3]);
    }

    /// <summary>Reports one hand per entry asked for, each holding its entry number in state, and says how many.</summary>
    private sealed class PairEngine : IHandsEngine
    {
        /// <summary>
        /// The count the engine claims, independent of the entries it fills, so the tests can make
        /// it claim too many or none.
        /// </summary>
        public int Written = 2;
        /// <summary>
        /// Counts calls to the one-hand method. It must stay 0, since the library should use
        /// ProcessFrameHands for this engine even when one entry is asked for.
        /// </summary>
        public int Single;

        public string Name => "Pair";

        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) => Single++;

        public int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> hands)
        {
            for (var i = 0; i < hands.Length; i++)
            {
                hands[i] = default;
                hands[i].gesture_info.state = 10 + i;
            }

            return Written;
        }

        public void Dispose()
        {
        }
    }

    [Theory]
    // Entries asked for, what the engine says it wrote, and what the library answers: the count, at least entry 0,
    // and never more than there is room for; an engine of one hand writes entry 0.
    [InlineData("pair", 2, 2, 2)]
    [InlineData("pair", 3, 2, 2)]
    [InlineData("pair", 2, 7, 2)]
    [InlineData("pair", 2, 0, 1)]
    [InlineData("pair", 1, 2, 1)]
    [InlineData("one hand", 2, 0, 1)]
    [InlineData("pair", 0, 2, 0)]
    public void Hands_entry_point_reports_each_entry_and_how_many_it_wrote(string engineKind, int capacity, int written, int expected)
    {
        var pair = new PairEngine { Written = written };
        var echo = new EchoEngine();
        var lib = new InProcessTaviTrackLibrary(engineKind == "pair" ? pair : echo);
        // Three records whatever the capacity, so a write beyond the allowed entries would be
        // visible.
        var hands = new Pinned<HandInfo>(3);
        var session = Pinned<Session>.Of(Session.CreateDefault());
        var frame = new Pinned<Rgba32>(4);
        // Index 3 is the last pixel of 2 by 2, which EchoEngine echoes as 55.
        frame.Items[3] = new Rgba32(55, 0, 0);
        lib.SetResolution(2, 2);
        lib.SetFrameArray(frame.Address);

        // Holds for the one-hand engine too; the library then answers through entry 0.
        Assert.True(lib.SeveralHands);
        Assert.Equal(expected, lib.ProcessFrameHands(hands.Address, capacity, session.Address));
        if (engineKind == "one hand")
        {
            Assert.Equal((1, 55), (echo.Calls, hands.Items[0].gesture_info.state));
        }
        else
        {
            // Capacity 2 must give 10, 11, 0 and capacity 0 must give 0, 0, 0: entries past the
            // capacity keep their initial zero.
            Assert.Equal([.. Enumerable.Range(10, Math.Min(capacity, 3)), .. Enumerable.Repeat(0, 3 - Math.Min(capacity, 3))], hands.Items.Select(h => h.gesture_info.state));
        }

        // A null array address answers 0 hands, whatever capacity is claimed.
        Assert.Equal(0, lib.ProcessFrameHands(0, 2, session.Address));
        Assert.Equal(0, pair.Single);
    }
}
