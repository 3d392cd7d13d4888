namespace Engine.Window;

/// <summary>
/// Decides, before any window call, whether a window can open: the window library ends the process when its
/// platform layer fails, so a missing or unreachable display must be found first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Null when a display is named, or when the system has no X11 to name. The window library talks X11, so a
    /// Wayland session needs its X server (DISPLAY) as well.
    /// </summary>
    public static WindowProblem? Problem(bool usesX11, Func<string, string?> env)
    {
        if (!usesX11)
        {
            return null;
        }

        return string.IsNullOrEmpty(env("DISPLAY")) ? WindowProblem.NoDisplay : null;
    }
}
