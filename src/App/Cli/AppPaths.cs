using System.Reflection;

namespace App.Cli;

/// <summary>
/// The app's name and where its files live (settings, log, hand models, pictures), written once: the app, its
/// commands and the tests all ask here. The folders come from one small table per system (XDG on Linux, the known
/// folders on Windows, ~/Library on macOS). Pure on purpose, with no other project's types, so that the library's
/// tests can compile it in to find the models the app keeps.
/// </summary>
internal static class AppPaths
{
    /// <summary>The app's name: its command, its folders and its log file.</summary>
    public const string Name = "tavitrack-demo";

    /// <summary>The subcommand that fetches the hand models.</summary>
    public const string FetchModelsName = "fetch-models";

    /// <summary>How the app is started from its source folder, where a user who built it runs it.</summary>
    public const string SourceRun = "dotnet run --project src/App";

    /// <summary>Set by the release script's publish: the build is an unpacked program, not a source checkout.</summary>
    public const string ReleaseMetadata = "Release";

    /// <summary>
    /// What a user runs to fetch the models; named in every message about missing models. A release names its own
    /// program by its full path, so the line works from any folder.
    /// </summary>
    public static string FetchCommand { get; } = FetchCommandFor(IsRelease(), Environment.ProcessPath);

    /// <summary>What a user types to start the app: its program in a release, else <see cref="SourceRun"/>.</summary>
    public static string LaunchCommand { get; } = LaunchCommandFor(IsRelease(), Environment.ProcessPath);

    internal static string FetchCommandFor(bool release, string? program) =>
        LaunchCommandFor(release, program) + (IsProgram(release, program) ? " " : " -- ") + FetchModelsName;

    internal static string LaunchCommandFor(bool release, string? program) =>
        IsProgram(release, program)
            ? (program!.Contains(' ', StringComparison.Ordinal) ? "\"" + program + "\"" : program)
            : SourceRun;

    private static bool IsProgram(bool release, string? program) => release && !string.IsNullOrEmpty(program);

    /// <summary>XDG's folders: Linux and every system without a table of its own.</summary>
    public static readonly SystemFolders Xdg = new(
        Config: new("XDG_CONFIG_HOME", ".config"),
        State: new("XDG_STATE_HOME", ".local/state"),
        Cache: new("XDG_CACHE_HOME", ".cache"),
        Pictures: new("XDG_PICTURES_DIR", "Pictures"),
        Separator: '/',
        NullDevice: "/dev/null");

    /// <summary>Settings roam with the user; the log and the models stay on this machine; pictures go to the Pictures known folder.</summary>
    public static readonly SystemFolders Windows = new(
        Config: new("APPDATA", "AppData/Roaming"),
        State: new("LOCALAPPDATA", "AppData/Local"),
        Cache: new("LOCALAPPDATA", "AppData/Local"),
        Pictures: new(null, "Pictures", Environment.SpecialFolder.MyPictures),
        Separator: '\\',
        NullDevice: "NUL");

    public static readonly SystemFolders MacOS = new(
        Config: new(null, "Library/Application Support"),
        State: new(null, "Library/Logs"),
        Cache: new(null, "Library/Caches"),
        Pictures: new(null, "Pictures"),
        Separator: '/',
        NullDevice: "/dev/null");

    /// <summary>The table of the system this runs on.</summary>
    public static SystemFolders Here { get; } = OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? MacOS : Xdg;

    /// <summary>Linux: $XDG_CONFIG_HOME/tavitrack-demo/settings.json, else ~/.config/tavitrack-demo/settings.json.</summary>
    public static string DefaultSettingsPath(Func<string, string?> env, string home, SystemFolders? system = null) =>
        (system ?? Here).Under((system ?? Here).Config, env, home, Name, "settings.json");

    /// <summary>Linux: $XDG_STATE_HOME/tavitrack-demo/tavitrack-demo.log, else ~/.local/state/tavitrack-demo/tavitrack-demo.log.</summary>
    public static string DefaultLogPath(Func<string, string?> env, string home, SystemFolders? system = null) =>
        (system ?? Here).Under((system ?? Here).State, env, home, Name, Name + ".log");

