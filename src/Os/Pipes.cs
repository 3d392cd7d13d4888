using System.IO.Pipes;

namespace Os;

/// <summary>
/// Grows the pipe a child writes into. Linux gives a pipe 64 KiB, so a 2 MB video frame passes in 32 pieces, each
/// a switch between the child and our reader; a pipe of 1 MiB takes about a third off that CPU time. Other systems
/// keep their own size.
/// </summary>
public static class Pipes
{
    /// <summary>The largest size an unprivileged process may ask for by default (/proc/sys/fs/pipe-max-size).</summary>
    public const int Largest = 1 << 20;

    // F_SETPIPE_SZ from linux/fcntl.h.
    private const int SetPipeSize = 1031;

    /// <summary>Asks for a pipe of <paramref name="bytes"/>, at most <see cref="Largest"/>; returns the size given, or 0 where it stays as it was.</summary>
    public static int TryGrow(Stream stream, int bytes)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe)
        {
            return 0;
        }

        var handle = pipe.SafePipeHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Math.Max(Native.Fcntl((int)handle.DangerousGetHandle(), SetPipeSize, Math.Clamp(bytes, 4096, Largest)), 0);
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
