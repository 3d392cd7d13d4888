using Engine.Cameras;

namespace App.Startup;

/// <summary>The desktop's camera service as the command line asks for it; its owner disposes it, and with it every device it opened.</summary>
internal static class CameraSetup
{
    public static DesktopCameraService Create(AppConfig config, ILog log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new DesktopCameraService(log, clock, new DesktopCameraOptions
        {
            VideoPath = config.VideoPath,
            Camera = config.ListCameras ? null : config.Camera,
            // The runs whose clock is stepped (AppRoot): the video then keeps to that clock.
            VideoInLockstep = config.Headless || config.Frames is not null,
        });
    }

    /// <summary>Prints the cameras for --camera list; the number before each is what --camera takes.</summary>
    public static int List(DesktopCameraService cameras, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(output);
        foreach (var line in cameras.Describe())
        {
            output.WriteLine(Printable.Escape(line));
        }

        return 0;
    }
}
