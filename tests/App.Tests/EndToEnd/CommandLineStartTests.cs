/*
 * Runs the app inside the test process, through AppCli.Run with AppRoot.Run as the app, for five
 * headless frames. The app keeps static state, so Run resets it both before and after each start,
 * and the shared collection keeps these tests from running in parallel with others in it.
 */
using App.Cli;
using App.Startup;

namespace App.Tests.EndToEnd;

/// <summary>Starts as a user's command line would, headless, and reads what the run left in its log and settings.</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class CommandLineStartTests : IDisposable
{
    /// <summary>
    /// Has to match the logged text letter for letter; otherwise the DoesNotContain check would
    /// pass without testing anything.
    /// </summary>
    private const string NotApproved = "User has they key but has not approved the policy";
    private readonly string _folder = Directory.CreateTempSubdirectory("command-line-").FullName;

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    private string LogPath => Path.Combine(_folder, "run.log");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_settings_file_with_consent_and_tutorial_opens_the_main_screen_at_once()
    {
        File.WriteAllText(SettingsPath, "{\"Policy\": 1, \"Instructions\": 1}");

        Assert.Equal(0, Run());

        var log = File.ReadAllText(LogPath);
        Assert.Contains("Privacy Policy Accepted", log, StringComparison.Ordinal);
        Assert.DoesNotContain(NotApproved, log, StringComparison.Ordinal);
        Assert.DoesNotContain("WARN", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The null row starts with no settings file, the other with JSON that is cut short.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"Policy\": 1, \"Instr")]
    public void A_first_start_asks_for_consent_and_writes_nothing_before_approval(string? damaged)
    {
        if (damaged is not null)
        {
            File.WriteAllText(SettingsPath, damaged);
        }

        Assert.Equal(0, Run());

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Count(l => l.EndsWith(NotApproved, StringComparison.Ordinal)));
        // In the damaged case the file existed before the run, so this also shows that it no
        // longer stands at that path.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(damaged is null ? 0 : 1, lines.Count(l => l.Contains("WARN", StringComparison.Ordinal)));
    }

    private int Run()
    {
        AppStatics.ResetAll();
        try
        {
            return AppCli.Run(["--headless", "--frames", "5", "--settings", SettingsPath, "--log", LogPath], AppRoot.Run,
                TextWriter.Null, TextWriter.Null);
        }
        finally
        {
            AppStatics.ResetAll();
        }
    }
}
