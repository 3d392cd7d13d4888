using Engine.Hosting;

/// <summary>
/// Gives the screen the camera's shape when the user named no size, so the image fills it (a portrait video
/// gives a portrait window). The area stays about that of the default window, and the window takes at most nine
/// tenths of what its monitor has room for; the window itself then keeps inside the monitor's work area, centred
/// (<see cref="Engine.Window.WindowPlacement"/>).
/// </summary>
internal static class WindowFit
{
    private const double DefaultArea = (double)AppConfig.DefaultWidth * AppConfig.DefaultHeight;

    /// <summary>The widest shape a window takes, that of the widest monitors (21:9), turned either way.</summary>
    public const double MaxAspect = 21.0 / 9.0;

    /// <summary>The share of the monitor's room a window in the camera's shape takes at most, on either side.</summary>
    public const double MonitorShare = 0.9;

    /// <summary>
    /// The camera's shape at about the default area, shrunk evenly to <see cref="MonitorShare"/> of <paramref name="room"/>
    /// (the largest screen the monitor has room for; null when there is no monitor); a camera far narrower or wider than
    /// any screen (a 3 × 5000 video) gets the nearest sane shape, and the image is fitted inside it.
    /// </summary>
    public static (int Width, int Height) SizeFor(int cameraWidth, int cameraHeight, (int Width, int Height)? room = null)
    {
        var (width, height) = ((double)AppConfig.DefaultWidth, (double)AppConfig.DefaultHeight);
        if (cameraWidth > 0 && cameraHeight > 0)
        {
            var aspect = Math.Clamp((double)cameraWidth / cameraHeight, 1 / MaxAspect, MaxAspect);
            (width, height) = (Math.Sqrt(DefaultArea * aspect), Math.Sqrt(DefaultArea / aspect));
        }

        if (room is { Width: > 0, Height: > 0 } r)
        {
            var scale = Math.Min(1, Math.Min(MonitorShare * r.Width / width, MonitorShare * r.Height / height));
            (width, height) = (width * scale, height * scale);
        }

        return ((int)Math.Round(width), (int)Math.Round(height));
    }

    /// <summary>
    /// Fits the screen to each new camera size: the camera input first announces the size it asked for, then the
    /// size the device really delivers.
    /// </summary>
    /// <returns>Stops following; the events are static and outlive the host.</returns>
    public static Action FollowCamera(GameHost host, AppConfig config)
    {
        if (config.SizeGiven)
        {
            return static () => { };
        }

        var (lastWidth, lastHeight) = (0, 0);
        var fitting = false;
        void Fit(TaviTrackFrame frame)
        {
            if (frame.width == lastWidth && frame.height == lastHeight)
            {
                return;
            }

            (lastWidth, lastHeight) = (frame.width, frame.height);
            var (width, height) = SizeFor(frame.width, frame.height, host.Backend.LargestScreen);
            if (width != host.Backend.ScreenWidth || height != host.Backend.ScreenHeight)
            {
                // Fullscreen keeps the new size to go back to; the screen does not change now.
                fitting = !host.Backend.IsFullscreen;
                host.ResizeScreen(width, height);
            }
        }

        // The window may get less than it asked for (a smaller monitor, the window manager): say what it got.
        void Fitted(int width, int height)
        {
            if (fitting)
            {
                fitting = false;
                host.Services.Log.Info("Screen fitted to the camera: {0}x{1}", width, height);
            }
        }

        InputManagerBaseClass.OnFrameInitialized += Fit;
        InputManagerBaseClass.OnFrameResized += Fit;
        host.ScreenSizeChanged += Fitted;
        return () =>
        {
            InputManagerBaseClass.OnFrameInitialized -= Fit;
            InputManagerBaseClass.OnFrameResized -= Fit;
            host.ScreenSizeChanged -= Fitted;
        };
    }
}
