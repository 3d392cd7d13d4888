/*
 * Checks the folders, display text, advice and fetch command that AppPaths works out for Linux,
 * Windows and macOS. The system is passed in as a SystemFolders table, and the variables, home and
 * known folders come in as arguments, so the rules of all three can be tested on any one of them.
 * Theory rows name a system by a string, which Table turns into the matching table.
 */
using App.Cli;

namespace App.Tests.Cli;

public sealed class AppPathsTests
{
    /// <summary>
    /// The columns are system, home, settings, log, models and pictures. They are bound to the
    /// test's parameters by position and all are strings, so two swapped values would still
    /// compile.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Defaults => new()
    {
        {
            "linux", "/home/u",
            "/home/u/.config/tavitrack-demo/settings.json",
            "/home/u/.local/state/tavitrack-demo/tavitrack-demo.log",
            "/home/u/.cache/tavitrack-demo/models",
            "/home/u/Pictures"
        },
        {
            "windows", @"C:\Users\u",
            @"C:\Users\u\AppData\Roaming\tavitrack-demo\settings.json",
            @"C:\Users\u\AppData\Local\tavitrack-demo\tavitrack-demo.log",
            @"C:\Users\u\AppData\Local\tavitrack-demo\models",
            @"C:\Users\u\Pictures"
        },
        {
            "macos", "/Users/u",
            "/Users/u/Library/Application Support/tavitrack-demo/settings.json",
            "/Users/u/Library/Logs/tavitrack-demo/tavitrack-demo.log",
            "/Users/u/Library/Caches/tavitrack-demo/models",
            "/Users/u/Pictures"
        },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void EachSystemHasItsOwnFoldersWithNothingSet(string system, string home, string settings, string log, string models, string pictures)
    {
        var table = Table(system);

        Assert.Equal(settings, AppPaths.DefaultSettingsPath(_ => null, home, table));
        Assert.Equal(log, AppPaths.DefaultLogPath(_ => null, home, table));
        Assert.Equal(models, AppPaths.DefaultModelFolder(_ => null, home, table));
        // The extra lookup stands for the system's known folders; when it answers null, the result
        // falls back to Pictures under home.
        Assert.Equal(pictures, AppPaths.PicturesFolder(_ => null, home, table, _ => null));
    }

    [Fact]
    public void WindowsFollowsItsKnownFoldersAndIgnoresRelativeOrForeignValues()
    {
        // XDG_CONFIG_HOME holds an absolute Windows path, so being relative cannot be why it is
        // passed over: APPDATA decides. The network share counts as absolute too.
        // GetValueOrDefault gives null for a name that is not listed, just as an unset variable
        // would.
        var env = new Dictionary<string, string>
        {
            ["APPDATA"] = @"D:\Roam",
            ["LOCALAPPDATA"] = @"\\server\profiles\u\Local",
            ["XDG_CONFIG_HOME"] = @"C:\xdg",
        };
        var windows = AppPaths.Windows;

        Assert.Equal(@"D:\Roam\tavitrack-demo\settings.json", AppPaths.DefaultSettingsPath(env.GetValueOrDefault, @"C:\Users\u", windows));
        Assert.Equal(@"\\server\profiles\u\Local\tavitrack-demo\tavitrack-demo.log", AppPaths.DefaultLogPath(env.GetValueOrDefault, @"C:\Users\u", windows));
        // A known folder that the system reports wins over Pictures under home, even on another
        // drive and under another name.
        Assert.Equal(@"E:\Bilder", AppPaths.PicturesFolder(_ => null, @"C:\Users\u", windows, f => f == Environment.SpecialFolder.MyPictures ? @"E:\Bilder" : null));
        // A relative value would land in whatever folder the app was started from.
        Assert.Equal(@"C:\Users\u\AppData\Roaming\tavitrack-demo\settings.json",
            AppPaths.DefaultSettingsPath(v => v == "APPDATA" ? @"Roaming" : null, @"C:\Users\u", windows));
        // macOS has no variables for its folders: XDG's are not taken there.
        Assert.Equal("/Users/u/Library/Caches/tavitrack-demo/models",
            AppPaths.DefaultModelFolder(v => v == "XDG_CACHE_HOME" ? "/xdg/cache" : null, "/Users/u", AppPaths.MacOS));
    }

    /// <summary>
    /// Linux expects null because its current settings place already is the XDG one, so there is no
    /// earlier place to look in. The other two give .config under home, written with their own
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("linux", "/home/u", null)]
    [InlineData("windows", @"C:\Users\u", @"C:\Users\u\.config\tavitrack-demo\settings.json")]
    [InlineData("macos", "/Users/u", "/Users/u/.config/tavitrack-demo/settings.json")]
    public void TheFormerSettingsPlaceIsTheXdgOneOnSystemsThatNowHaveTheirOwn(string system, string home, string? former)
    {
        Assert.Equal(former, AppPaths.FormerSettingsPath(_ => null, home, Table(system)));
    }

    /// <summary>
    /// In the second row the path begins with the letters of "/home/u" but lies in another user's
    /// folder, so a plain prefix test would wrongly give "~ser2/x". Windows paths stay whole even
    /// under home.
    /// </summary>
    [Theory]
    [InlineData("linux", "/home/u/.config/x", "/home/u", "~/.config/x")]
    [InlineData("linux", "/home/user2/x", "/home/u", "/home/user2/x")]
    [InlineData("windows", @"C:\Users\u\AppData\Local\x", @"C:\Users\u", @"C:\Users\u\AppData\Local\x")]
    public void PathsAreShownAsTheSystemsUsersReadThem(string system, string path, string home, string shown)
    {
        Assert.Equal(shown, AppPaths.ForDisplay(path, home, Table(system)));
    }

    [Theory]
    // macOS has no variable for its caches: what stands in the models' place has to go.
    [InlineData("linux", "set XDG_CACHE_HOME to another", "/dev/null")]
    [InlineData("windows", "set LOCALAPPDATA to another", "NUL")]
    [InlineData("macos", "remove or rename it", "/dev/null")]
    public void Advice_and_examples_are_in_the_systems_own_words(string system, string modelFolderAdvice, string nullDevice)
    {
        Assert.Equal((modelFolderAdvice, nullDevice), (AppPaths.ModelFolderAdvice(Table(system)), Table(system).NullDevice));
    }

    /// <summary>
    /// With release false the program path plays no part in the command. With true the program
    /// itself is named, in quotes when its path holds spaces, so that a shell reads it as one word.
    /// </summary>
    [Theory]
    [InlineData(false, "/opt/t/tavitrack-demo", "dotnet run --project src/App -- fetch-models")]
    [InlineData(true, "/opt/t/tavitrack-demo", "/opt/t/tavitrack-demo fetch-models")]
    [InlineData(true, @"C:\Program Files\t\tavitrack-demo.exe", "\"C:\\Program Files\\t\\tavitrack-demo.exe\" fetch-models")]
    public void TheFetchCommandIsTheOneThisBuildRunsBy(bool release, string program, string command)
    {
        Assert.Equal(command, AppPaths.FetchCommandFor(release, program));
    }

    /// <summary>
    /// Any name other than "windows" and "macos" gives the XDG table, so a misspelt system in a row
    /// would quietly be tested as Linux.
    /// </summary>
    private static SystemFolders Table(string system) => system switch
    {
        "windows" => AppPaths.Windows,
        "macos" => AppPaths.MacOS,
        _ => AppPaths.Xdg,
    };
}
