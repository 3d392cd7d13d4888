/*
 * Checks how log lines of the window library are read for a failed start. The failing line says
 * that the start failed, while the error logged before it, passed in separately, tells why.
 */
namespace Engine.Window.Tests;

public class RaylibTraceTests
{
    /// <summary>
    /// The detail is cut from the last error: the text after "Description:", or just the display's
    /// name when it could not be opened. Without a last error, the line itself is the detail.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Error: 65550 Description: X11: Failed to open display :151", WindowProblem.DisplayUnreachable, ":151")]
    [InlineData("GLFW: Failed to initialize Window", "GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", WindowProblem.GlFailed, "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("PLATFORM: Failed to initialize graphics device", null, WindowProblem.GlFailed, "PLATFORM: Failed to initialize graphics device")]
    public void A_window_library_line_that_reports_a_failed_start_names_the_problem(string line, string? lastError, WindowProblem problem, string detail)
    {
        var failure = RaylibTrace.Failure(line, lastError);

        Assert.NotNull(failure);
        Assert.Equal(problem, failure.Problem);
        Assert.Equal(detail, failure.Detail);
    }

    /// <summary>
    /// An error line alone is only a possible cause, and the word "Failed" is not enough: the
    /// shader line reports a fallback, not a failed start.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :151")]
    [InlineData("TEXTURE: [ID 3] Texture loaded successfully (640x480 | R8G8B8A8 | 1 mipmaps)")]
    [InlineData("SHADER: Failed to load custom shader code, using default shader")]
    public void Other_lines_are_not_a_failed_start(string line) => Assert.Null(RaylibTrace.Failure(line, null));
}
