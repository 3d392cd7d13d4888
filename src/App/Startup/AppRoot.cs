using App.Cli;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Software;
using Engine.Window;

namespace App.Startup;

/// <summary>
/// The composition root: makes the log, the clock, the cameras, the tracking library, the host and the scene in the
/// order each needs the one before, owns every one of them and disposes them in reverse.
/// </summary>
internal static class AppRoot
{
    public const int Failed = 1;

    /// <summary>Runs the app; a window that cannot open is one line on stderr and exit code 1.</summary>
    public static int Run(AppConfig config) => Run(config, null, null);

    /// <param name="output">the console's standard output (tests give their own)</param>
    /// <param name="error">the console's standard error</param>
    internal static int Run(AppConfig config, TextWriter? output, TextWriter? error)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.ListCameras)
        {
            using var listed = CameraSetup.Create(config, new ConsoleLog(), new SystemClock());
            return CameraSetup.List(listed, Console.Out);
        }

        // Each log output tells the other once when it cannot be written, and the run goes on without it.
        var console = new ConsoleLog(output, error) { Filter = config.Verbose ? null : ConsoleLines.Show };
        using var fileLog = new FileLog(config.LogPath, fallback: console);
        console.Fallback = fileLog;
        var log = new CompositeLog(console, fileLog);
        log.Info(ConsoleLines.LogFile + "{0}", Path.GetFullPath(config.LogPath));
        foreach (var stale in Tavitrack.Vision.Models.ModelStore.SweepStaleFetches(config.ModelFolder))
        {
            log.Info("Removed {0}, left by a model fetch that did not end", stale);
        }

        // Headless and scripted (--frames) runs step frame time, so N frames reach the same moment on any machine.
        IClock clock = config.Headless || config.Frames is not null ? new SteppedClock() : new SystemClock();
        using var cameras = CameraSetup.Create(config, log, clock);

        void Advise(WindowUnavailableException ex)
        {
            var line = WindowAdvice.For(ex);
            TryWriteLine(error ?? Console.Error, line);
            fileLog.Error(line);
        }

        // A fault outside the guarded frame steps: one line for the user, the whole story in the log file.
        int Stopped(Exception ex)
        {
            log.Error("The app stopped: {0}", ex.Message);
            // A log line is one line: the trace goes line by line.
            foreach (var line in ex.ToString().Split('\n'))
            {
                fileLog.Error(line.TrimEnd('\r'));
            }

            return Failed;
        }

        ComposedApp app;
        try
        {
            // A window library that fails halfway through opening cannot be returned from, only exited.
            app = Compose(config, Services(config, log, clock, cameras), cameras, cannotOpen: ex =>
            {
                Advise(ex);
                Environment.Exit(Failed);
            });
        }
        catch (WindowUnavailableException ex)
        {
            Advise(ex);
            return Failed;
        }
        catch (Exception ex)
        {
            return Stopped(ex);
        }

        // Released after the app is disposed: a signal held until the run ends (a closed console on Windows) lets
        // the system end the process only once everything is written.
        using var stop = HostSignals.StopOnSignals(app.Host);
        using (app)
        {
            try
            {
                if (config.Headless && config.Frames is null)
                {
                    log.Info("Running headless until Ctrl+C; pass --frames N to stop after N frames.");
                }

                return app.Host.Run(config.Frames);
            }
            catch (Exception ex)
            {
                return Stopped(ex);
            }
        }
    }

    /// <summary>
    /// Builds the app on <paramref name="services"/>: the tracking, then the host, then the scene, and the screen
    /// that follows the camera's shape. The run and the end-to-end tests both start here, so they cannot drift apart.
    /// Whatever was made is disposed again when a later step fails.
    /// </summary>
    /// <param name="services">the platform services; their cameras are <paramref name="cameras"/></param>
    /// <param name="fetcher">brings the hand models when real tracking has none; npm by default</param>
    /// <param name="cannotOpen">told when the window library fails halfway through opening</param>
    /// <exception cref="WindowUnavailableException">no window can open</exception>
    public static ComposedApp Compose(AppConfig config, EngineServices services, DesktopCameraService cameras,
        FetcherFactory? fetcher = null, Action<WindowUnavailableException>? cannotOpen = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(services);
        AppStatics.ResetAll();
        // Made before the host and disposed after it: the scene's tracking manager stops the library as the host goes.
        var tracking = TrackingSetup.Create(config, cameras, services.Log, services.Clock, fetcher);
        GameHost? host = null;
        try
        {
            host = CreateHost(config, services.With(cameras: cameras), cannotOpen);
            MainScene.Build(host.Scene, config, tracking);
            return new ComposedApp(tracking, host, WindowFit.FollowCamera(host, config));
        }
        catch
        {
            host?.Dispose();
            tracking.Dispose();
            throw;
        }
    }

    // The advice is the one line a user must see; a console that cannot take it must not turn it into a crash.
    private static void TryWriteLine(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(Printable.Escape(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The log file has it.
        }
    }

    /// <summary>The only values the app stores; whatever else a settings file holds is dropped at its next save.</summary>
    public static readonly IReadOnlyCollection<string> SettingsKeys =
        [TaviTrack.TermsAndServices.PrivacyPolicyDisclaimair.PolicyKey, TaviTrack.HowToUse.HowToInstructor.InstructionsKey];

    public static EngineServices Services(AppConfig config, ILog log, IClock clock, ICameraService cameras) => new()
    {
        Clock = clock,
        Log = log,
        Settings = new JsonSettingsStore(FormerSettingsFile.Adopt(config.SettingsPath, config.FormerSettingsPath, log), log, SettingsKeys),
        Device = new DesktopDeviceServices(log, clock, config.Width, config.Height),
        Input = new ScriptedInput(),
        Cameras = cameras,
    };

    /// <summary>The headless host or the window; the window throws <see cref="WindowUnavailableException"/> when it cannot open.</summary>
    private static GameHost CreateHost(AppConfig config, EngineServices services, Action<WindowUnavailableException>? cannotOpen = null)
    {
        var options = new HostOptions
        {
            Width = config.Width,
            Height = config.Height,
            MaxFrames = config.Frames,
            ScreenshotPath = config.ScreenshotPath,
        };
        return config.Headless ? new HeadlessHost(options, services, new SoftwareScreenshots()) : new WindowHost(options, services, cannotOpen);
    }
}

/// <summary>The app as <see cref="AppRoot.Compose"/> made it; disposing stops the screen fitting, then the host, then the tracking.</summary>
internal sealed class ComposedApp(TrackingSetup tracking, GameHost host, Action stopFitting) : IDisposable
{
    public TrackingSetup Tracking { get; } = tracking;

    public GameHost Host { get; } = host;

    public void Dispose()
    {
        stopFitting();
        Host.Dispose();
        Tracking.Dispose();
    }
}
