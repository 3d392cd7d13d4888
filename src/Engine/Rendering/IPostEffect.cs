namespace Engine.Rendering;

/// <summary>
/// A full-screen image effect on a camera's object. Back ends hand it the rendered image in place; an effect that
/// the GPU path cannot run is applied to the pixels on the CPU.
/// </summary>
public interface IPostEffect
{
    /// <summary>Changes the frame in place: width × height pixels, top row first.</summary>
    public void Apply(Span<Rgba32> pixels, int width, int height);
}
