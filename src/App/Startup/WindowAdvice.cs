using App.Cli;
using Engine.Window;
using Os;

namespace App.Startup;

/// <summary>The one line a user sees when no window can open: what failed and what to do instead, in the system's words.</summary>
internal static class WindowAdvice
{
    // Only a system whose window talks X11 has a display to miss or to reach.
    public static string NoDisplay(string launch) =>
        $"No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a {launch}).";

    public static string Unreachable(string display) =>
        $"The display '{display}' cannot be opened: run with --headless, or under xvfb-run, or check DISPLAY and xauth.";

    public static string GlFailed(string detail, DesktopSystem system) =>
        $"Could not open a window ({detail}): run with --headless, or {system.GraphicsAdvice}.";

    public static string For(WindowUnavailableException ex, DesktopSystem? system = null, string? launch = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex.Problem switch
        {
            WindowProblem.NoDisplay => NoDisplay(launch ?? AppPaths.LaunchCommand),
            WindowProblem.DisplayUnreachable => Unreachable(ex.Detail),
            _ => GlFailed(ex.Detail, system ?? DesktopSystem.Current),
        };
    }
}
