using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavitrack.Library;

/// <summary>
/// Binding to a native <c>tavitrack</c> library, loaded from one full path only (never searched for), with the six
/// entry points called through function pointers in the platform's default calling convention. Several hands go
/// through <c>processFrameHands</c> when the library exports it; without it the library is used for one hand.
/// </summary>
public sealed unsafe class NativeTaviTrackLibrary : ITaviTrackLibrary, ILibraryHands
{
    private nint _handle;
    private readonly delegate* unmanaged<TaviSettings, void> _init;
    private readonly delegate* unmanaged<int, int, void> _setResolution;
    private readonly delegate* unmanaged<nint, void> _setFrameArray;
    private readonly delegate* unmanaged<nint, void> _setMRFrameArray;
    private readonly delegate* unmanaged<nint, nint, void> _processFrame;
    private readonly delegate* unmanaged<void> _stop;
    private readonly delegate* unmanaged<nint, int, nint, int> _processFrameHands;
    private int _width;
    private int _height;
    private nint _frame;

    private NativeTaviTrackLibrary(string path, nint handle)
    {
        Path = path;
        _handle = handle;
        _init = (delegate* unmanaged<TaviSettings, void>)Export(handle, "init");
        _setResolution = (delegate* unmanaged<int, int, void>)Export(handle, "setResolution");
        _setFrameArray = (delegate* unmanaged<nint, void>)Export(handle, "setFrameArray");
        _setMRFrameArray = (delegate* unmanaged<nint, void>)Export(handle, "setMRFrameArray");
        _processFrame = (delegate* unmanaged<nint, nint, void>)Export(handle, "processFrame");
        _stop = (delegate* unmanaged<void>)Export(handle, "stop");
        _processFrameHands = NativeLibrary.TryGetExport(handle, "processFrameHands", out var hands)
            ? (delegate* unmanaged<nint, int, nint, int>)hands
            : null;
    }

    /// <summary>The library's file name in the application's folder on this system: libtavitrack.so, libtavitrack.dll or libtavitrack.dylib.</summary>
    public static string PlatformFileName => Os.DesktopSystem.Current.NativeLibraryFileName;

    public string Path { get; }

    public string Name => "native " + Path;

    /// <summary>Loads the library at <paramref name="path"/> (made absolute first); on failure says why in <paramref name="error"/>.</summary>
    public static bool TryLoad(string path, out NativeTaviTrackLibrary? library, out string error)
    {
        library = null;
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{path}' is not a valid path";
            return false;
        }

        if (!File.Exists(fullPath))
        {
            error = $"'{fullPath}' does not exist";
            return false;
        }

        if (IsManagedAssembly(fullPath))
        {
            error = $"'{fullPath}' is a .NET assembly, not a native library";
            return false;
        }

        if (!NativeLibrary.TryLoad(fullPath, out var handle))
        {
            error = $"'{fullPath}' could not be loaded (not a library for this system, or a dependency is missing)";
            return false;
        }

        try
        {
            library = new NativeTaviTrackLibrary(fullPath, handle);
            error = "";
            return true;
        }
        catch (EntryPointNotFoundException e)
        {
            NativeLibrary.Free(handle);
            error = $"'{fullPath}' {e.Message}";
            return false;
        }
    }

    /// <summary>True for a .NET assembly (a PE file with metadata), which no native loader should be handed.</summary>
    public static bool IsManagedAssembly(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new PEReader(stream);
            return reader.HasMetadata;
        }
        catch (Exception e) when (e is BadImageFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The message is only the end of a sentence: TryLoad puts the quoted path before it, giving
    /// "'/opt/x/libtavitrack.so' has no entry point 'stop'".
    /// </summary>
    private static nint Export(nint handle, string name) =>
        NativeLibrary.TryGetExport(handle, name, out var address)
            ? address
            : throw new EntryPointNotFoundException($"has no entry point '{name}'");

    public void Init(TaviSettings settings)
    {
        if (_handle != 0)
        {
            _init(settings);
        }
    }

    public void SetResolution(int width, int height)
    {
        // Stored as given, even when zero or negative; ProcessFrame does the range check.
        _width = width;
        _height = height;
        if (_handle != 0)
        {
            _setResolution(width, height);
        }
    }

    public void SetFrameArray(nint frame)
    {
        _frame = frame;
        if (_handle != 0)
        {
            _setFrameArray(frame);
        }
    }

    /// <summary>
    /// The address is not remembered, because ProcessFrame does not require an occlusion buffer.
    /// </summary>
    public void SetMRFrameArray(nint frame)
    {
        if (_handle != 0)
        {
            _setMRFrameArray(frame);
        }
    }

    public void ProcessFrame(nint handInfo, nint session)
    {
        if (handInfo == 0)
        {
            return;
        }
        if (!Callable(session))
        {
            HandInfo.SetNoHand(ref Unsafe.AsRef<HandInfo>((void*)handInfo));
            return;
        }

        _processFrame(handInfo, session);
    }

    // Native code would read through a null or unsized buffer: without all of these it is not called, and no hand is answered.
    private bool Callable(nint session) => _handle != 0 && session != 0 && _frame != 0 && _width > 0 && _height > 0;

    /// <summary>True when the library exports processFrameHands.</summary>
    public bool SeveralHands => _processFrameHands != null;

    public int ProcessFrameHands(nint handInfos, int capacity, nint session)
    {
        if (handInfos == 0 || capacity <= 0)
        {
            return 0;
        }

        if (_processFrameHands == null || !Callable(session))
        {
            ProcessFrame(handInfos, session);
            return 1;
        }

        // No more records than there are; a library that wrote none has said no hand.
        var count = _processFrameHands(handInfos, capacity, session);
        if (count <= 0)
        {
            HandInfo.SetNoHand(ref Unsafe.AsRef<HandInfo>((void*)handInfos));
            return 1;
        }

        return Math.Min(count, capacity);
    }

    public void Stop()
    {
        if (_handle != 0)
        {
            _stop();
        }
    }

    public void Dispose()
    {
        if (_handle == 0)
        {
            return;
        }

        // Unloading invalidates all six function pointers; zeroing the handle next blocks further
        // calls through them and makes a second Dispose return early.
        NativeLibrary.Free(_handle);
        _handle = 0;
    }
}
