using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests.EndToEnd;

/// <summary>
/// The built app started as its own process, as a user's shell would start it: for what only a real process
/// shows (the working folder, signals, the console's streams). Its config, state and cache folders are its own.
/// </summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly TaskCompletionSource _sawLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string? _waitFor;
    private readonly Task<string> _errors;

    /// <param name="waitFor">a console line whose arrival <see cref="WaitForLine"/> waits for</param>
    /// <param name="redirect">shell redirections of the app's streams, such as "> /dev/full"</param>
    /// <param name="environment">variables to set (or, with a null value, to remove) on top of the folders above</param>
    /// <param name="hostArgs">arguments for the dotnet host, before the app (exec --runtimeconfig FILE)</param>
    public AppProcess(string home, string workingFolder, IEnumerable<string> args, string? waitFor = null, string? redirect = null,
        IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? hostArgs = null)
    {
        _waitFor = waitFor;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
            : TestData.OnPath("dotnet") ?? throw new InvalidOperationException("dotnet not found on PATH");
        var start = new ProcessStartInfo(redirect is null ? dotnet : "/bin/sh")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (redirect is not null)
        {
            // The shell replaces itself with the app, so the process and its exit code are the app's.
            foreach (var a in new[] { "-c", "exec \"$@\" " + redirect, "sh", dotnet })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in hostArgs ?? [])
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tavitrack-demo.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }

            lock (_output)
            {
                _output.Add(line);
            }

            if (_waitFor is not null && line.Contains(_waitFor, StringComparison.Ordinal))
            {
                _sawLine.TrySetResult();
            }
        };
        _process.BeginOutputReadLine();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>The hand models the tests keep, linked into the cache folder of an app started with <paramref name="home"/>, so it tracks at once and fetches nothing.</summary>
    public static void ShareTestModels(string home)
    {
        Directory.CreateDirectory(Path.Combine(home, "cache", "tavitrack-demo"));
        Directory.CreateSymbolicLink(Path.Combine(home, "cache", "tavitrack-demo", "models"), TestModels.Folder);
    }

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (_output)
            {
                return [.. _output];
            }
        }
    }

    public int Id => _process.Id;

    /// <summary>Everything the app wrote to standard error; waits for the app to end.</summary>
    public string Errors => _errors.Result;

    /// <summary>Waits (bounded, so a broken run fails instead of hanging) for the line named at the start.</summary>
    public bool WaitForLine() => _sawLine.Task.Wait(TimeSpan.FromMinutes(2));

    /// <summary>Sends a POSIX signal, as `kill -TERM` would.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeErrorMessage());
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end; output: " + string.Join('\n', Output) + Errors);
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
