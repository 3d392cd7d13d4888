namespace App.Cli;

/// <summary>
/// The app's name and where its files live (settings, log, hand models, pictures), written once: the app, its
/// commands and the tests all ask here. The folders come from one small table per system. Pure on purpose, with no
/// other project's types, so that the library's tests can compile it in to find the models the app keeps.
/// </summary>
internal static class AppPaths
{
    /// <summary>The app's name: its command, its folders and its log file.</summary>
    public const string Name = "tavitrack-demo";

    /// <summary>The subcommand that fetches the hand models.</summary>
    public const string FetchModelsName = "fetch-models";

    /// <summary>What a user runs to fetch the models; named in every message about missing models.</summary>
    public const string FetchCommand = "dotnet run --project src/App -- " + FetchModelsName;

    /// <summary>The XDG folders; the table every system uses until it has its own.</summary>
    private static readonly SystemFolders Xdg = new(
        Config: new("XDG_CONFIG_HOME", ".config"),
        State: new("XDG_STATE_HOME", Path.Combine(".local", "state")),
        Cache: new("XDG_CACHE_HOME", ".cache"),
        Pictures: new("XDG_PICTURES_DIR", "Pictures"));

    private static SystemFolders Folders => Xdg;

    /// <summary>$XDG_CONFIG_HOME/tavitrack-demo/settings.json, else ~/.config/tavitrack-demo/settings.json.</summary>
    public static string DefaultSettingsPath(Func<string, string?> env, string home) =>
        Path.Combine(Folders.Config.In(env, home), Name, "settings.json");

    /// <summary>$XDG_STATE_HOME/tavitrack-demo/tavitrack-demo.log, else ~/.local/state/tavitrack-demo/tavitrack-demo.log.</summary>
    public static string DefaultLogPath(Func<string, string?> env, string home) =>
        Path.Combine(Folders.State.In(env, home), Name, Name + ".log");

    /// <summary>$XDG_CACHE_HOME/tavitrack-demo/models, else ~/.cache/tavitrack-demo/models: the hand models and their converted graphs.</summary>
    public static string DefaultModelFolder(Func<string, string?> env, string home) =>
        Path.Combine(Folders.Cache.In(env, home), Name, "models");

    /// <summary>Where F12 puts its pictures: $XDG_PICTURES_DIR, else ~/Pictures.</summary>
    public static string PicturesFolder(Func<string, string?> env, string home) => Folders.Pictures.In(env, home);

    public static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>The path as a user reads it, with the home folder as ~.</summary>
    public static string ForDisplay(string path, string home)
    {
        var root = home.TrimEnd('/');
        return root.Length > 0 && path.StartsWith(root + "/", StringComparison.Ordinal) ? "~" + path[root.Length..] : path;
    }

    /// <summary>The folders of one system that the app's files go in.</summary>
    private sealed record SystemFolders(Folder Config, Folder State, Folder Cache, Folder Pictures);

    /// <summary>One kind of folder: named by an environment variable when it holds an absolute path, else this folder under home.</summary>
    private readonly record struct Folder(string Variable, string UnderHome)
    {
        // Relative values are invalid by the convention, so they are ignored rather than resolved against the working folder.
        public string In(Func<string, string?> env, string home)
        {
            var value = env(Variable);
            return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, UnderHome);
        }
    }
}
