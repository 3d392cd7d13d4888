using System.Numerics;

namespace Engine.Window.Tests;

public class WindowMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(100f, 700f, 100f, 20f)]
    [InlineData(1280f, 720f, 1280f, 0f)]
    public void MouseYGrowsUpFromTheBottomLeft(float wx, float wy, float ex, float ey)
    {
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
        var rightAxis = Vector3.Cross(forward, Vector3.UnitY);
        Assert.Equal(new Vector3(0, 0, -10), ahead);
        Assert.True(Vector3.Dot(right - ahead, rightAxis) > 0);
    }

    [Fact]
    public void RectsTurnFromBottomLeftToTopLeft()
    {
        Assert.Equal((10f, 600f, 200f, 100f), WindowMath.ToWindowRect(10, 20, 200, 100, 720));
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", true)] // the window library needs the session's X server
    [InlineData("", "", true)]
    public void NoDisplayIsToldInOneLine(string? display, string? wayland, bool problem)
    {
        var found = DisplayCheck.Problem(usesX11: true, v => v == "DISPLAY" ? display : v == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(problem ? WindowProblem.NoDisplay : null, found);
        Assert.Null(DisplayCheck.Problem(usesX11: false, _ => null));
    }
}

public class WindowFitInsideTests
{
    [Theory]
    [InlineData(1280, 720, 1728, 972, 1280, 720)] // fits: kept
    [InlineData(727, 1267, 1152, 648, 372, 648)] // a portrait video on a small monitor: shrunk evenly
    [InlineData(24, 39192, 1152, 648, 320, 648)] // too narrow for both: the minimum width, inside the monitor
    [InlineData(4000, 100, 1152, 648, 1152, 240)]
    [InlineData(800, 600, 0, 0, 800, 600)] // no monitor known
    public void A_window_fits_the_monitor_in_its_shape_and_never_below_its_minimum(int w, int h, float maxW, float maxH, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowMath.FitInside(w, h, maxW, maxH, 320, 240));
}
