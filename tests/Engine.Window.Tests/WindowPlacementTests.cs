namespace Engine.Window.Tests;

public class WindowPlacementTests
{
    [Theory]
    // work area x, y, w, h | frame left, top, right, bottom | asked w, h | placed x, y, w, h
    [InlineData(0, 0, 1920, 1200, 0, 0, 0, 0, 620, 1080, 650, 60, 620, 1080)] // fits: kept and centred
    [InlineData(0, 0, 1920, 1200, 1, 20, 1, 4, 727, 1267, 622, 20, 675, 1176)] // too tall with its title bar: shrunk evenly
    [InlineData(0, 32, 1920, 1168, 0, 30, 0, 0, 1280, 720, 320, 271, 1280, 720)] // a panel at the top: centred below it
    [InlineData(1920, 0, 1280, 1024, 8, 40, 8, 8, 1280, 720, 1928, 172, 1264, 711)] // the second monitor, frame unknown
    [InlineData(0, 0, 300, 200, 0, 10, 0, 0, 1280, 720, 0, 10, 320, 240)] // not even the minimum fits: the title bar stays on screen
    public void A_window_fits_its_work_area_with_its_frame_and_is_centred(
        int ax, int ay, int aw, int ah, int fl, int ft, int fr, int fb, int w, int h, int x, int y, int pw, int ph)
    {
        var placed = WindowPlacement.Place(new DesktopBox(ax, ay, aw, ah), new FrameExtents(fl, ft, fr, fb), w, h, 320, 240);

        Assert.Equal(new DesktopBox(x, y, pw, ph), placed);
        if (aw >= 320 + fl + fr && ah >= 240 + ft + fb)
        {
            // The frame, title bar included, is inside the work area.
            Assert.InRange(placed.X - fl, ax, ax + aw - (pw + fl + fr));
            Assert.InRange(placed.Y - ft, ay, ay + ah - (ph + ft + fb));
        }
    }

    [Fact]
    public void The_room_is_the_work_area_less_the_frame() =>
        Assert.Equal((1918, 1176), WindowPlacement.Room(new DesktopBox(0, 0, 1920, 1200), new FrameExtents(1, 20, 1, 4)));
}
