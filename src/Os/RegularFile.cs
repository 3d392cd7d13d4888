using Microsoft.Win32.SafeHandles;

namespace Os;

/// <summary>A path that names something other than a regular file (a folder, a device, a FIFO, a socket) where a file was needed.</summary>
public sealed class NotRegularFileException(string path, PathKind kind)
    : IOException($"{path} is {PathKinds.Describe(kind)}, not a regular file")
{
    public string Path { get; } = path;

    public PathKind Kind { get; } = kind;
}

/// <summary>
/// Opens regular files only. On Unix the file is opened without waiting (a FIFO with no writer would block open(2)
/// for good) and its descriptor checked, so a path swapped for a FIFO or a device after any earlier check is
/// refused, not waited on or read.
/// </summary>
public static class RegularFile
{
    /// <summary>A read stream on the regular file at <paramref name="path"/>.</summary>
    /// <exception cref="NotRegularFileException">the path names something else</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Told apart before any open: opening a socket fails with an obscure error, a device may do something.
        Refuse(path);
        if (Native.OpenFlags.Here is not { } flags)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
        }

        var handle = OpenChecked(path, flags.NonBlocking | flags.NoTerminal | flags.CloseOnExec);
        return new FileStream(handle, FileAccess.Read, bufferSize: 1);
    }

    /// <summary>Throws <see cref="NotRegularFileException"/> unless <paramref name="path"/> is a regular file or missing.</summary>
    public static void Refuse(string path)
    {
        if (PathKinds.NotWritable(path) is { } kind)
        {
            throw new NotRegularFileException(path, kind);
        }
    }

    /// <summary>open(2) with <paramref name="flags"/> (never O_CREAT: the mode argument is not passed), then a check of what opened.</summary>
    internal static SafeFileHandle OpenChecked(string path, int flags)
    {
        int fd;
        do
        {
            fd = Native.Open(path, flags, 0);
        }
        while (fd < 0 && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Native.Interrupted);

        if (fd < 0)
        {
            var errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            throw errno == Native.NoEntry
                ? new FileNotFoundException($"Could not find file '{path}'", path)
                : new IOException($"{path}: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = PathKinds.Of(handle);
        if (kind != PathKind.Regular)
        {
            handle.Dispose();
            throw new NotRegularFileException(path, kind);
        }

        return handle;
    }
}
