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

    /// <summary>A monitor a test gives this screen; null, as in a real headless run, leaves every size as asked.</summary>
    public (int Width, int Height)? Monitor { get; set; }

    public (int Width, int Height)? LargestScreen => Monitor;

    public bool IsFullscreen => _beforeFullscreen is not null;

    private (int Width, int Height)? _beforeFullscreen;

    /// <summary>Stands in for the user resizing the window; with a <see cref="Monitor"/>, kept inside it in its shape, as a window is.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (Monitor is { } monitor)
        {
            var scale = Math.Min(1.0, Math.Min((double)monitor.Width / width, (double)monitor.Height / height));
            (width, height) = ((int)Math.Round(width * scale), (int)Math.Round(height * scale));
        }

        if (IsFullscreen)
        {
            _beforeFullscreen = (width, height);
            return;
        }

        (ScreenWidth, ScreenHeight) = (Math.Max(1, width), Math.Max(1, height));
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        if (fullscreen)
        {
            _beforeFullscreen = (ScreenWidth, ScreenHeight);
            (ScreenWidth, ScreenHeight) = Monitor ?? (ScreenWidth, ScreenHeight);
            return;
        }

        (ScreenWidth, ScreenHeight) = _beforeFullscreen!.Value;
        _beforeFullscreen = null;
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
