namespace App.Cli;

/// <summary>The choices of --engine for the built-in library, written once for the options, the config and the start-up.</summary>
internal static class EngineNames
{
    /// <summary>The simulated hand on the synthetic camera, real tracking on a camera or a video.</summary>
    public const string Auto = "auto";
    public const string Simulated = "sim";
    public const string Vision = "vision";
    public const string None = "none";

    public static readonly string[] All = [Auto, Simulated, Vision, None];
}
