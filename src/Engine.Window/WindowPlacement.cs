namespace Engine.Window;

/// <summary>A rectangle on the desktop in pixels, y down from the top left, as the window system gives it.</summary>
public readonly record struct DesktopBox(int X, int Y, int Width, int Height);

/// <summary>What the window system draws around a window's drawable area: title bar and borders, in pixels.</summary>
public readonly record struct FrameExtents(int Left, int Top, int Right, int Bottom)
{
    /// <summary>Where the window library cannot say: room for a title bar and thin borders.</summary>
    public static readonly FrameExtents Estimated = new(8, 40, 8, 8);

    public int Width => Left + Right;

    public int Height => Top + Bottom;
}

/// <summary>
/// Where a window goes: inside its monitor's work area (the monitor less its panels and docks) with its frame, and
/// centred there, so its title bar and every corner of its drawable area are on screen.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The largest drawable area a window can have in <paramref name="workArea"/> with <paramref name="frame"/> around it.</summary>
    public static (int Width, int Height) Room(DesktopBox workArea, FrameExtents frame) =>
        (Math.Max(1, workArea.Width - frame.Width), Math.Max(1, workArea.Height - frame.Height));

    /// <summary>
    /// The drawable area of a window that asks for <paramref name="width"/> × <paramref name="height"/>: shrunk evenly to
    /// fit the work area with its frame, never below the minimum, and centred; where even the minimum does not fit, its
    /// top left (and so the title bar) stays inside.
    /// </summary>
    public static DesktopBox Place(DesktopBox workArea, FrameExtents frame, int width, int height, int minWidth, int minHeight)
    {
        var (roomWidth, roomHeight) = Room(workArea, frame);
        var (w, h) = WindowMath.FitInside(width, height, roomWidth, roomHeight, minWidth, minHeight);
        var x = workArea.X + frame.Left + ((roomWidth - w) / 2);
        var y = workArea.Y + frame.Top + ((roomHeight - h) / 2);
        return new DesktopBox(Math.Max(x, workArea.X + frame.Left), Math.Max(y, workArea.Y + frame.Top), w, h);
    }
}
