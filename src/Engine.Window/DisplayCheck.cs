namespace Engine.Window;

/// <summary>
/// Decides, before any window call, whether a window can open: the window library ends the process when its
/// platform layer fails, so a missing or unreachable display must be found first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>
    /// Null when a display is named. The window library talks X11, so a Wayland session needs its X server
    /// (DISPLAY) as well.
    /// </summary>
    public static WindowProblem? Problem(bool isLinux, Func<string, string?> env)
    {
        if (!isLinux)
        {
            return null;
        }

        return string.IsNullOrEmpty(env("DISPLAY")) ? WindowProblem.NoDisplay : null;
    }
}
