using Engine.Hosting;
using Engine.Software;
using Os;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window: opens it (after checking that a display exists, since the window library may end the process when
/// its platform layer fails), draws each frame offscreen, presents it within the frame-rate limit, and shows a
/// vibration as a short flash of the window's border.
/// </summary>
internal sealed class RaylibBackend : IRenderBackend
{
    private const int DefaultFrameRate = 60;
    private const int FlashWidth = 10;
    private const int MinWidth = 320;
    private const int MinHeight = 240;

    /// <summary>Kept free at a monitor's bottom where its work area is not known (a taskbar or a dock).</summary>
    private const int TaskbarRoom = 48;

    // Blend state for offscreen drawing: colour blends as usual, alpha accumulates so the frame stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly IDeviceServices _device;
    private readonly RaylibFrame _frame;
    // Set while fullscreen: the window's drawable area and place to go back to.
    private DesktopBox? _windowed;
    private FrameExtents _windowedFrame;
    private bool _rendered;
    private bool _drawing;

    /// <param name="cannotOpen">
    /// Called when the window library reports, while opening, that it failed; it must end the process (the library
    /// would go on into a crash). Null writes the reason to standard error and exits with code 1.
    /// </param>
    public RaylibBackend(HostOptions options, ILog log, IDeviceServices device, Action<WindowUnavailableException>? cannotOpen = null)
    {
        _device = device;
        var system = DesktopSystem.Current;
        if (DisplayCheck.Problem(system.UsesX11, Environment.GetEnvironmentVariable) is { } missing)
        {
            throw new WindowUnavailableException(missing, string.Empty);
        }

        nint held = 0;
        if (system.UsesX11 && GlProbe.Problem(out held) is { } gl)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
            throw gl == "the X display cannot be opened"
                ? new WindowUnavailableException(WindowProblem.DisplayUnreachable, display)
                : new WindowUnavailableException(WindowProblem.GlFailed, gl);
        }

        try
        {
            RaylibTrace.Install(log);
            RaylibTrace.Opening(cannotOpen ?? EndProcess);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // A renderer on the CPU pays for each of the four samples in full: there edges stay unsmoothed.
            Raylib.SetConfigFlags(system.UsesX11 && GlProbe.IsSoftware ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new WindowUnavailableException(WindowProblem.GlFailed, ex.Message.Split('\n')[0].TrimEnd('.', ':'), ex);
        }
        finally
        {
            RaylibTrace.Opening(null);
            if (system.UsesX11)
            {
                GlProbe.Release(held);
            }
        }

        // Checked before any other window call: each of them would crash on a window that is not there.
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException(WindowProblem.GlFailed, "the display or OpenGL 3.3 could not start");
        }

        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(DefaultFrameRate);
        _frame = new RaylibFrame(log);
        // The window library centres the size asked for on the monitor, frame and panels aside: placed by the rule instead.
        Resize(options.Width, options.Height);
    }

    private static void EndProcess(WindowUnavailableException failure)
    {
        try
        {
            Console.Error.WriteLine(failure.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Exiting with the code still tells a script.
        }

        Environment.Exit(1);
    }

    public int ScreenWidth => Math.Max(1, Raylib.GetScreenWidth());

    public int ScreenHeight => Math.Max(1, Raylib.GetScreenHeight());

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool HasFocus => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public void BeginFrame()
    {
        // Events are polled at the end of the previous frame's presentation.
    }

    public void Render(Scene scene)
    {
        if (IsMinimized && _rendered)
        {
            return;
        }

        // Without image effects the frame is drawn inside the window's own pass (see RaylibFrame.Render).
        Raylib.BeginDrawing();
        _drawing = true;
        Draw(scene, offscreen: false);
        _rendered = true;
    }

    public void EndFrame()
    {
        if (!_drawing)
        {
            Raylib.BeginDrawing();
            if (_rendered)
            {
                _frame.Present();
            }
        }
        else if (!_frame.DrewToScreen)
        {
            _frame.Present();
        }

        if (_device is DesktopDeviceServices { IsPulsing: true })
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, ScreenWidth, ScreenHeight), FlashWidth, new Color(255, 196, 64, 220));
        }

        Raylib.EndDrawing();
        _drawing = false;
    }

    /// <summary>
    /// Resizes the window in the given aspect to fit its monitor's work area with its frame, and centres it there; while
    /// fullscreen, the new size is where fullscreen goes back to.
    /// </summary>
    public void Resize(int width, int height)
    {
        // Fullscreen has no frame; the window it goes back to gets its frame again.
        var box = WindowPlacement.Place(WorkArea(), _windowed is null ? Frame() : _windowedFrame, width, height, MinWidth, MinHeight);
        if (_windowed is not null)
        {
            _windowed = box;
            return;
        }

        Apply(box);
    }

    public (int Width, int Height)? LargestScreen => WindowPlacement.Room(WorkArea(), _windowed is null ? Frame() : _windowedFrame);

    public bool IsFullscreen => _windowed is not null;

    /// <summary>Borderless on the monitor the window is on; the window's own size and place are kept to go back to, not stored.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        if (fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowedFrame = Frame();
            _windowed = new DesktopBox((int)at.X, (int)at.Y, ScreenWidth, ScreenHeight);
            var monitor = Raylib.GetCurrentMonitor();
            var corner = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
            Apply(new DesktopBox((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
            return;
        }

        var back = _windowed!.Value;
        _windowed = null;
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow);
        Apply(back);
    }

    // Size first: a window manager may move a window that it sees grow past the screen's edge.
    private static void Apply(DesktopBox box)
    {
        Raylib.SetWindowSize(box.Width, box.Height);
        Raylib.SetWindowPosition(box.X, box.Y);
    }

    /// <summary>The current monitor's work area; where the windowing layer cannot say, the monitor less room for a taskbar.</summary>
    private static DesktopBox WorkArea()
    {
        var monitor = Raylib.GetCurrentMonitor();
        if (GlfwGeometry.WorkArea(monitor) is { } area)
        {
            return area;
        }

        var corner = Raylib.GetMonitorPosition(monitor);
        return new DesktopBox((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Math.Max(1, Raylib.GetMonitorHeight(monitor) - TaskbarRoom));
    }

    private static unsafe FrameExtents Frame() => GlfwGeometry.Frame((nint)Raylib.GetWindowHandle()) ?? FrameExtents.Estimated;

    public void SetTargetFrameRate(int framesPerSecond) =>
        Raylib.SetTargetFPS(framesPerSecond > 0 ? framesPerSecond : DefaultFrameRate);

    public bool TryScreenshot(Scene scene, string path, out string? error)
    {
        // The window's back buffer is gone after presenting, so the same scene state is drawn once more offscreen.
        Draw(scene, offscreen: true);
        var pixels = _frame.ReadPixels();
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        PngFile.Write(path, pixels, _frame.Width, _frame.Height);
        error = null;
        return true;
    }

    private void Draw(Scene scene, bool offscreen)
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            _frame.Render(scene, ScreenWidth, ScreenHeight, offscreen);
        }
        finally
        {
            Raylib.EndBlendMode();
        }
    }

    public void Dispose()
    {
        _frame.Dispose();
        Raylib.CloseWindow();
    }
}
