namespace Engine.Hosting;

/// <summary>
/// What a host draws through: a window, or nothing (headless). The host calls BeginFrame, then steps the scene,
/// then Render and EndFrame, once per frame, on the main thread.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Drawable size in pixels; may change between frames (a resized window).</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>The user asked to close (window closed, Escape); the host stops after this frame.</summary>
    public bool ShouldClose { get; }

    public bool HasFocus { get; }

    public bool IsMinimized { get; }

    /// <summary>Polls window events; the screen size and focus flags are current afterwards.</summary>
    public void BeginFrame();

    /// <summary>Draws cameras, 3D objects, image effects and then the canvases.</summary>
    public void Render(Scene scene);

    /// <summary>Presents the frame and waits for the frame-rate limit, if any.</summary>
    public void EndFrame();

    /// <summary>Frames per second to aim for; zero or less means as fast as possible.</summary>
    public void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Asks for a new screen size; a window keeps it within its monitor's work area and centres itself there.</summary>
    public void Resize(int width, int height);

    /// <summary>The largest screen the window can have on its monitor (the work area less the window's frame); null without a monitor.</summary>
    public (int Width, int Height)? LargestScreen { get; }

    public bool IsFullscreen { get; }

    /// <summary>Fills the monitor the window is on, without a frame; or gives back the size and place it had before.</summary>
    public void SetFullscreen(bool fullscreen);

    /// <summary>Writes the last rendered frame as a PNG; false with a message a user understands when it cannot.</summary>
    public bool TryScreenshot(Scene scene, string path, out string? error);
}
