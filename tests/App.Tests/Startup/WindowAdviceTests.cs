/*
 * Pins the whole message, word for word, that WindowAdvice.For makes from a
 * WindowUnavailableException: the problem picks the sentence and the detail is set into it, as
 * ':7' for the display or 'no GLX' for the failed window.
 */
using App.Startup;
using Engine.Window;

namespace App.Tests.Startup;

public class WindowAdviceTests
{
    [Theory]
    [InlineData(WindowProblem.NoDisplay, "", "No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a dotnet run --project src/App).")]
    [InlineData(WindowProblem.DisplayUnreachable, ":7", "The display ':7' cannot be opened: run with --headless, or under xvfb-run, or check DISPLAY and xauth.")]
    [InlineData(WindowProblem.GlFailed, "no GLX", "Could not open a window (no GLX): run with --headless, or check the graphics driver (Mesa GL) and the display.")]
    public void EachWindowProblemIsOneLineWithWhatToDo(WindowProblem problem, string detail, string line) =>
        Assert.Equal(line, WindowAdvice.For(new WindowUnavailableException(problem, detail)));
}
