using Tavitrack.Vision.Models;

namespace App.Tests.EndToEnd;

/// <summary>A real-tracking run as a user starts it, in a process of its own with empty cache, config and state folders.</summary>
public sealed class TelemetryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("telemetry-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [ModelsPresentFact]
    public void A_vision_run_writes_nothing_of_the_runtime_to_the_cache_and_contacts_no_host()
    {
        var cache = Path.Combine(_dir, "cache");
        AppProcess.ShareTestModels(_dir);
        using var proxy = new SilentServer();
        var log = Path.Combine(_dir, "run.log");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");

        var environment = new Dictionary<string, string?>
        {
            // A user's own setting does not switch it back on.
            ["ORT_DISABLE_TELEMETRY"] = "0",
            ["NO_PROXY"] = null,
            ["no_proxy"] = null,
        };
        // Any upload would go through this proxy instead of a name lookup, and be counted.
        foreach (var name in new[] { "HTTPS_PROXY", "https_proxy", "HTTP_PROXY", "http_proxy", "ALL_PROXY", "all_proxy" })
        {
            environment[name] = proxy.Url;
        }

        using var run = new AppProcess(_dir, _dir,
            ["--simulate", "--engine", "vision", "--headless", "--frames", "30", "--settings", settings, "--log", log],
            environment: environment);
        Assert.True(run.WaitForExit() == 0, run.Errors + string.Join('\n', run.Output));

        Assert.Contains("Tracking library: in-process, engine Vision", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Equal([Path.Combine(cache, "tavitrack-demo")], Directory.GetFileSystemEntries(cache));
        Assert.Equal(0, proxy.Connections);
    }
}

/// <summary>A fact that needs the hand models already in the tests' cache (the library's tests fetch them).</summary>
public sealed class ModelsPresentFactAttribute : FactAttribute
{
    public ModelsPresentFactAttribute()
    {
        if (ModelStore.TryLocate(TestModels.Folder) is null)
        {
            Skip = "Hand models not in " + TestModels.Folder + " (the Tavitrack tests fetch them)";
        }
    }
}
