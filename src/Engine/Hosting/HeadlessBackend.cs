/*
 * Lets GameHost run its usual stages while beginning, drawing and presenting a frame do nothing.
 * The host reads size, focus and minimized state back from plain properties each frame, so setting
 * one takes effect at the next frame's window-state stage.
 */
namespace Engine.Hosting;

/// <summary>No window and no GPU: frames run as fast as asked; screenshots go through an optional software renderer.</summary>
public sealed class HeadlessBackend : IRenderBackend
{
    public HeadlessBackend(int width, int height, IScreenshotRenderer? screenshotRenderer = null)
    {
        Resize(width, height);
        ScreenshotRenderer = screenshotRenderer;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>
    /// With no window to close, GameHost.Run ends only through RequestClose or a frame limit.
    /// </summary>
    public bool ShouldClose => false;

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    public IScreenshotRenderer? ScreenshotRenderer { get; set; }

    public int TargetFrameRate { get; private set; }

    /// <summary>Stands in for the user resizing the window.</summary>
    public void Resize(int width, int height)
    {
        // At least 1, so Resize(0, -5) gives 1 by 1 and still passes the host's check for positive
        // sizes.
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void BeginFrame()
    {
    }

    public void Render(Scene scene)
    {
    }

    public void EndFrame()
    {
    }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public bool TryScreenshot(Scene scene, string path, out string? error)
    {
        // Checked on each call because the renderer can be replaced between frames.
        if (ScreenshotRenderer is null)
        {
            error = "this headless run has no software renderer, so there is no image to write.";
            return false;
        }

        return ScreenshotRenderer.TryWriteScreenshot(scene, ScreenWidth, ScreenHeight, path, out error);
    }

    public void Dispose()
    {
    }
}
