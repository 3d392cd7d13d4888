namespace Engine.Hosting;

/// <summary>Draws a scene to pixels without a GPU, so headless runs can still write screenshots.</summary>
public interface IScreenshotRenderer
{
    public bool TryWriteScreenshot(Scene scene, int width, int height, string path, out string? error);
}
