/*
 * Checks a wrapper engine whose real engine arrives later: until then it answers no hand under its
 * own name, and after a swap it forwards the name, frames and repeat requests. The nested fake
 * writes its number for a processed frame and the negated number for a repeated one, so one
 * integer shows both which engine and which method was reached.
 */
using Tavitrack.Engines;

namespace Tavitrack.Tests.Engines;

public class SwappableEngineTests
{
    private sealed class Inner(string name, int state) : ITrackingEngine, IImageOnlyEngine
    {
        public bool Disposed;

        public string Name => name;

        public void ProcessFrame(ReadOnlySpan<Rgba32> frame, int width, int height, ref Session session, ref HandInfo hand)
        {
            hand = default;
            hand.gesture_info.state = state;
        }

        public bool TryAnswerAgain(int width, int height, in Session session, ref HandInfo hand)
        {
            hand.gesture_info.state = -state;
            return true;
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void AnswersNoHandUntilAnEngineIsSwappedInThenPassesEveryCallOnAndOwnsIt()
    {
        using var engine = new SwappableEngine("waiting");
        var session = Session.CreateDefault();
        var hand = default(HandInfo);
        // Starting from a grab means the no-hand assertion passes only if the record was really
        // overwritten.
        hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
        Assert.Equal("waiting", engine.Name);
        engine.ProcessFrame([], 2, 2, ref session, ref hand);
        Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        Assert.False(engine.TryAnswerAgain(2, 2, session, ref hand));

        var first = new Inner("first", 4);
        var second = new Inner("second", 5);
        engine.Swap(first);
        engine.ProcessFrame([], 2, 2, ref session, ref hand);
        Assert.Equal(("first", 4), (engine.Name, hand.gesture_info.state));
        Assert.True(engine.TryAnswerAgain(2, 2, session, ref hand));
        Assert.Equal(-4, hand.gesture_info.state);

        engine.Swap(second);
        // A swap disposes the engine it replaces; disposing the wrapper disposes the one it still
        // holds.
        Assert.True(first.Disposed);
        engine.Dispose();
        Assert.True(second.Disposed);
    }
}
