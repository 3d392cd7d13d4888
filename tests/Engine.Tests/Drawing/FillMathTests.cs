/*
 * Checks the geometry of partly filled images in unit coordinates, where (0.5, 0.5) is the centre
 * and the second coordinate grows upwards. It covers the point test for radial fills, the bounds
 * of linear fills and the fan of points that outlines a radial fill.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public class FillMathTests
{
    [Theory]
    [InlineData(0.5f, 0.9f, 0.01f, true)]   // just right of twelve o'clock
    [InlineData(0.9f, 0.5f, 0.24f, false)]  // three o'clock needs a quarter
    [InlineData(0.9f, 0.5f, 0.26f, true)]
    [InlineData(0.1f, 0.5f, 0.74f, false)]  // nine o'clock needs three quarters
    [InlineData(0.1f, 0.5f, 0.76f, true)]
    [InlineData(0.5f, 0.1f, 0f, false)]
    [InlineData(0.5f, 0.1f, 1f, true)]
    public void RadialFillRunsClockwiseFromTheTop(float s, float t, float amount, bool inside)
    {
        Assert.Equal(inside, FillMath.InRadialFill(s, t, amount));
    }

    [Fact]
    public void LinearFillsKeepTheLeftOrBottomPart()
    {
        // The bounds read left, right, bottom, top. Amounts outside 0 to 1 are clamped: 1.5 fills
        // the whole height and -1 nothing.
        Assert.Equal((0f, 0.25f, 0f, 1f), FillMath.FillBounds(horizontal: true, vertical: false, 0.25f));
        Assert.Equal((0f, 1f, 0f, 1f), FillMath.FillBounds(horizontal: false, vertical: true, 1.5f));
        Assert.Equal((0f, 1f, 0f, 0f), FillMath.FillBounds(horizontal: false, vertical: true, -1f));
    }
}

public class RadialFanTests
{
    [Fact]
    public void AQuarterFanRunsFromTheTopThroughTheCornerToTheRightEdge()
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var count = FillMath.RadialFan(0.25f, points);

        // Rounded to four places, since the computed edge points may miss the exact values by a
        // tiny amount.
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) },
            points[..count].ToArray().Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(1f, 7)]
    public void TheFanGainsACornerPerQuarter(float amount, int expected)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        // The count is the centre, the top, the corners passed and the end point. 0.1 is 36
        // degrees, short of the first corner at 45, so 3; a full turn passes four corners, so 7,
        // which fits the 8 places.
        Assert.Equal(expected, FillMath.RadialFan(amount, points));
    }
}
