using System.Runtime.Versioning;

namespace Tavitrack.Library;

/// <summary>
/// The library's own few differences between systems, one row each: the file a native <c>tavitrack</c> has in the
/// application's folder, and how the model runtime's settings reach its native code. The library knows nothing of
/// the application's table, as a native library would not; this is the one place in it that asks which system runs.
/// </summary>
public sealed record LibrarySystem
{
    /// <summary>
    /// Never "tavitrack.dll": on a file system that ignores case that is our own managed Tavitrack.dll, so every
    /// name has the lib prefix, which no assembly of ours has.
    /// </summary>
    public static readonly LibrarySystem Windows = new() { NativeFileName = "libtavitrack.dll" };

    public static readonly LibrarySystem MacOS = new() { NativeFileName = "libtavitrack.dylib", SeparateNativeEnvironment = true };

    public static readonly LibrarySystem Linux = new() { NativeFileName = "libtavitrack.so", SeparateNativeEnvironment = true };

    public static LibrarySystem Current { get; } = OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? MacOS : Linux;

    public required string NativeFileName { get; init; }

    /// <summary>
    /// The C library keeps an environment of its own, which .NET's does not reach: a variable for native code is set
    /// there too (setenv). On Windows the process environment is the native one.
    /// </summary>
    [UnsupportedOSPlatformGuard("windows")]
    public bool SeparateNativeEnvironment { get; init; }
}
