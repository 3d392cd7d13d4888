/*
 * Answers the camera calls with fixed empty results, so a caller can start, poll, stop and dispose
 * it like a working device. Start changes nothing: the reason passed at construction stays in
 * Error, and TryGetFrame leaves the destination untouched.
 */
namespace Engine.Cameras;

/// <summary>Stands for a camera that cannot be opened; it never plays and says why.</summary>
internal sealed class UnavailableCameraDevice(string name, string error) : ICameraDevice
{
    public string Name { get; } = name;

    public bool IsFrontFacing => false;

    public bool IsPlaying => false;

    public int Width => 0;

    public int Height => 0;

    public bool DidUpdateThisFrame => false;

    public ReadOnlySpan<Rgba32> CurrentPixels => [];

    public string? Error { get; } = error;

    public void Start(int requestedWidth, int requestedHeight)
    {
    }

    public void Stop()
    {
    }

    public void Update()
    {
    }

    public bool TryGetFrame(Span<Rgba32> destination) => false;

    public void Dispose()
    {
    }
}
