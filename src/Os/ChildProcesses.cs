using System.Diagnostics;

namespace Os;

/// <summary>
/// Starts programs that end when this process ends, however it ends (a kill -9 included), so none is left running
/// on its own: on Linux the child is started through setpriv, which asks the kernel to kill it when its parent
/// dies; on Windows it joins a job object that ends its processes when this process's handle to it closes. Elsewhere
/// (macOS has neither) it is started as it is and ends when its own work does.
/// </summary>
public static class ChildProcesses
{
    /// <summary>Where Linux systems keep setpriv (util-linux); a fixed place, never a name looked up on PATH.</summary>
    private static readonly string[] SetPrivPlaces = ["/usr/bin/setpriv", "/bin/setpriv"];

    private static readonly Lazy<nint> Job = new(CreateJob);

    /// <summary>True when a child started here ends with this process on this system.</summary>
    public static bool EndWithThisProcess => OperatingSystem.IsWindows() ? Job.Value != 0 : SetPriv is not null;

    private static string? SetPriv => OperatingSystem.IsLinux() ? Array.Find(SetPrivPlaces, File.Exists) : null;

    /// <summary>
    /// Starts <paramref name="start"/> tied to this process. On Linux the kernel sends the signal when the thread
    /// that started the child ends, so the caller waits for the child on the same thread (as a fetch does).
    /// </summary>
    public static Process Start(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (SetPriv is { } setpriv)
        {
            string[] given = [start.FileName, .. start.ArgumentList];
            start.FileName = setpriv;
            start.ArgumentList.Clear();
            foreach (var a in (string[])["--pdeathsig", "KILL", "--", .. given])
            {
                start.ArgumentList.Add(a);
            }
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        if (OperatingSystem.IsWindows() && Job.Value != 0)
        {
            // Its own children, started from here on, join the job with it.
            Native.AssignProcessToJobObject(Job.Value, process.Handle);
        }

        return process;
    }

    private static nint CreateJob()
    {
        if (!OperatingSystem.IsWindows())
        {
            return 0;
        }

        var job = Native.CreateJobObject(0, null);
        var limits = new Native.ExtendedLimits { LimitFlags = Native.KillOnJobClose };
        if (job != 0 && Native.SetInformationJobObject(job, Native.ExtendedLimitInformation, ref limits, System.Runtime.InteropServices.Marshal.SizeOf<Native.ExtendedLimits>()))
        {
            // Held for the life of this process: the system closes it, and ends the job, when the process ends.
            return job;
        }

        return 0;
    }
}
