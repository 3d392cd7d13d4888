namespace Os;

/// <summary>What a path names, a symbolic link followed to what it points at.</summary>
public enum PathKind
{
    Missing,
    Regular,
    Directory,
    Device,
    Fifo,
    Socket,
}

/// <summary>Tells what a path names without opening it, so a FIFO or a device is never opened (and never waited on) by mistake.</summary>
public static class PathKinds
{
    /// <summary>The kind of what <paramref name="path"/> names; a dangling link or an unreadable path is <see cref="PathKind.Missing"/>.</summary>
    public static PathKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return OfWindows(path);
        }

        return Native.Stat(path, out var status) == 0 ? FromMode(status.Mode) : PathKind.Missing;
    }

    /// <summary>The kind of an open file.</summary>
    public static PathKind Of(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (OperatingSystem.IsWindows())
        {
            return PathKind.Regular;
        }

        return Native.FStat(handle.DangerousGetHandle(), out var status) == 0 ? FromMode(status.Mode) : PathKind.Missing;
    }

    /// <summary>"a folder", "a device", "a FIFO", "a socket": what a message says a path is.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.Device => "a device",
        PathKind.Fifo => "a FIFO",
        PathKind.Socket => "a socket",
        PathKind.Missing => "missing",
        _ => "a regular file",
    };

    /// <summary>Null when <paramref name="path"/> is a regular file or does not exist yet; else what it is instead.</summary>
    public static PathKind? NotWritable(string path) => Of(path) is var kind && kind is PathKind.Regular or PathKind.Missing ? null : kind;

    internal static PathKind FromMode(int mode) => (mode & Native.TypeMask) switch
    {
        Native.RegularType => PathKind.Regular,
        Native.DirectoryType => PathKind.Directory,
        Native.CharDevice or Native.BlockDevice => PathKind.Device,
        Native.Fifo => PathKind.Fifo,
        Native.SocketType => PathKind.Socket,
        // A link is followed by stat; anything else (a door, a whiteout) is no file to read or write.
        _ => PathKind.Device,
    };

    // Windows names its devices (NUL, CON, COM1) in every folder, and pipes and devices under \\.\.
    private static PathKind OfWindows(string path)
    {
        if (path.StartsWith(@"\\.\pipe\", StringComparison.OrdinalIgnoreCase))
        {
            return PathKind.Fifo;
        }

        var name = Path.GetFileNameWithoutExtension(path.TrimEnd(' ', '.'));
        if (path.StartsWith(@"\\.\", StringComparison.Ordinal) || path.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase)
            || Array.Exists(WindowsDevices, d => string.Equals(d, name, StringComparison.OrdinalIgnoreCase)))
        {
            return PathKind.Device;
        }

        return Directory.Exists(path) ? PathKind.Directory : File.Exists(path) ? PathKind.Regular : PathKind.Missing;
    }

    private static readonly string[] WindowsDevices =
    [
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];
}
