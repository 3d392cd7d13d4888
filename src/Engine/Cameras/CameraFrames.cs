namespace Engine.Cameras;

internal static class CameraFrames
{
    /// <summary>Copies the current image when there is one and the destination can hold it.</summary>
    public static bool TryCopy(ReadOnlySpan<Rgba32> current, Span<Rgba32> destination)
    {
        if (current.IsEmpty || destination.Length < current.Length)
        {
            return false;
        }

        current.CopyTo(destination);
        return true;
    }
}
