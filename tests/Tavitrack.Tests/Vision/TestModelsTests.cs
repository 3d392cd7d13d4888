/*
 * Checks that the folder chosen for the tests' hand models differs from the app's default, first
 * with made-up environments and then with the real one of this run.
 */
using App.Cli;

namespace Tavitrack.Tests.Vision;

/// <summary>The tests keep the hand models in a cache of their own, so a test run never fills or changes the app's.</summary>
public sealed class TestModelsTests
{
    /// <summary>
    /// The cases fix the precedence: an absolute named folder wins, then the XDG cache, then .cache
    /// under the home folder. A relative name is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/u/.cache/tavitrack-demo-tests/models")]
    [InlineData("/xdg/cache", null, "/xdg/cache/tavitrack-demo-tests/models")]
    [InlineData("/xdg/cache", "/ci/models", "/ci/models")]
    [InlineData(null, "relative/models", "/home/u/.cache/tavitrack-demo-tests/models")]
    public void The_tests_folder_is_beside_the_apps_and_never_the_apps(string? cacheHome, string? named, string expected)
    {
        // The expected paths are Unix ones, so on Windows the cases pass without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string? Env(string name) => name switch
        {
            "XDG_CACHE_HOME" => cacheHome,
            TestModels.FolderVariable => named,
            _ => null,
        };

        var folder = TestModels.FolderFor(Env, "/home/u");

        Assert.Equal(expected, folder);
        Assert.NotEqual(AppPaths.DefaultModelFolder(Env, "/home/u"), folder);
    }

    [Fact]
    public void This_run_uses_the_tests_folder_not_the_users()
    {
        Assert.NotEqual(AppPaths.DefaultModelFolder(Environment.GetEnvironmentVariable, AppPaths.Home()), TestModels.Folder);
    }
}
