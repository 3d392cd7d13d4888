namespace Engine.Hosting;

/// <summary>
/// Owns the scene and its services and runs frames: window events, input, cameras, the scene step, drawing.
/// Back ends differ only in <see cref="IRenderBackend"/> and in how the clock moves.
/// </summary>
public abstract class GameHost : IDisposable
{
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private int _lastTargetFps = int.MinValue;
    private bool _lastFullscreen;
    // Set from a signal handler's thread.
    private volatile bool _closeRequested;
    private bool _disposed;

    protected GameHost(HostOptions options, EngineServices services, IRenderBackend backend)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Scene = new Scene(services);
    }

    public HostOptions Options { get; }

    public EngineServices Services { get; }

    public IRenderBackend Backend { get; }

    public Scene Scene { get; }

    public int FramesRun { get; private set; }

    public bool IsClosing => _closeRequested || Backend.ShouldClose;

    /// <summary>The screen took a new size (width, height), seen at the start of a frame.</summary>
    public event Action<int, int>? ScreenSizeChanged;

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread (e.g. a signal handler).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Resizes the screen; the scene sees the new size from the next frame on.</summary>
    public void ResizeScreen(int width, int height) => Backend.Resize(width, height);

    /// <summary>One frame: window events, screen size and focus, clock, input, cameras, scene step, drawing.</summary>
    public void RunFrame()
    {
        // Each stage is guarded on its own so one failing device or draw does not skip the others.
        // Plain switch instead of delegates: this runs every frame and must not allocate.
        for (var stage = FrameStage.WindowEvents; stage <= FrameStage.Screenshot; stage++)
        {
            try
            {
                RunStage(stage);
            }
            catch (Exception ex)
            {
                Services.Log.Error("{0} in {1}: {2}", ex.GetType().Name, StageName(stage), ex.Message);
            }
        }

        FramesRun++;
    }

    private enum FrameStage
    {
        WindowEvents,
        WindowState,
        Clock,
        Input,
        Cameras,
        Scene,
        Draw,
        Present,
        Screenshot,
    }

    private void RunStage(FrameStage stage)
    {
        switch (stage)
        {
            case FrameStage.WindowEvents: Backend.BeginFrame(); break;
            case FrameStage.WindowState: SyncWindowState(); break;
            case FrameStage.Clock: AdvanceClock(); break;
            case FrameStage.Input: Services.Input.Poll(); break;
            case FrameStage.Cameras: Services.Cameras.Update(); break;
            case FrameStage.Scene: Scene.Step(); break;
            case FrameStage.Draw: Backend.Render(Scene); break;
            case FrameStage.Present: Backend.EndFrame(); break;
            case FrameStage.Screenshot: TakeRequestedScreenshot(); break;
        }
    }

    private static string StageName(FrameStage stage) => stage switch
    {
        FrameStage.WindowEvents => "window events",
        FrameStage.WindowState => "window state",
        FrameStage.Clock => "clock",
        FrameStage.Input => "input",
        FrameStage.Cameras => "cameras",
        FrameStage.Scene => "scene",
        FrameStage.Draw => "drawing",
        FrameStage.Present => "presenting",
        _ => "the screenshot",
    };

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !IsClosing; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs until closed or <paramref name="maxFrames"/>, then writes the screenshot asked for; 0 on success.</summary>
    public int Run(int? maxFrames = null)
    {
        maxFrames ??= Options.MaxFrames;
        while (!IsClosing && (maxFrames is null || FramesRun < maxFrames))
        {
            RunFrame();
        }

        if (Options.ScreenshotPath is { } path && !Screenshot(path))
        {
            return 1;
        }

        return 0;
    }

    /// <summary>Writes the current frame; a failure is logged as an error and returns false.</summary>
    public bool Screenshot(string path)
    {
        if (TryScreenshot(path, out var error))
        {
            Services.Log.Info("Screenshot written to {0}", path);
            return true;
        }

        Services.Log.Error("Screenshot not written to {0}: {1}", path, error);
        return false;
    }

    public bool TryScreenshot(string path, out string? error)
    {
        try
        {
            return Backend.TryScreenshot(Scene, path, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    private void TakeRequestedScreenshot()
    {
        if (Scene.TakeScreenshotRequest(out var path, out var done))
        {
            done(path, TryScreenshot(path, out var error) ? null : error ?? "it could not be written");
        }
    }

    /// <summary>Steps a stepped clock by one frame before the scene step; a system clock runs by itself.</summary>
    protected virtual void AdvanceClock() => (Services.Clock as IFrameStepped)?.Advance(Options.FrameSeconds);

    private void SyncWindowState()
    {
        // Asked for once per change, so a window that cannot go fullscreen is not asked again every frame; before the
        // size is read, so the scene sees the new size in the same frame.
        var fullscreen = Services.Device.Fullscreen;
        if (fullscreen != _lastFullscreen)
        {
            _lastFullscreen = fullscreen;
            Backend.SetFullscreen(fullscreen);
        }

        var w = Backend.ScreenWidth;
        var h = Backend.ScreenHeight;
        if ((w != _lastWidth || h != _lastHeight) && w > 0 && h > 0)
        {
            _lastWidth = w;
            _lastHeight = h;
            if (Services.Device is IScreenSizeSink sink)
            {
                sink.SetScreenSize(w, h);
            }

            ScreenSizeChanged?.Invoke(w, h);
        }

        var fps = Services.Device.TargetFrameRate;
        if (fps != _lastTargetFps)
        {
            _lastTargetFps = fps;
            Backend.SetTargetFrameRate(fps);
        }

        Scene.SetFocus(Backend.HasFocus);
        Scene.SetPaused(Backend.IsMinimized);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Scene.DestroyAll();
            Backend.Dispose();
        }
    }
}
