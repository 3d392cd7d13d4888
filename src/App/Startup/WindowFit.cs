using Engine.Hosting;

namespace App.Startup;

/// <summary>
/// Gives the screen the camera's shape when the user named no size, so the image fills it (a portrait video
/// gives a portrait window). The area stays about that of the default window.
/// </summary>
internal static class WindowFit
{
    private const double DefaultArea = (double)AppConfig.DefaultWidth * AppConfig.DefaultHeight;

    public static (int Width, int Height) SizeFor(int cameraWidth, int cameraHeight)
    {
        if (cameraWidth <= 0 || cameraHeight <= 0)
        {
            return (AppConfig.DefaultWidth, AppConfig.DefaultHeight);
        }

        var aspect = (double)cameraWidth / cameraHeight;
        return ((int)Math.Round(Math.Sqrt(DefaultArea * aspect)), (int)Math.Round(Math.Sqrt(DefaultArea / aspect)));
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
        void Fit(TaviTrackFrame frame)
        {
            if (frame.width == lastWidth && frame.height == lastHeight)
            {
                return;
            }

            (lastWidth, lastHeight) = (frame.width, frame.height);
            var (width, height) = SizeFor(frame.width, frame.height);
            if (width != host.Backend.ScreenWidth || height != host.Backend.ScreenHeight)
            {
                host.ResizeScreen(width, height);
                host.Services.Log.Info("Screen fitted to the camera: {0}x{1}", width, height);
            }
        }

        InputManagerBaseClass.OnFrameInitialized += Fit;
        InputManagerBaseClass.OnFrameResized += Fit;
        return () =>
        {
            InputManagerBaseClass.OnFrameInitialized -= Fit;
            InputManagerBaseClass.OnFrameResized -= Fit;
        };
    }
}
