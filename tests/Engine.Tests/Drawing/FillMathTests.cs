/*
 * Pins the polygon that FillMath.RadialFan writes into the caller's span for a radial fill: its
 * points in a unit square, centre first, and the number of points it returns.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public class RadialFanTests
{
    [Fact]
    public void AQuarterFanRunsFromTheTopThroughTheCornerToTheRightEdge()
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var count = FillMath.RadialFan(0.25f, points);

        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) },
            points[..count].ToArray().Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(1f, 7)]
    public void TheFanGainsACornerPerQuarter(float amount, int expected)
    {
        // An amount of 0.1 gives the centre, the top middle and one end point, so 3; a full turn
        // adds the four corners to those, so 7.
        Span<Vector2> points = stackalloc Vector2[8];
        Assert.Equal(expected, FillMath.RadialFan(amount, points));
    }
}
