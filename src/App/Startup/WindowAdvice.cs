/*
 * Turns a failed window opening into one line of advice. For reads the exception's Problem and
 * returns the matching sentence, built with the exception's Detail where the text has room for it;
 * nothing here prints or ends the program, so the caller decides where the line goes.
 */
using Engine.Window;

namespace App.Startup;

/// <summary>The one line a user sees when no window can open: what failed and what to do instead.</summary>
internal static class WindowAdvice
{
    public const string NoDisplay = "No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a dotnet run --project src/App).";

    public static string Unreachable(string display) =>
        $"The display '{display}' cannot be opened: run with --headless, or under xvfb-run, or check DISPLAY and xauth.";

    public static string GlFailed(string detail) =>
        $"Could not open a window ({detail}): run with --headless, or check the graphics driver (Mesa GL) and the display.";

    public static string For(WindowUnavailableException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        // A problem with no arm of its own lands on GlFailed, so a new WindowProblem value gets
        // the graphics driver advice until an arm is added.
        return ex.Problem switch
        {
            WindowProblem.NoDisplay => NoDisplay,
            WindowProblem.DisplayUnreachable => Unreachable(ex.Detail),
            _ => GlFailed(ex.Detail),
        };
    }
}
