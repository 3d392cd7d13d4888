namespace Engine.Window;

/// <summary>
/// Decides, before any window call, whether a window can open: the window library ends the process when its
/// platform layer fails, so a missing or unreachable display must be found first and told in one line.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay = "No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a dotnet run --project src/App).";

    public static string Unreachable(string display) =>
        $"The display '{display}' cannot be opened: run with --headless, or under xvfb-run, or check DISPLAY and xauth.";

    public static string GlFailed(string detail) =>
        $"Could not open a window ({detail}): run with --headless, or check the graphics driver (Mesa GL) and the display.";

    /// <summary>
    /// Null when a display is named; else the one line to show. The window library talks X11, so a Wayland session
    /// needs its X server (DISPLAY) as well.
    /// </summary>
    public static string? Problem(bool isLinux, Func<string, string?> env)
    {
        if (!isLinux)
        {
            return null;
        }

        return string.IsNullOrEmpty(env("DISPLAY")) ? NoDisplay : null;
    }
}
