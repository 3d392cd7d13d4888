/*
 * Tests SelectingEngine with stub engines whose state numbers tell who answered and how: a
 * positive state is a freshly tracked frame, a negative one an earlier answer given again. One
 * test calls the selector directly and follows switching and disposal. The other puts it behind
 * InProcessTaviTrackLibrary, which decides between tracking and repeating by the image sequence.
 */
using Tavitrack.Engines;
using Tavitrack.Tests.Support;

namespace Tavitrack.Tests.Engines;

public class SelectingEngineTests
{
    // Reports `hands` hands, each with its state; answers again with the state negated.
    private sealed class Inner(string name, int state, int hands) : IHandsEngine, IImageOnlyEngine
    {
        /// <summary>
        /// Counts calls rather than keeping a flag, so disposing twice would show.
        /// </summary>
        public int Disposed;

        public string Name => name;

        /// <summary>
        /// Wraps the one hand in a span of length 1, so at most one hand is reported here.
        /// </summary>
        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand) =>
            ProcessFrameHands(frame, width, height, ref session, new Span<HandInfo>(ref hand));

        public int ProcessFrameHands(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, Span<HandInfo> infos)
        {
            var count = Math.Min(hands, infos.Length);
            for (var i = 0; i < count; i++)
            {
                infos[i] = default;
                // Tells the hands apart as well: an engine made with state 10 reports 10 and 11.
                infos[i].gesture_info.state = state + i;
            }

            return count;
        }

        public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand)
        {
            hand.gesture_info.state = -state;
            return true;
        }

        public void Dispose() => Disposed++;
    }

    [Fact]
    public void PassesEveryFrameWithItsHandsToTheEngineLastPickedAndKeepsTheOthersForLater()
    {
        var simulated = new Inner("Simulated", 10, hands: 2);
        var vision = new Inner("Vision", 20, hands: 2);
        var engine = new SelectingEngine(simulated);
        var session = Session.CreateDefault();
        var hands = new HandInfo[2];

        Assert.Equal((2, 10, 11), (engine.ProcessFrameHands([], 2, 2, ref session, hands), hands[0].gesture_info.state, hands[1].gesture_info.state));
        Assert.Equal("Simulated", engine.Name);

        engine.Use(vision);
        Assert.Equal((2, 20, 21), (engine.ProcessFrameHands([], 2, 2, ref session, hands), hands[0].gesture_info.state, hands[1].gesture_info.state));
        engine.Use(simulated);
        engine.ProcessFrameHands([], 2, 2, ref session, hands);
        engine.Use(vision);

        // Both engines were picked twice, yet just two are held, and switching away has disposed
        // neither.
        Assert.Equal(("Vision", 2), (engine.Name, engine.Held.Count));
        Assert.Equal(0, simulated.Disposed + vision.Disposed);
        engine.Dispose();
        Assert.Equal((1, 1), (simulated.Disposed, vision.Disposed));
    }

    [Fact]
    public void BehindTheLibraryAnEngineJustPickedTracksTheImageAnewInsteadOfRepeatingAnAnswerItGaveForAnother()
    {
        var engine = new SelectingEngine(new Inner("first", 4, hands: 1));
        using var library = new InProcessTaviTrackLibrary(engine);
        var frame = new Pinned<Rgba32>(4);
        var hands = new Pinned<HandInfo>(2);
        var session = Pinned<Session>.Of(Session.CreateDefault());
        library.SetResolution(2, 2);
        library.SetFrameArray(frame.Address);
        // One image throughout, as a camera that has no new one yet shows it again.
        library.SetImageSequence(1);
        var states = new List<int>();
        // Keeps the first hand's state after each call, so the list shows the order of fresh and
        // repeated answers.
        void Call()
        {
            library.ProcessFrameHands(hands.Address, 2, session.Address);
            states.Add(hands.Items[0].gesture_info.state);
        }

        Call();
        Call();
        engine.Use(new Inner("second", 5, hands: 1));
        Call();
        Call();
        // Picking the engine already in use must not count as a change: the next state is -5, not
        // a fresh 5.
        engine.Use(engine.Selected);
        Call();

        // The first answer, repeated; the new engine's own, then repeated (told to go on, it still repeats).
        Assert.Equal([4, -4, 5, -5, -5], states);
        Assert.Equal("in-process, engine second", library.Name);
    }
}
