using System.Diagnostics;
using Tavitrack.Vision;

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
        Directory.CreateDirectory(Path.Combine(cache, "tavitrack-demo"));
        // The models the tests already keep, so the run tracks at once and fetches nothing.
        Directory.CreateSymbolicLink(Path.Combine(cache, "tavitrack-demo", "models"), TestModels.Folder);
        using var proxy = new SilentServer();
        var log = Path.Combine(_dir, "run.log");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "tavitrack-demo"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in new[] { "--simulate", "--engine", "vision", "--headless", "--frames", "30", "--settings", settings, "--log", log })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_CACHE_HOME"] = cache;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        // A user's own setting does not switch it back on.
        start.Environment["ORT_DISABLE_TELEMETRY"] = "0";
        // Any upload would go through this proxy instead of a name lookup, and be counted.
        foreach (var name in new[] { "HTTPS_PROXY", "https_proxy", "HTTP_PROXY", "http_proxy", "ALL_PROXY", "all_proxy" })
        {
            start.Environment[name] = proxy.Url;
        }

        start.Environment.Remove("NO_PROXY");
        start.Environment.Remove("no_proxy");

        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end");
        Assert.True(run.ExitCode == 0, errors.Result + output.Result);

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
