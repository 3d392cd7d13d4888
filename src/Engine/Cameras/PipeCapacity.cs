using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Engine.Cameras;

/// <summary>
/// Grows the pipe a child writes frames into. Linux gives a pipe 64 KiB, so a 2 MB frame passes in 32 pieces,
/// each a switch between ffmpeg and our reader; a pipe of 1 MiB cuts that CPU time by about a third.
/// </summary>
internal static unsafe class PipeCapacity
{
    // F_SETPIPE_SZ from linux/fcntl.h.
    private const int SetPipeSize = 1031;

    /// <summary>The largest size an unprivileged process may ask for by default (/proc/sys/fs/pipe-max-size).</summary>
    public const int Largest = 1 << 20;

    /// <summary>Asks for a pipe of <paramref name="bytes"/>, at most <see cref="Largest"/>; returns the size given, or 0 where it cannot be changed.</summary>
    public static int TryGrow(Stream stream, int bytes)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe
            || !NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "fcntl", out var fcntl))
        {
            return 0;
        }

        var handle = pipe.SafePipeHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var fd = (int)handle.DangerousGetHandle();
            return Math.Max(((delegate* unmanaged<int, int, int, int>)fcntl)(fd, SetPipeSize, Math.Clamp(bytes, 4096, Largest)), 0);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }
}
