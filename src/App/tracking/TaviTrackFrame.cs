using Engine.Rendering;

/// <summary>
/// One camera frame as the camera input announces it. A struct on purpose: every event carries a copy,
/// and the copy shares the pixel array and the texture with the input's own record.
/// </summary>
public struct TaviTrackFrame
{
    public int width;
    public int height;
    public Texture2D? texture;
    public Rgba32[]? pixels;

    /// <summary>Device orientation code when the frame was taken.</summary>
    public int orientation;

    /// <summary>
    /// The camera's new images counted from 1 (0: not known): two frames with the same number show the same image,
    /// as a 25 fps camera does in a 60 fps window (the rule is <see cref="HandledImage"/>).
    /// </summary>
    public long imageSequence;
}
