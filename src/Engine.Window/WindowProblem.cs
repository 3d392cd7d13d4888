namespace Engine.Window;

/// <summary>Why no window could open; the application turns it into advice for its user.</summary>
public enum WindowProblem
{
    /// <summary>No display is named (no desktop session, e.g. over SSH).</summary>
    NoDisplay,

    /// <summary>The named display does not answer or refuses us; the detail is its name.</summary>
    DisplayUnreachable,

    /// <summary>The display answered but the window or OpenGL 3.3 could not start; the detail says what failed.</summary>
    GlFailed,
}
