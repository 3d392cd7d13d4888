using System.Runtime.InteropServices;
using Os;

namespace Engine.Hosting;

/// <summary>
/// Ctrl+C, a plain kill (SIGTERM) and a closed terminal (SIGHUP) end the host's run after the current frame, so
/// the screenshot, the record and the log are still written; a second signal ends the process at once. On Windows
/// the same for Ctrl+C, Ctrl+Break, a closed console window and a shutdown (<see cref="DesktopSystem"/> lists them).
/// </summary>
public static class HostSignals
{
    /// <returns>Stops listening; dispose it once the run and its clean-up are over.</returns>
    public static IDisposable StopOnSignals(GameHost host, DesktopSystem? system = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        system ??= DesktopSystem.Current;
        var stop = new SignalStop(host.RequestClose, system.SignalsEndingTheProcess);
        return new Registrations([.. system.StopSignals.Select(s => PosixSignalRegistration.Create(s, stop.Handle))], stop);
    }

    private sealed class Registrations(IDisposable[] parts, SignalStop stop) : IDisposable
    {
        public void Dispose()
        {
            stop.Dispose();
            foreach (var part in parts)
            {
                part.Dispose();
            }
        }
    }
}

/// <summary>
/// What a stop signal does: the first one asks the host to close; one after which the system ends the process
/// as soon as its handler returns (a closed console on Windows) is held until the run has ended, or for
/// <see cref="MaxHold"/>, the most the system waits.
/// </summary>
internal sealed class SignalStop(Action requestClose, IReadOnlyList<PosixSignal> endingTheProcess) : IDisposable
{
    /// <summary>Windows ends a process 5 s after its console was closed.</summary>
    public static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(4.5);

    private readonly ManualResetEventSlim _ended = new();
    private int _asked;

    public void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _asked) != 1)
        {
            // Left to the system: the process ends now.
            return;
        }

        context.Cancel = true;
        requestClose();
        if (endingTheProcess.Contains(context.Signal))
        {
            _ended.Wait(MaxHold);
        }
    }

    /// <summary>The run has ended: a held handler returns. The event stays undisposed, since a handler may still wait on it.</summary>
    public void Dispose() => _ended.Set();
}
