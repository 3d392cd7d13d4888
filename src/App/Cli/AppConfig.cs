using Tavitrack.Vision.Models;

/// <summary>
/// Everything the command line decides, in one record that the host and the scene read.
/// Global namespace on purpose: every area's scene file takes it without a using.
/// To add an option: a property here and one entry in <see cref="App.Cli.AppOptions.All"/>.
/// </summary>
public sealed record AppConfig
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Run without a window: no GL, frames as fast as asked.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG file when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public string SettingsPath { get; init; } = string.Empty;

    /// <summary>Where this system kept the settings before it had folders of its own; a file there is moved to <see cref="SettingsPath"/> once.</summary>
    public string? FormerSettingsPath { get; init; }

    public string LogPath { get; init; } = string.Empty;

    /// <summary>Where the hand models are kept (and fetched to on the first run that needs them).</summary>
    public string ModelFolder { get; init; } = App.Cli.AppPaths.DefaultModelFolder(Environment.GetEnvironmentVariable, App.Cli.AppPaths.Home());

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the user asked for a size; a camera's aspect ratio must not override it then.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A video file played as the first camera; a missing or broken one falls back to the next camera.</summary>
    public string? VideoPath { get; init; }

    /// <summary>A camera name or index to use first; "list" prints the cameras and exits.</summary>
    public string? Camera { get; init; }

    /// <summary>Write one JSON line per processed frame to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Threads one run of the hand models may use; null is the engine's default.</summary>
    public int? Threads { get; init; }

    /// <summary>The landmark models' graphs, 8-bit or float; null is the engine's default.</summary>
    public ModelPrecision? Precision { get; init; }

    /// <summary>A native tracking library to load instead of the built-in one.</summary>
    public string? LibraryPath { get; init; }

    /// <summary>An example overlay shown from the start: <see cref="ExampleBox"/> or <see cref="ExampleRing"/>.</summary>
    public string? Example { get; init; }

    /// <summary>An image effect applied from the start: <see cref="EffectBW"/> or <see cref="EffectGrayscale"/>.</summary>
    public string? Effect { get; init; }

    public const string ExampleBox = "box";
    public const string ExampleRing = "ring";
    public const string EffectBW = "bw";
    public const string EffectGrayscale = "grayscale";

    /// <summary>Use the synthetic camera with the simulated hand.</summary>
    public bool Simulate { get; init; }

    /// <summary>A timeline file that drives the simulated hand instead of the built-in demo.</summary>
    public string? TimelinePath { get; init; }

    /// <summary>Engine of the built-in library: auto, sim, vision or none (<see cref="App.Cli.EngineNames"/>).</summary>
    public string Engine { get; init; } = App.Cli.EngineNames.Auto;

    /// <summary>Every log line on the console too, not only warnings, errors and the lines a user needs.</summary>
    public bool Verbose { get; init; }

    public bool ListCameras => string.Equals(Camera, "list", StringComparison.OrdinalIgnoreCase);
}
