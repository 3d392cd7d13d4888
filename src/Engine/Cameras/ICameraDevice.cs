namespace Engine.Cameras;

/// <summary>One opened camera. Read on the main thread once per frame; implementations buffer frames internally.</summary>
public interface ICameraDevice : IDisposable
{
    string Name { get; }

    bool IsFrontFacing { get; }

    void Start(int requestedWidth, int requestedHeight);

    void Stop();

    bool IsPlaying { get; }

    /// <summary>Size of the current image; may differ from the requested size.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>True when a new image arrived since the previous frame.</summary>
    bool DidUpdateThisFrame { get; }

    /// <summary>The latest image, Width × Height pixels, row after row; empty before the first image.</summary>
    ReadOnlySpan<Rgba32> CurrentPixels { get; }

    /// <summary>Copies the latest image; false when there is none or the destination is too small.</summary>
    bool TryGetFrame(Span<Rgba32> destination);

    /// <summary>Why the device stopped or could not start, in words a user understands.</summary>
    string? Error { get; }

    /// <summary>Called by the host once per frame, before the scene step, so DidUpdateThisFrame means "this frame".</summary>
    void Update();
}
