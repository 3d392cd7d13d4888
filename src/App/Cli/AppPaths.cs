namespace App.Cli;

/// <summary>Where settings and logs live by default, following the desktop's folder conventions.</summary>
internal static class AppPaths
{
    public const string AppFolder = "tavitrack-demo";

    /// <summary>$XDG_CONFIG_HOME/tavitrack-demo/settings.json, else ~/.config/tavitrack-demo/settings.json.</summary>
    public static string DefaultSettingsPath(Func<string, string?> env, string home) =>
        Path.Combine(Root(env, "XDG_CONFIG_HOME", home, ".config"), AppFolder, "settings.json");

    /// <summary>$XDG_STATE_HOME/tavitrack-demo/tavitrack-demo.log, else ~/.local/state/tavitrack-demo/tavitrack-demo.log.</summary>
    public static string DefaultLogPath(Func<string, string?> env, string home) =>
        Path.Combine(Root(env, "XDG_STATE_HOME", home, Path.Combine(".local", "state")), AppFolder, AppFolder + ".log");

    /// <summary>$XDG_CACHE_HOME/tavitrack-demo/models, else ~/.cache/tavitrack-demo/models: the hand models and their converted graphs.</summary>
    public static string DefaultModelFolder(Func<string, string?> env, string home) =>
        Path.Combine(Root(env, "XDG_CACHE_HOME", home, ".cache"), AppFolder, "models");

    /// <summary>What a user runs to fetch the models; named in every message about missing models.</summary>
    public const string FetchCommand = "dotnet run --project src/App -- " + AppCommands.FetchModelsName;

    /// <summary>npm as found on PATH (never the working folder), for fetching the hand models.</summary>
    /// <param name="received">bytes received so far, while npm runs</param>
    /// <param name="cancel">stops npm (the app is closing)</param>
    public static Tavitrack.Vision.Models.NpmPackageFetcher ModelFetcher(Action<long>? received = null, CancellationToken cancel = default) =>
        new(global::Engine.Devices.ProgramPath.Find(Tavitrack.Vision.Models.NpmPackageFetcher.ProgramName), received: received, cancel: cancel);

    public static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static string Root(Func<string, string?> env, string variable, string home, string fallback)
    {
        // Relative values are invalid by the convention, so they are ignored rather than resolved against the working folder.
        var value = env(variable);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }

    /// <summary>The path as a user reads it, with the home folder as ~.</summary>
    public static string ForDisplay(string path, string home)
    {
        var root = home.TrimEnd('/');
        return root.Length > 0 && path.StartsWith(root + "/", StringComparison.Ordinal) ? "~" + path[root.Length..] : path;
    }
}
