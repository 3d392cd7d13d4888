using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Cameras;

/// <summary>
/// One running ffmpeg that streams raw frames to the video reader: through a socket where the system's row says
/// so (<see cref="Os.DesktopSystem.StreamsThroughSockets"/>), else through a pipe grown to a frame.
/// </summary>
internal abstract class FfmpegChild : IDisposable
{
    public abstract int Id { get; }

    /// <summary>ffmpeg's standard output.</summary>
    public abstract Stream Output { get; }

    /// <summary>Waits up to <paramref name="timeout"/>; ffmpeg's exit code once it has ended, else -1.</summary>
    public abstract int WaitForExit(TimeSpan timeout);

    /// <summary>Ends ffmpeg if it still runs. ffmpeg starts no programs of its own, so no tree is looked for.</summary>
    public abstract void Kill();

    public abstract void Dispose();

    /// <summary>Starts ffmpeg; each line it writes to its standard error goes to <paramref name="errorLine"/>.</summary>
    /// <exception cref="Win32Exception">ffmpeg could not be started</exception>
    public static FfmpegChild Start(string ffmpeg, IReadOnlyList<string> arguments, Action<string> errorLine, int frameBytes) =>
        Start(ffmpeg, arguments, errorLine, frameBytes, Os.DesktopSystem.Current.StreamsThroughSockets);

    /// <param name="throughSocket">a socket where the system has them (the benchmark compares both)</param>
    internal static FfmpegChild Start(string ffmpeg, IReadOnlyList<string> arguments, Action<string> errorLine, int frameBytes, bool throughSocket)
    {
        if (throughSocket && OperatingSystem.IsLinux())
        {
            try
            {
                return new SocketFfmpeg(Os.SocketChild.Start(ffmpeg, arguments, errorLine, sendBuffer: frameBytes));
            }
            catch (IOException e)
            {
                throw new Win32Exception(e.Message);
            }
        }

        return PipeFfmpeg.Open(ffmpeg, arguments, errorLine, frameBytes);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private sealed class SocketFfmpeg(Os.SocketChild child) : FfmpegChild
    {
        public override int Id => child.Id;

        public override Stream Output => child.Output;

        public override int WaitForExit(TimeSpan timeout) => child.WaitForExit(timeout) ? child.ExitCode : -1;

        public override void Kill() => child.Kill();

        public override void Dispose() => child.Dispose();
    }

    private sealed class PipeFfmpeg(Process process) : FfmpegChild
    {
        public override int Id => process.Id;

        public override Stream Output => process.StandardOutput.BaseStream;

        public static PipeFfmpeg Open(string ffmpeg, IReadOnlyList<string> arguments, Action<string> errorLine, int frameBytes)
        {
            var start = new ProcessStartInfo(ffmpeg)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    errorLine(line);
                }
            };
            process.BeginErrorReadLine();
            Os.Pipes.TryGrow(process.StandardOutput.BaseStream, frameBytes);
            return new PipeFfmpeg(process);
        }

        public override int WaitForExit(TimeSpan timeout)
        {
            process.WaitForExit(timeout);
            return process.HasExited ? process.ExitCode : -1;
        }

        public override void Kill()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill();
                }
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
            {
                // Already gone.
            }
        }

        public override void Dispose()
        {
            Kill();
            // Process.Dispose leaves a stream read synchronously open (its pipe stays until a garbage collection).
            Output.Dispose();
            process.Dispose();
        }
    }
}
