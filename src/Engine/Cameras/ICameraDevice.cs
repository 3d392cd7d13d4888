namespace Engine.Cameras;

/// <summary>One opened camera. Read on the main thread once per frame; implementations buffer frames internally.</summary>
public interface ICameraDevice : IDisposable
{
    public string Name { get; }

    public bool IsFrontFacing { get; }

    public void Start(int requestedWidth, int requestedHeight);

    public void Stop();

    public bool IsPlaying { get; }

    /// <summary>Size of the current image; may differ from the requested size.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>True when a new image arrived since the previous frame.</summary>
    public bool DidUpdateThisFrame { get; }

    /// <summary>The latest image, Width × Height pixels, row after row; empty before the first image.</summary>
    public ReadOnlySpan<Rgba32> CurrentPixels { get; }

    /// <summary>Copies the latest image; false when there is none or the destination is too small.</summary>
    public bool TryGetFrame(Span<Rgba32> destination);

    /// <summary>Why the device stopped or could not start, in words a user understands.</summary>
    public string? Error { get; }

    /// <summary>Called by the host once per frame, before the scene step, so DidUpdateThisFrame means "this frame".</summary>
    public void Update();
}
