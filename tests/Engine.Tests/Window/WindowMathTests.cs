/*
 * Checks the conversions between the engine's coordinates, with y up and the camera looking along
 * +z, and the window's, with y down and a right-handed camera. It also covers the shapes of partly
 * filled images and the check for a missing display. RadialFanTests covers the outline of the same
 * clockwise fill that InRadialFill tests point by point.
 */
using System.Numerics;
using Engine.Window;

namespace Engine.Tests.Window;

public class WindowMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(100f, 700f, 100f, 20f)]
    [InlineData(1280f, 720f, 1280f, 0f)]
    public void MouseYGrowsUpFromTheBottomLeft(float wx, float wy, float ex, float ey)
    {
        // Only y changes, to 720 - y, so 700 becomes 20, and the same step undoes itself on the
        // way back.
        var engine = WindowMath.ToEngineScreen(new Vector2(wx, wy), 720);
        Assert.Equal(new Vector2(ex, ey), engine);
        Assert.Equal(new Vector2(wx, wy), WindowMath.ToWindowScreen(engine, 720));
    }

    [Fact]
    public void FlippingZKeepsLeftAndRightOnScreen()
    {
        // Engine camera at the origin looking +z with +x to its right; after the flip it looks -z, where a
        // right-handed camera also has +x to its right, so nothing is mirrored.
        var ahead = WindowMath.ToRightHanded(new Vector3(0, 0, 10));
        var right = WindowMath.ToRightHanded(new Vector3(1, 0, 10));
        var forward = Vector3.Normalize(ahead);
        // Forward (0, 0, -1) crossed with up gives (1, 0, 0), so the point one unit to the right
        // must keep a positive x.
        var rightAxis = Vector3.Cross(forward, Vector3.UnitY);
        Assert.Equal(new Vector3(0, 0, -10), ahead);
        Assert.True(Vector3.Dot(right - ahead, rightAxis) > 0);
    }

    [Fact]
    public void RectsTurnFromBottomLeftToTopLeft()
    {
        // A window rectangle starts at its top edge, so the height comes off as well: 720 - 20 -
        // 100 = 600.
        Assert.Equal((10f, 600f, 200f, 100f), WindowMath.ToWindowRect(10, 20, 200, 100, 720));
    }

    /// <summary>
    /// Points run from 0 to 1 with t upwards, around a centre at (0.5, 0.5). An amount of 0 holds
    /// nothing here, even though the point tested is straight below.
    /// </summary>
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
        Assert.Equal(inside, WindowMath.InRadialFill(s, t, amount));
    }

    [Fact]
    public void LinearFillsKeepTheLeftOrBottomPart()
    {
        // The result is the start and end across, then the start and end upwards. Amounts outside
        // 0 to 1 are clamped, as 1.5 and -1 show.
        Assert.Equal((0f, 0.25f, 0f, 1f), WindowMath.FillBounds(horizontal: true, vertical: false, 0.25f));
        Assert.Equal((0f, 1f, 0f, 1f), WindowMath.FillBounds(horizontal: false, vertical: true, 1.5f));
        Assert.Equal((0f, 1f, 0f, 0f), WindowMath.FillBounds(horizontal: false, vertical: true, -1f));
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", true)] // the window library needs the session's X server
    [InlineData("", "", true)]
    public void NoDisplayIsToldInOneLine(string? display, string? wayland, bool problem)
    {
        // The lookup stands in for the environment, so the test does not depend on the machine's
        // display. An empty variable counts as unset.
        var message = DisplayCheck.Problem(isLinux: true, v => v == "DISPLAY" ? display : v == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(problem ? DisplayCheck.NoDisplay : null, message);
        Assert.Null(DisplayCheck.Problem(isLinux: false, _ => null));
    }
}

public class RadialFanTests
{
    [Fact]
    public void AQuarterFanRunsFromTheTopThroughTheCornerToTheRightEdge()
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var count = WindowMath.RadialFan(0.25f, points);

        // The points are the centre, the top middle, the corner and the end of the arc. Rounding
        // keeps float noise out of the comparison.
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) },
            points[..count].ToArray().Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
    }

    /// <summary>
    /// A tenth of a turn stops before the first corner, at an eighth: centre, start and end make 3.
    /// A full turn adds all four corners, making 7, so the buffer of 8 is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(1f, 7)]
    public void TheFanGainsACornerPerQuarter(float amount, int expected)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Assert.Equal(expected, WindowMath.RadialFan(amount, points));
    }
}
