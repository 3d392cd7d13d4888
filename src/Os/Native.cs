using System.Runtime.InteropServices;

namespace Os;

/// <summary>
/// Every native call of this project, one table per system. Unix calls go to libc or to the runtime's own portable
/// shim (libSystem.Native), whose file status has one layout on every Unix the runtime runs on; each caller asks
/// <see cref="OperatingSystem"/> first, so a Windows build never reaches a Unix entry, nor the other way round.
/// </summary>
internal static partial class Native
{
    private const string Libc = "libc";
    private const string RuntimeShim = "libSystem.Native";

    /// <summary>The runtime's file status: the fields read here sit at the same offsets on Linux and macOS.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    internal struct FileStatus
    {
        [FieldOffset(4)]
        public int Mode;

        [FieldOffset(16)]
        public long Size;
    }

    [LibraryImport(RuntimeShim, EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Stat(string path, out FileStatus status);

    [LibraryImport(RuntimeShim, EntryPoint = "SystemNative_FStat", SetLastError = true)]
    internal static partial int FStat(nint fd, out FileStatus status);

    [LibraryImport(Libc, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Open(string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "write", SetLastError = true)]
    internal static unsafe partial nint Write(nint fd, byte* buffer, nint count);

    [LibraryImport(Libc, EntryPoint = "fcntl", SetLastError = true)]
    internal static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport(Libc, EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport(Libc, EntryPoint = "execv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Execv(string path, [MarshalAs(UnmanagedType.LPArray)] string?[] argv);

    // Linux: a child whose standard output is a socket (SocketChild), started by the C library's posix_spawn.
    internal const int UnixDomain = 1;
    internal const int StreamSocket = 1;
    internal const int SocketCloseOnExec = 0x80000;
    internal const int NoHang = 1;
    internal const int KillSignal = 9;

    /// <summary>Room for glibc's posix_spawn_file_actions_t (80 bytes on 64-bit), posix_spawnattr_t (336) and sigset_t (128).</summary>
    internal const int SpawnActionsSize = 256;
    internal const int SpawnAttributesSize = 512;
    internal const int SignalSetSize = 256;

    /// <summary>POSIX_SPAWN_SETSIGDEF | POSIX_SPAWN_SETSIGMASK: the child starts with every signal at its default, none blocked.</summary>
    internal const short SpawnDefaultSignals = 0x04 | 0x08;

    [LibraryImport(Libc, EntryPoint = "socketpair", SetLastError = true)]
    internal static unsafe partial int SocketPair(int domain, int type, int protocol, int* sockets);

    [LibraryImport(Libc, EntryPoint = "pipe2", SetLastError = true)]
    internal static unsafe partial int Pipe2(int* fds, int flags);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_init")]
    internal static unsafe partial int SpawnActionsInit(byte* actions);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_adddup2")]
    internal static unsafe partial int SpawnAddDup2(byte* actions, int fd, int target);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_destroy")]
    internal static unsafe partial int SpawnActionsDestroy(byte* actions);

    [LibraryImport(Libc, EntryPoint = "posix_spawnattr_init")]
    internal static unsafe partial int SpawnAttributesInit(byte* attributes);

    [LibraryImport(Libc, EntryPoint = "posix_spawnattr_setflags")]
    internal static unsafe partial int SpawnSetFlags(byte* attributes, short flags);

    [LibraryImport(Libc, EntryPoint = "posix_spawnattr_setsigdefault")]
    internal static unsafe partial int SpawnSetDefaultSignals(byte* attributes, byte* signals);

    [LibraryImport(Libc, EntryPoint = "posix_spawnattr_setsigmask")]
    internal static unsafe partial int SpawnSetSignalMask(byte* attributes, byte* signals);

    [LibraryImport(Libc, EntryPoint = "posix_spawnattr_destroy")]
    internal static unsafe partial int SpawnAttributesDestroy(byte* attributes);

    [LibraryImport(Libc, EntryPoint = "sigfillset")]
    internal static unsafe partial int FillSignals(byte* signals);

    [LibraryImport(Libc, EntryPoint = "sigemptyset")]
    internal static unsafe partial int EmptySignals(byte* signals);

    /// <summary>posix_spawn: 0, or the error number (it does not set errno).</summary>
    [LibraryImport(Libc, EntryPoint = "posix_spawn", StringMarshalling = StringMarshalling.Utf8)]
    internal static unsafe partial int Spawn(int* pid, string path, byte* actions, byte* attributes,
        [MarshalAs(UnmanagedType.LPArray)] string?[] argv, [MarshalAs(UnmanagedType.LPArray)] string?[] environment);

    [LibraryImport(Libc, EntryPoint = "waitpid", SetLastError = true)]
    internal static unsafe partial int WaitPid(int pid, int* status, int options);

    [LibraryImport(Libc, EntryPoint = "kill", SetLastError = true)]
    internal static partial int Kill(int pid, int signal);

    // The S_IFMT bits of a file mode, the same numbers on Linux and macOS (and passed through as they are by the shim).
    internal const int TypeMask = 0xF000;
    internal const int Fifo = 0x1000;
    internal const int CharDevice = 0x2000;
    internal const int DirectoryType = 0x4000;
    internal const int BlockDevice = 0x6000;
    internal const int RegularType = 0x8000;
    internal const int SocketType = 0xC000;

    internal const int NoEntry = 2;
    internal const int Interrupted = 4;
    internal const int NoSpace = 28;

    /// <summary>open(2) flags, which differ between Linux and macOS.</summary>
    /// <remarks>No O_CREAT: open(2) is variadic, and its mode argument, which O_CREAT reads, would not reach it on every ABI.</remarks>
    internal readonly record struct OpenFlags(int WriteOnly, int Append, int NonBlocking, int NoTerminal, int CloseOnExec)
    {
        public static readonly OpenFlags Linux = new(1, 0x400, 0x800, 0x100, 0x80000);
        public static readonly OpenFlags MacOS = new(1, 0x8, 0x4, 0x20000, 0x1000000);

        /// <summary>The flags of this system; null where the table has none (the callers fall back to the runtime's own calls).</summary>
        public static OpenFlags? Here => OperatingSystem.IsLinux() ? Linux : OperatingSystem.IsMacOS() ? MacOS : null;
    }

    // Windows: a handle opened for appending only, whose every write lands at the end of the file.
    internal const uint AppendData = 0x0004;
    internal const uint Synchronize = 0x00100000;
    internal const uint ShareAll = 0x7;
    internal const uint OpenAlways = 4;
    internal const uint NormalFile = 0x80;

    [LibraryImport("kernel32", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    internal static partial Microsoft.Win32.SafeHandles.SafeFileHandle CreateFile(string path, uint access, uint share, nint security,
        uint disposition, uint flags, nint template);

    // Windows: a job object that ends every process in it when its last handle closes, as it does when this process ends.
    internal const int ExtendedLimitInformation = 9;
    internal const uint KillOnJobClose = 0x2000;

    [StructLayout(LayoutKind.Sequential)]
    internal struct ExtendedLimits
    {
        public long PerProcessUserTimeLimit;
        public long PerJobUserTimeLimit;
        public uint LimitFlags;
        public nuint MinimumWorkingSetSize;
        public nuint MaximumWorkingSetSize;
        public uint ActiveProcessLimit;
        public nuint Affinity;
        public uint PriorityClass;
        public uint SchedulingClass;
        public ulong ReadOperationCount;
        public ulong WriteOperationCount;
        public ulong OtherOperationCount;
        public ulong ReadTransferCount;
        public ulong WriteTransferCount;
        public ulong OtherTransferCount;
        public nuint ProcessMemoryLimit;
        public nuint JobMemoryLimit;
        public nuint PeakProcessMemoryUsed;
        public nuint PeakJobMemoryUsed;
    }

    [LibraryImport("kernel32", EntryPoint = "CreateJobObjectW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    internal static partial nint CreateJobObject(nint security, string? name);

    [LibraryImport("kernel32", EntryPoint = "SetInformationJobObject", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool SetInformationJobObject(nint job, int infoClass, ref ExtendedLimits info, int size);

    [LibraryImport("kernel32", EntryPoint = "AssignProcessToJobObject", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static partial bool AssignProcessToJobObject(nint job, nint process);

    [LibraryImport("kernel32", EntryPoint = "WriteFile", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    internal static unsafe partial bool WriteFile(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte* buffer, int count, out int written, nint overlapped);
}
