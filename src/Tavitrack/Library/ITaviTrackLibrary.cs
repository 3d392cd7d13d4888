namespace Tavitrack.Library;

/// <summary>
/// The six entry points of the hand-tracking library. Records and pixel buffers cross as addresses of memory
/// that the caller keeps pinned and in place until it registers a replacement.
/// </summary>
public interface ITaviTrackLibrary : IDisposable
{
    /// <summary>What stands behind the surface, for the log (for example "native /opt/x/libtavitrack.so").</summary>
    public string Name { get; }

    /// <summary>
    /// False when the library never writes the occlusion buffer, so the application need not copy it into its
    /// texture on every frame. Not an entry point: a native library may write it, so the default says it does.
    /// </summary>
    public bool WritesOcclusionBuffer => true;

    /// <summary>
    /// Not an entry point: the number of the camera image the buffer holds for the next ProcessFrame, counting the
    /// camera's new images from 1 (0: not known). The same number again means the camera has no new image, and a
    /// library that can tells so may answer as before without the work; others ignore it.
    /// </summary>
    public void SetImageSequence(long sequence)
    {
    }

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
