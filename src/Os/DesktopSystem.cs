using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Os;

/// <summary>How the app gets webcam images on a system.</summary>
public enum WebcamSource
{
    /// <summary>FlashCap: V4L2 on Linux, DirectShow on Windows.</summary>
    FlashCap,

    /// <summary>ffmpeg's AVFoundation input, read as a video is, when ffmpeg is on PATH; no webcam otherwise.</summary>
    FfmpegAvFoundation,
}

/// <summary>
/// What differs between the desktop systems, one row each: the outside programs the app starts and how a user of
/// that system installs them, which native calls exist there, how the system ends a program, and the file a native
/// tracking library has. The host, the library and the app all read it. Feature code reads
/// <see cref="Current"/> and never asks which system it runs on; the properties that guard a native call say so to
/// the build (CA1416), so a call left unguarded fails it.
/// </summary>
public sealed record DesktopSystem
{
    public static readonly DesktopSystem Linux = new()
    {
        Name = "Linux",
        BrowserOpener = "xdg-open",
        InstallFfmpeg = "apt-get install ffmpeg",
        InstallNode = "apt-get install npm",
        GraphicsAdvice = "check the graphics driver (Mesa GL: apt-get install libgl1 libgl1-mesa-dri libglx-mesa0) and the display",
        Webcams = WebcamSource.FlashCap,
        UsesX11 = true,
        ReadsElfSymbols = true,
        StopSignals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP],
        NativeLibraryFileName = "libtavitrack.so",
        SeparateNativeEnvironment = true,
        StreamsThroughSockets = true,
    };

    /// <summary>
    /// Ctrl+C and Ctrl+Break stop the run; closing the console (SIGHUP) and a shutdown (SIGTERM) end the process as
    /// soon as the handler returns, so the handler holds them until the run has ended.
    /// </summary>
    public static readonly DesktopSystem Windows = new()
    {
        Name = "Windows",
        BrowserOpener = "explorer.exe",
        InstallFfmpeg = "winget install ffmpeg",
        InstallNode = "winget install OpenJS.NodeJS.LTS",
        GraphicsAdvice = "update the graphics driver: the window needs OpenGL 3.3",
        Webcams = WebcamSource.FlashCap,
        ProgramExtensions = true,
        StopSignals = [PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGHUP, PosixSignal.SIGTERM],
        SignalsEndingTheProcess = [PosixSignal.SIGHUP, PosixSignal.SIGTERM],
        NativeLibraryFileName = "libtavitrack.dll",
    };

    /// <summary>The webcam library's AVFoundation back end has open reports of crashes at start and of wrong colours, so ffmpeg reads webcams here.</summary>
    public static readonly DesktopSystem MacOS = new()
    {
        Name = "macOS",
        BrowserOpener = "open",
        InstallFfmpeg = "brew install ffmpeg",
        InstallNode = "brew install node",
        GraphicsAdvice = "the window needs OpenGL 3.3; check that the app may use the display",
        Webcams = WebcamSource.FfmpegAvFoundation,
        StopSignals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP],
        NativeLibraryFileName = "libtavitrack.dylib",
        SeparateNativeEnvironment = true,
    };

    /// <summary>The row of the system this runs on; the one place that asks.</summary>
    public static DesktopSystem Current { get; } = OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? MacOS : Linux;

    public required string Name { get; init; }

    /// <summary>Opens an https address in the user's browser.</summary>
    public required string BrowserOpener { get; init; }

    /// <summary>The command a user of this system runs to install ffmpeg (and ffprobe).</summary>
    public required string InstallFfmpeg { get; init; }

    /// <summary>The command a user of this system runs to install Node.js with npm.</summary>
    public required string InstallNode { get; init; }

    /// <summary>What to check when the window cannot start OpenGL.</summary>
    public required string GraphicsAdvice { get; init; }

    public required WebcamSource Webcams { get; init; }

    /// <summary>The window library talks X11: a display must be named, and GLX is probed before the window opens.</summary>
    [SupportedOSPlatformGuard("linux")]
    public bool UsesX11 { get; init; }

    /// <summary>The window library is an ELF file whose symbol table names the input callbacks it does not export.</summary>
    [SupportedOSPlatformGuard("linux")]
    public bool ReadsElfSymbols { get; init; }

    /// <summary>Programs are found by their extensions (PATHEXT) rather than by an execute bit.</summary>
    [SupportedOSPlatformGuard("windows")]
    public bool ProgramExtensions { get; init; }

    /// <summary>
    /// A native tracking library's file in the application's folder. Never "tavitrack.dll": on a file system that
    /// ignores case that is our own managed Tavitrack.dll, so every name has the lib prefix, which no assembly of ours has.
    /// </summary>
    public required string NativeLibraryFileName { get; init; }

    /// <summary>
    /// The C library keeps an environment of its own, which .NET's does not reach: a variable for native code is set
    /// there too (setenv). On Windows the process environment is the native one.
    /// </summary>
    [UnsupportedOSPlatformGuard("windows")]
    public bool SeparateNativeEnvironment { get; init; }

    /// <summary>
    /// A child that streams frames to us writes them into a socket (<see cref="SocketChild"/>) rather than a pipe:
    /// measured on Linux, a fifth less CPU time on both sides. Elsewhere .NET's own pipes.
    /// </summary>
    [SupportedOSPlatformGuard("linux")]
    public bool StreamsThroughSockets { get; init; }

    /// <summary>The signals that end the run after the current frame.</summary>
    public required IReadOnlyList<PosixSignal> StopSignals { get; init; }

    /// <summary>Of those, the ones after which the system ends the process once the handler returns.</summary>
    public IReadOnlyList<PosixSignal> SignalsEndingTheProcess { get; init; } = [];

    /// <summary>"install ffmpeg (apt-get install ffmpeg) to play video files".</summary>
    public string FfmpegAdvice => "install ffmpeg (" + InstallFfmpeg + ") to play video files";

    /// <summary>"install Node.js with npm (apt-get install npm)".</summary>
    public string NodeAdvice => "install Node.js with npm (" + InstallNode + ")";
}