    /// <summary>Linux: $XDG_CACHE_HOME/tavitrack-demo/models, else ~/.cache/tavitrack-demo/models: the hand models and their converted graphs.</summary>
    public static string DefaultModelFolder(Func<string, string?> env, string home, SystemFolders? system = null) =>
        (system ?? Here).Under((system ?? Here).Cache, env, home, Name, "models");

    /// <summary>What a user of this system does when something that is no folder stands where the models go.</summary>
    public static string ModelFolderAdvice(SystemFolders? system = null) => (system ?? Here).Cache.Advice;

    /// <summary>Where F12 puts its pictures. Linux: $XDG_PICTURES_DIR, else ~/Pictures.</summary>
    /// <param name="known">the system's known folders; the running system's by default</param>
    public static string PicturesFolder(Func<string, string?> env, string home, SystemFolders? system = null,
        Func<Environment.SpecialFolder, string?>? known = null)
    {
        var table = system ?? Here;
        return table.Pictures.In(table, env, home, known ?? (table == Here ? KnownFolder : _ => null));
    }

    /// <summary>
    /// Where this system's settings were kept before it had a table of its own (the XDG layout under the home
    /// folder), so a file left there is moved once; null on a system that uses XDG.
    /// </summary>
    public static string? FormerSettingsPath(Func<string, string?> env, string home, SystemFolders? system = null)
    {
        var table = system ?? Here;
        if (table == Xdg)
        {
            return null;
        }

        var xdg = Xdg with { Separator = table.Separator };
        return DefaultSettingsPath(env, home, xdg);
    }

    public static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    /// <summary>The path as a user reads it: on Unix with the home folder as ~; Windows users read the whole path.</summary>
    public static string ForDisplay(string path, string home, SystemFolders? system = null)
    {
        var table = system ?? Here;
        if (table.Separator != '/')
        {
            return path;
        }

        var root = home.TrimEnd('/');
        return root.Length > 0 && path.StartsWith(root + "/", StringComparison.Ordinal) ? "~" + path[root.Length..] : path;
    }

    private static string? KnownFolder(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(path) ? null : path;
    }

    private static bool IsRelease() =>
        Assembly.GetEntryAssembly()?.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Any(a => a.Key == ReleaseMetadata && string.Equals(a.Value, "true", StringComparison.OrdinalIgnoreCase)) == true;
}

/// <summary>
/// The folders of one system that the app's files go in, and how that system writes a path; its null device is the
/// settings file that keeps nothing.
/// </summary>
internal sealed record SystemFolders(Folder Config, Folder State, Folder Cache, Folder Pictures, char Separator, string NullDevice)
{
    /// <summary>A path under one of the folders, joined with this system's separator.</summary>
    public string Under(Folder folder, Func<string, string?> env, string home, params string[] parts) =>
        Join(folder.In(this, env, home, _ => null), parts);

    public string Join(string first, params string[] rest)
    {
        var path = first.TrimEnd(Separator);
        foreach (var part in rest)
        {
            path += Separator + part;
        }

        return path;
    }

    /// <summary>An absolute path as this system writes one: /x on Unix; C:\x or \\server\share on Windows.</summary>
    public bool IsRooted(string path) => Separator == '/'
        ? path.StartsWith('/')
        : (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal);
}

/// <summary>
/// One kind of folder: the one named by an environment variable when it holds an absolute path, else the system's
/// known folder, else this folder under home. A relative value is invalid by the conventions, so it is ignored
/// rather than resolved against the working folder.
/// </summary>
internal readonly record struct Folder(string? Variable, string UnderHome, Environment.SpecialFolder? Known = null)
{
    /// <summary>What to do when something else stands where this folder goes: name another by its variable, where it has one.</summary>
    public string Advice => Variable is null ? "remove or rename it" : $"set {Variable} to another";

    public string In(SystemFolders table, Func<string, string?> env, string home, Func<Environment.SpecialFolder, string?> known)
    {
        if (Variable is not null && env(Variable) is { } value && !string.IsNullOrWhiteSpace(value) && table.IsRooted(value))
        {
            return value;
        }

        if (Known is { } kind && known(kind) is { } found && table.IsRooted(found))
        {
            return found;
        }

        return table.Join(home, UnderHome.Replace('/', table.Separator));
    }
}
