namespace Engine.Window;

/// <summary>
/// Decides, before any window call, whether a window can open: the window library may end the process when its
/// platform layer fails, so a missing display must be found first and told to the user in one line.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplay = "No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a dotnet run --project src/App).";

    public static string GlFailed(string detail) =>
        $"Could not open a window ({detail}): run with --headless, or check the graphics driver (Mesa GL) and the display.";

    /// <summary>Null when a display looks reachable; else the one line to show.</summary>
    public static string? Problem(bool isLinux, Func<string, string?> env)
    {
        if (!isLinux)
        {
            return null;
        }

        return string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? NoDisplay : null;
    }
}
