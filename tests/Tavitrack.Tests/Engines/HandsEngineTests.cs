/*
 * Checks that engines able to report several hands accept an empty span of entries and answer 0
 * instead of failing, whether they track, wait, forward or select.
 */
using Tavitrack.Engines;
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Engines;

public class HandsEngineTests
{
    private static SimulatedEngine Pair() => new(second: new SimulatedHand { Pose = HandPose.SecondDefault });

    /// <summary>
    /// Swaps the engine in after construction, so the call goes through the forwarding path rather
    /// than the waiting one.
    /// </summary>
    private static SwappableEngine Holding(ITrackingEngine engine)
    {
        var swappable = new SwappableEngine("waiting");
        swappable.Swap(engine);
        return swappable;
    }

    [Theory]
    [InlineData("simulated pair")]
    [InlineData("waiting")]
    [InlineData("forwarding to one hand")]
    [InlineData("selecting")]
    public void Asked_for_no_entries_an_engine_of_several_hands_answers_0(string kind)
    {
        using IHandsEngine engine = kind switch
        {
            "simulated pair" => Pair(),
            "waiting" => new SwappableEngine("waiting"),
            "forwarding to one hand" => Holding(new NoHandEngine()),
            _ => new SelectingEngine(Pair()),
        };
        var session = Session.CreateDefault(orientation: 3);

        // The empty span at the end is the case under test.
        Assert.Equal(0, engine.ProcessFrameHands(new Rgba32[64 * 48], 64, 48, ref session, []));
    }
}
