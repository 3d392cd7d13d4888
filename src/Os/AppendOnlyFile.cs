using Microsoft.Win32.SafeHandles;

namespace Os;

/// <summary>
/// A file that is only ever appended to, each <see cref="Append"/> one write at the end of the file as it is at that
/// moment (O_APPEND on Unix, append-only access on Windows): processes sharing the file interleave whole records and
/// never overwrite one another's. The runtime's own append mode seeks to the end once, at open, which is not that.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _fallback;

    private AppendOnlyFile(SafeFileHandle? handle, FileStream? fallback)
    {
        _handle = handle;
        _fallback = fallback;
    }

    /// <summary>Opens or creates the regular file at <paramref name="path"/> (and its folder).</summary>
    /// <exception cref="NotRegularFileException">the path names a folder, device, FIFO or socket</exception>
    public static AppendOnlyFile Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        RegularFile.Refuse(full);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        if (OperatingSystem.IsWindows())
        {
            var handle = Native.CreateFile(full, Native.AppendData | Native.Synchronize, Native.ShareAll, 0, Native.OpenAlways, Native.NormalFile, 0);
            if (handle.IsInvalid)
            {
                var error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                handle.Dispose();
                throw new IOException($"{path}: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error)}", error);
            }

            return new AppendOnlyFile(handle, null);
        }

        if (Native.OpenFlags.Here is not { } flags)
        {
            return new AppendOnlyFile(null, new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        }

        // Created first by the runtime, so open(2) is never asked to create and needs no mode argument.
        if (!File.Exists(full))
        {
            using (File.OpenHandle(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
        }

        return new AppendOnlyFile(RegularFile.OpenChecked(full, flags.WriteOnly | flags.Append | flags.NonBlocking | flags.NoTerminal | flags.CloseOnExec), null);
    }

    /// <summary>Appends <paramref name="bytes"/> in one write; a write cut short (a full disk) goes on from where it stopped, or throws.</summary>
    public unsafe void Append(ReadOnlySpan<byte> bytes)
    {
        if (_fallback is not null)
        {
            _fallback.Write(bytes);
            return;
        }

        ObjectDisposedException.ThrowIf(_handle is null || _handle.IsClosed, this);
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = WriteOnce(start + done, bytes.Length - done);
                done += written;
            }
        }
    }

    private unsafe int WriteOnce(byte* buffer, int count)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!Native.WriteFile(_handle!, buffer, count, out var written, 0))
            {
                var error = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                throw new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), error);
            }

            return written;
        }

        while (true)
        {
            var result = Native.Write(_handle!.DangerousGetHandle(), buffer, count);
            if (result > 0)
            {
                return (int)result;
            }

            var errno = result < 0 ? System.Runtime.InteropServices.Marshal.GetLastPInvokeError() : Native.NoSpace;
            if (errno != Native.Interrupted)
            {
                throw new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno), errno);
            }
        }
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _fallback?.Dispose();
    }
}
