namespace Engine.Window;

/// <summary>No window could be opened: <see cref="Problem"/> says why, <see cref="Detail"/> names the display or the failure.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(WindowProblem problem, string detail, Exception? inner = null)
        : base(Describe(problem, detail), inner)
    {
        Problem = problem;
        Detail = detail;
    }

    public WindowProblem Problem { get; }

    public string Detail { get; } = string.Empty;

    /// <summary>
    /// Static because it runs inside the base constructor call, before Problem and Detail are set.
    /// </summary>
    private static string Describe(WindowProblem problem, string detail) => problem switch
    {
        WindowProblem.NoDisplay => "No display found",
        WindowProblem.DisplayUnreachable => $"The display '{detail}' cannot be opened",
        _ => $"Could not open a window ({detail})",
    };
}
