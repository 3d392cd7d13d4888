/*
 * Pins the one-line advice WindowAdvice.For builds from a window failure, the desktop system and
 * the command that starts the app. In these rows only a GL failure is tried on all three systems,
 * and its closing hint changes with each.
 */
using App.Startup;
using Engine.Window;
using Os;

namespace App.Tests.Startup;

public class WindowAdviceTests
{
    [Theory]
    [InlineData(WindowProblem.NoDisplay, "", "Linux", "No display found: run with --headless, or under xvfb-run (for example: xvfb-run -a dotnet run --project src/App).")]
    [InlineData(WindowProblem.DisplayUnreachable, ":7", "Linux", "The display ':7' cannot be opened: run with --headless, or under xvfb-run, or check DISPLAY and xauth.")]
    [InlineData(WindowProblem.GlFailed, "no GLX", "Linux", "Could not open a window (no GLX): run with --headless, or check the graphics driver (Mesa GL: apt-get install libgl1 libgl1-mesa-dri libglx-mesa0) and the display.")]
    [InlineData(WindowProblem.GlFailed, "WGL: no pixel format", "Windows", "Could not open a window (WGL: no pixel format): run with --headless, or update the graphics driver: the window needs OpenGL 3.3.")]
    [InlineData(WindowProblem.GlFailed, "NSGL: failed", "macOS", "Could not open a window (NSGL: failed): run with --headless, or the window needs OpenGL 3.3; check that the app may use the display.")]
    public void EachWindowProblemIsOneLineWithWhatToDo(WindowProblem problem, string detail, string system, string line)
    {
        // Attribute arguments must be constants, so the row carries the system's name and is
        // matched to the object here. Single throws on an unknown name, so a misspelt row fails
        // instead of testing another system.
        var row = new[] { DesktopSystem.Linux, DesktopSystem.Windows, DesktopSystem.MacOS }.Single(s => s.Name == system);

        Assert.Equal(line, WindowAdvice.For(new WindowUnavailableException(problem, detail), row, "dotnet run --project src/App"));
    }
}
