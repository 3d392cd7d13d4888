using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Software;
using Engine.Window;

namespace App.Cli;

/// <summary>Makes the services and the host the command line asked for, builds the scene and runs it.</summary>
internal static class AppHost
{
    public const int Failed = 1;

    /// <summary>Runs the app; a window that cannot open is one line on stderr and exit code 1.</summary>
    public static int Run(AppConfig config)
    {
        if (config.ListCameras)
        {
            using var cameras = TrackingCameras.Create(config, new ConsoleLog(), new SystemClock());
            return TrackingCameras.List(cameras, Console.Out);
        }

        using var fileLog = new FileLog(config.LogPath);
        var log = new CompositeLog(new ConsoleLog(), fileLog);
        GameHost host;
        try
        {
            host = Create(config, log);
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            fileLog.Error(ex.Message);
            return Failed;
        }

        using (host)
        using (host.Services.Cameras as IDisposable)
        {
            ConsoleCancelEventHandler stop = (_, e) =>
            {
                // Finish the frame, so the screenshot and settings are still written.
                e.Cancel = true;
                host.RequestClose();
            };
            Console.CancelKeyPress += stop;
            var stopFitting = static () => { };
            try
            {
                BuildScene(host.Scene, config);
                stopFitting = WindowFit.FollowCamera(host, config);
                if (config.Headless && config.Frames is null)
                {
                    log.Info("Running headless until Ctrl+C; pass --frames N to stop after N frames.");
                }

                return host.Run(config.Frames);
            }
            catch (Exception ex)
            {
                // A fault outside the guarded frame steps: one line for the user, the whole story in the log file.
                log.Error("The app stopped: {0}", ex.Message);
                fileLog.Error(ex.ToString());
                return Failed;
            }
            finally
            {
                Console.CancelKeyPress -= stop;
                stopFitting();
            }
        }
    }

    public static GameHost Create(AppConfig config, ILog log)
    {
        // Headless and scripted (--frames) runs step frame time, so N frames reach the same moment on any machine.
        IClock clock = config.Headless || config.Frames is not null ? new SteppedClock() : new SystemClock();
        var services = new EngineServices
        {
            Clock = clock,
            Log = log,
            Settings = new JsonSettingsStore(config.SettingsPath, log),
            Device = new DesktopDeviceServices(log, clock, config.Width, config.Height),
            Input = new FakeInput(),
            Cameras = TrackingCameras.Create(config, log, clock),
        };
        var options = new HostOptions
        {
            Width = config.Width,
            Height = config.Height,
            MaxFrames = config.Frames,
            ScreenshotPath = config.ScreenshotPath,
        };
        return config.Headless ? new HeadlessHost(options, services, new SoftwareScreenshots()) : new WindowHost(options, services);
    }

    private static void BuildScene(Scene scene, AppConfig config) => MainScene.Build(scene, config);
}
