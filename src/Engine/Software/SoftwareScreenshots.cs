using Engine.Hosting;

namespace Engine.Software;

/// <summary>Screenshots for headless runs, drawn by the software renderer.</summary>
public sealed class SoftwareScreenshots : IScreenshotRenderer
{
    private readonly SoftwareRenderer _renderer = new();

    public bool TryWriteScreenshot(Scene scene, int width, int height, string path, out string? error)
    {
        _renderer.Screenshot(scene, width, height, path);
        error = null;
        return true;
    }
}
