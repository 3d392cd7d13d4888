/*
 * Runs OneEuro at 30 samples a second to check both sides of its trade-off: how much noise it lets
 * through around a still position, and how far it trails a steadily moving one.
 */
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

public class OneEuroTests
{
    private static double Jitter(float strength)
    {
        var f = default(OneEuro);
        var rng = new Random(5);
        double sum = 0;
        for (var i = 0; i < 300; i++)
        {
            var y = f.Filter(100 + (float)(rng.NextDouble() - 0.5) * 4, 1 / 30f, OneEuro.MinCutoff(strength), 0.02f);
            // The first samples are left out, so that settling does not count as jitter.
            if (i > 30)
            {
                sum += Math.Abs(y - 100);
            }
        }
        return sum / 270;
    }

    [Fact]
    public void StrongerSmoothingSteadiesAStillHand()
    {
        var light = Jitter(0.15f);
        var strong = Jitter(0.9f);
        Assert.True(strong < light / 3, $"jitter {strong:F3} px at 0.9 against {light:F3} px at 0.15");
    }

    [Fact]
    public void AMovingHandIsFollowedWithoutLastingLag()
    {
        var f = default(OneEuro);
        float y = 0;
        for (var i = 0; i <= 30; i++)
        {
            y = f.Filter(i * 10f, 1 / 30f, OneEuro.MinCutoff(0.15f), 0.02f);
        }

        // The input ends at 300 in steps of 10, so the output may trail by one step at most.
        Assert.InRange(y, 290f, 300f);
    }
}
