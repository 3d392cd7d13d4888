using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Ctrl+C, a plain kill (SIGTERM) and a closed terminal (SIGHUP) end the host's run after the current frame, so
/// the screenshot, the record and the log are still written; a second signal ends the process at once.
/// </summary>
public static class HostSignals
{
    /// <returns>Stops listening.</returns>
    public static IDisposable StopOnSignals(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var asked = 0;
        void Stop(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref asked) == 1)
            {
                context.Cancel = true;
                host.RequestClose();
            }
        }

        return new Registrations([.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, Stop))]);
    }

    private sealed class Registrations(IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            foreach (var part in parts)
            {
                part.Dispose();
            }
        }
    }
}
