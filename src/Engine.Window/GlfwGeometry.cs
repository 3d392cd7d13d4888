namespace Engine.Window;

/// <summary>
/// What the window library does not tell but its windowing layer knows: the work area of a monitor (the monitor less
/// its panels and docks) and the frame the window system draws around the window. Null where those functions cannot
/// be found (<see cref="GlfwSymbols"/>).
/// </summary>
internal static unsafe class GlfwGeometry
{
    private static readonly string[] Symbols = ["glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize"];

    private static bool s_tried;
    private static delegate* unmanaged[Cdecl]<int*, nint*> s_monitors;
    private static delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> s_workArea;
    private static delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> s_frameSize;

    /// <summary>The work area of monitor number <paramref name="monitor"/>, in the window library's numbering.</summary>
    public static DesktopBox? WorkArea(int monitor)
    {
        if (!Found())
        {
            return null;
        }

        int count;
        var monitors = s_monitors(&count);
        if (monitors is null || monitor < 0 || monitor >= count)
        {
            return null;
        }

        int x, y, width, height;
        s_workArea(monitors[monitor], &x, &y, &width, &height);
        return width > 0 && height > 0 ? new DesktopBox(x, y, width, height) : null;
    }

    /// <summary>The frame around <paramref name="window"/>; all zero where no window manager draws one.</summary>
    public static FrameExtents? Frame(nint window)
    {
        if (window == 0 || !Found())
        {
            return null;
        }

        int left, top, right, bottom;
        s_frameSize(window, &left, &top, &right, &bottom);
        return new FrameExtents(left, top, right, bottom);
    }

    private static bool Found()
    {
        if (!s_tried)
        {
            s_tried = true;
            if (GlfwSymbols.TryFind(Symbols, out var found) is null)
            {
                s_monitors = (delegate* unmanaged[Cdecl]<int*, nint*>)found["glfwGetMonitors"];
                s_workArea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)found["glfwGetMonitorWorkarea"];
                s_frameSize = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)found["glfwGetWindowFrameSize"];
            }
        }

        return s_monitors is not null;
    }
}
