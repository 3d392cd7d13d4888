/*
 * Declares the command line's options, checks their values while parsing and folds them into an
 * AppConfig. AppCli registers every entry of All on the root command, then runs the Apply steps in
 * list order, each returning a changed copy of the config. A parser or validator that refuses a
 * value adds an error, and AppCli then stops before any Apply step. Static fields initialise from
 * top to bottom and All reads the option fields as it is built, so an option must be declared
 * above All or its entry would hold null.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tavitrack.Vision.Models;

namespace App.Cli;

/// <summary>The one place that declares the command line's options.</summary>
internal static class AppOptions
{
    public static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window (no display or GL needed).",
    };

    /// <summary>
    /// Null when left out, which the config takes as no limit; a given value has passed ParseFrames
    /// and is at least 1.
    /// </summary>
    public static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Stop after N frames (N >= 1), each lasting 1/60 s of app time, so a run reaches the same moment on any machine; by default run until the window closes.",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    public static readonly Option<string?> Screenshot = FileOption(
        "--screenshot", "Write the last frame to a PNG file when the run ends.", PathCheck.Use.Write);

    /// <summary>
    /// A given path also clears FormerSettingsPath, so settings from the former place are not moved
    /// to a file the user named. Left out, both defaults stay.
    /// </summary>
    public static readonly Option<string?> Settings = FileOption(
        "--settings", $"Settings file to use (default: {Shown(AppPaths.DefaultSettingsPath)}); a device such as {AppPaths.Here.NullDevice} keeps nothing.",
        PathCheck.Use.Settings);

    public static readonly Option<string?> Log = FileOption(
        "--log", $"Log file to append to (default: {Shown(AppPaths.DefaultLogPath)}).", PathCheck.Use.Write);

    /// <summary>
    /// Nullable so that a missing size leaves the default width and height and keeps SizeGiven
    /// false; typing 1280x720 gives the same numbers but sets SizeGiven.
    /// </summary>
    public static readonly Option<(int Width, int Height)?> Size = new("--size")
    {
        Description = "Window or screen size in pixels, for example 1280x720.",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    public static readonly Option<string?> Video = FileOption(
        "--video", "Play a video file as the camera (it loops), or show a photo (.png, .jpg) as a still camera, which needs no ffmpeg; a file that cannot be played falls back to the next camera.",
        PathCheck.Use.Read);

    /// <summary>
    /// Any text is accepted here; AppConfig.ListCameras recognises 'list' in any case, and other
    /// values go on to the camera choice as typed.
    /// </summary>
    public static readonly Option<string?> Camera = new("--camera")
    {
        Description = "Camera to use, by name or by its number in the list; 'list' prints the cameras and exits.",
        HelpName = "NAME|INDEX|list",
    };

    public static readonly Option<string?> Record = FileOption(
        "--record", "Write one JSON line per processed frame (hand result, session, timing) to a file.", PathCheck.Use.Write);

    public static readonly Option<string?> Library = FileOption(
        "--library", "A native tracking library to load instead of the built-in one.", PathCheck.Use.Read);

    public static readonly Option<string?> Example = OneOf(
        "--example", "Show an example overlay from the start: the hand's bounding box or a ring on the finger.",
        AppConfig.ExampleBox, AppConfig.ExampleRing);

    public static readonly Option<string?> Effect = OneOf(
        "--effect", "Apply an image effect from the start: black and white, or grayscale.",
        AppConfig.EffectBW, AppConfig.EffectGrayscale);

    /// <summary>
    /// Its Apply step picks the synthetic camera only where Camera is still null, so the Camera
    /// entry must come before this one in All. In the other order, Camera's step would overwrite
    /// that choice with null when --camera is left out.
    /// </summary>
    public static readonly Option<bool> Simulate = new("--simulate")
    {
        Description = "Use the synthetic camera and the simulated hand (the mouse and keys move it; F1 lists the keys).",
    };

    public static readonly Option<string?> Timeline = FileOption(
        "--timeline", "Drive the simulated hand by a timeline file of timed poses and triggers instead of the built-in demo.", PathCheck.Use.Read);

    /// <summary>
    /// Inside this class the name Engine means this field, which is why All writes global::Engine
    /// to reach the namespace.
    /// </summary>
    public static readonly Option<string> Engine = EngineOption();

    public static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Print every log line on the console, not only warnings, errors and which camera and engine run (the log file always has every line).",
    };

    public static readonly Option<int?> Threads = new("--threads")
    {
        Description = $"Threads one run of the hand models may use (1 to {MaxThreads}, default {Tavitrack.Vision.Pipeline.VisionEngine.DefaultThreads}); more cut little off a frame and cost whole cores.",
        HelpName = "N",
        CustomParser = ParseThreads,
    };

    /// <summary>
    /// Null both when left out and for 'auto', so later code treats the two alike.
    /// </summary>
    public static readonly Option<ModelPrecision?> Precision = new("--precision")
    {
        Description = "Graphs of the hand landmark models: auto (default: float, and 8-bit in fast mode), int8 (8-bit, on the CPU's integer units, in less than half the time) or float (32-bit, as trained). The palm detector runs float either way.",
        HelpName = "auto|int8|float",
        CustomParser = ParsePrecision,
    };

    /// <summary>Every option with how it lands in <see cref="AppConfig"/>; new options get one entry here.</summary>
    public static readonly IReadOnlyList<AppOption> All =
    [
        new(Headless, (r, c) => c with { Headless = r.GetValue(Headless) }),
        new(Frames, (r, c) => c with { Frames = r.GetValue(Frames) }),
        new(Screenshot, (r, c) => c with { ScreenshotPath = r.GetValue(Screenshot) }),
        new(Settings, (r, c) => r.GetValue(Settings) is { } p ? c with { SettingsPath = p, FormerSettingsPath = null } : c),
        new(Log, (r, c) => r.GetValue(Log) is { } p ? c with { LogPath = p } : c),
        new(Size, (r, c) => r.GetValue(Size) is { } s ? c with { Width = s.Width, Height = s.Height, SizeGiven = true } : c),
        new(Video, (r, c) => c with { VideoPath = r.GetValue(Video) }),
        new(Camera, (r, c) => c with { Camera = r.GetValue(Camera) }),
        new(Record, (r, c) => c with { RecordPath = r.GetValue(Record) }),
        new(Library, (r, c) => c with { LibraryPath = r.GetValue(Library) }),
        new(Example, (r, c) => c with { Example = r.GetValue(Example) }),
        new(Effect, (r, c) => c with { Effect = r.GetValue(Effect) }),
        new(Simulate, (r, c) => r.GetValue(Simulate) ? c with { Simulate = true, Camera = c.Camera ?? global::Engine.Cameras.SyntheticCameraDevice.DefaultName } : c),
        new(Timeline, (r, c) => c with { TimelinePath = r.GetValue(Timeline) }),
        new(Engine, (r, c) => c with { Engine = r.GetValue(Engine) ?? EngineNames.Auto }),
        new(Verbose, (r, c) => c with { Verbose = r.GetValue(Verbose) }),
        new(Threads, (r, c) => c with { Threads = r.GetValue(Threads) }),
        new(Precision, (r, c) => c with { Precision = r.GetValue(Precision) }),
    ];

    /// <summary>
    /// Being a constant, it can serve in the description of Threads above; a static readonly field
    /// declared here would still read 0 there. The pattern in ParseThreads needs a constant too.
    /// </summary>
    public const int MaxThreads = 64;

    /// <summary>
    /// Both limits are inclusive and apply to width and height separately.
    /// </summary>
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    // The defaults of this system and this user, as the app will use them.
    internal static string Shown(Func<Func<string, string?>, string, SystemFolders?, string> path) =>
        AppPaths.ForDisplay(path(Environment.GetEnvironmentVariable, AppPaths.Home(), null), AppPaths.Home());

    private static Option<string> EngineOption()
    {
        var option = new Option<string>("--engine")
        {
            Description = "Tracking engine of the built-in library: auto (the simulated hand on the synthetic camera, real tracking on a camera or video), sim, vision or none.",
            HelpName = "auto|sim|vision|none",
            DefaultValueFactory = _ => EngineNames.Auto,
        };
        // A name outside EngineNames.All becomes a parse error, so a new engine has to be listed
        // there before it can be chosen.
        option.AcceptOnlyFromAmong(EngineNames.All);
        return option;
    }

    /// <summary>Every option that takes a path: refused before the run unless the path suits <paramref name="use"/>.</summary>
    private static Option<string?> FileOption(string name, string description, PathCheck.Use use)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "PATH" };
        // Runs during parsing, so a bad path ends with AppCli's bad-input code before a log or
        // window is opened. An option that was left out is not validated and stays null.
        option.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            // Blank text is caught first, so PathCheck only sees a real path; its null answer
            // means the path suits the use.
            if (string.IsNullOrWhiteSpace(path))
            {
                result.AddError($"{name} needs a file path");
            }
            else if (PathCheck.WhyNot(path, use) is { } why)
            {
                result.AddError($"{name}: {why}");
            }
        });
        return option;
    }

    // Matched without regard to case, kept in its listed spelling.
    private static Option<string?> OneOf(string name, string description, params string[] values)
    {
        // One array feeds the help, the matching and the error: box and ring show as 'box|ring' in
        // the help and 'box or ring' in the message.
        var choices = string.Join('|', values);
        return new Option<string?>(name)
        {
            Description = description,
            HelpName = choices,
            CustomParser = result =>
            {
                // A missing token becomes empty text, which matches no choice and so ends in the
                // error below.
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                // ' Box ' yields 'box', so later code can compare with the AppConfig constants
                // exactly.
                var match = Array.Find(values, v => string.Equals(v, text.Trim(), StringComparison.OrdinalIgnoreCase));
                if (match is null)
                {
                    result.AddError($"{name} must be {string.Join(" or ", values)}, not '{text}'");
                }

                // Null here comes with an error, so it cannot be mistaken for an option left out.
                return match;
            },
        };
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // A sign and outer spaces are allowed: '+5' gives 5. '1.5' and numbers too large for an
        // int fail to parse, while '0' and '-5' parse but fall below 1. The invariant culture
        // reads the text alike under every locale.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            result.AddError($"--frames must be a whole number of 1 or more, not '{text}'");
            return null;
        }

        return frames;
    }

    private static int? ParseThreads(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // 1 and 64 pass, 0 and 65 are refused; text that is no int never reaches the range test.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var threads) || threads is < 1 or > MaxThreads)
        {
            result.AddError($"--threads must be a whole number from 1 to {MaxThreads}, not '{text}'");
            return null;
        }

        return threads;
    }

    // auto is null: the engine's default for each model.
    private static ModelPrecision? ParsePrecision(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value.Trim() : string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "auto": return null;
            case "int8": return ModelPrecision.Int8;
            case "float": return ModelPrecision.Float;
            default:
                // Also returns null, as 'auto' does; only the added error tells a refusal from the
                // default.
                result.AddError($"--precision must be auto, int8 or float, not '{text}'");
                return null;
        }
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Bad form and sides out of range share one message, as TryParseSize does not say which
        // test failed.
        if (TryParseSize(text, out var width, out var height))
        {
            return (width, height);
        }

        result.AddError($"--size must look like 1280x720 (each side {MinSide} to {MaxSide}), not '{text}'");
        return null;
    }

    /// <summary>
    /// Reads two whole numbers split by x, X or *. '1280x720' gives 1280 and 720; '640x480x2' has
    /// three parts and fails, and '32x720' fails on the lower limit. Use the sizes only on true:
    /// '1280xabc' returns false with width already 1280.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front because the && chain can stop before either TryParse has set
        // one.
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '*');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }
}
