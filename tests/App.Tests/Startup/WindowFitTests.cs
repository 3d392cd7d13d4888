/*
 * Checks that WindowFit.SizeFor keeps the camera's shape at roughly 1280 × 720 pixels of area,
 * using that default for zero width.
 */
using App.Startup;

namespace App.Tests.Startup;

public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(640, 480, 1109, 831)]
    [InlineData(620, 1080, 727, 1267)]
    [InlineData(0, 480, 1280, 720)]
    public void The_screen_takes_the_camera_shape_with_about_the_default_area(int cw, int ch, int w, int h) =>
        Assert.Equal((w, h), WindowFit.SizeFor(cw, ch));
}
