namespace Tavitrack.Library;

/// <summary>
/// The six entry points of the hand-tracking library. Records and pixel buffers cross as addresses of memory
/// that the caller keeps pinned and in place until it registers a replacement. What a library offers beyond them
/// is on <see cref="ILibraryShortcuts"/>.
/// </summary>
public interface ITaviTrackLibrary : IDisposable
{
    /// <summary>What stands behind the surface, for the log (for example "native /opt/x/libtavitrack.so").</summary>
    public string Name { get; }

    public void Init(TaviSettings settings);

    public void SetResolution(int width, int height);

    /// <summary>Registers the camera buffer (Rgba32 × width × height) read on every ProcessFrame.</summary>
    public void SetFrameArray(nint frame);

    /// <summary>Registers the occlusion buffer (same size) that the library may write into.</summary>
    public void SetMRFrameArray(nint frame);

    /// <summary>Reads the Session at <paramref name="session"/> and overwrites the whole HandInfo at <paramref name="handInfo"/>.</summary>
    public void ProcessFrame(nint handInfo, nint session);

    public void Stop();
}
