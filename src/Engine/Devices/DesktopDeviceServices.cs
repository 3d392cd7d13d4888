using System.Diagnostics;
using Os;

namespace Engine.Devices;

/// <summary>Desktop stand-ins: the window's size and shape, a visible pulse for vibration, the browser for web addresses.</summary>
public sealed class DesktopDeviceServices : IDeviceServices, IScreenSizeSink
{
    private readonly ILog _log;
    private readonly IClock _clock;
    private double _pulseUntil = double.NegativeInfinity;

    public DesktopDeviceServices(ILog log, IClock clock, int screenWidth = 1280, int screenHeight = 720)
    {
        _log = log;
        _clock = clock;
        SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>Desktop cameras and video files deliver upright frames in landscape left.</summary>
    public int DeviceOrientation { get; set; } = Orientation.LandscapeLeft;

    /// <summary>Follows the window's shape. A window cannot be turned, so a forced orientation is only recorded.</summary>
    public int ScreenOrientation
    {
        get => Orientation.ForScreenSize(ScreenWidth, ScreenHeight);
        set => RequestedScreenOrientation = value;
    }

    public int? RequestedScreenOrientation { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public bool NeverSleep { get; set; }

    public bool Fullscreen { get; set; }

    public int Vibrations { get; private set; }

    /// <summary>How long the window shows a vibration pulse.</summary>
    public double PulseSeconds { get; set; } = 0.15;

    /// <summary>True while a recent vibration should be shown as a short pulse.</summary>
    public bool IsPulsing => _clock.Seconds < _pulseUntil;

    /// <summary>Set when the opener fails; tests replace it to see what would be started.</summary>
    public Func<ProcessStartInfo, bool> StartProcess { get; set; } = DefaultStart;

    /// <summary>Finds the browser opener on PATH; tests replace it.</summary>
    public Func<string, string?> FindProgram { get; set; } = name => ProgramPath.Find(name);

    /// <summary>Called by the host whenever the window size changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void Vibrate()
    {
        Vibrations++;
        _pulseUntil = _clock.Seconds + PulseSeconds;
        _log.Info("Vibrate");
    }

    public void OpenUrl(string url)
    {
        // Only https pages: anything else (file:, javascript:, a bare path) could run or open local content.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _log.Warning("Not opening {0}: only https addresses are opened.", url);
            return;
        }

        var opener = DesktopSystem.Current.BrowserOpener;
        if (FindProgram(opener) is not { } program)
        {
            _log.Warning("Could not open {0} in the browser: {1}", uri.AbsoluteUri,
                ProgramPath.Missing(opener, "open the address in a browser yourself"));
            return;
        }

        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (!StartProcess(info))
            {
                _log.Warning("Could not open {0} in the browser.", uri.AbsoluteUri);
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning("Could not open {0} in the browser: {1}", uri.AbsoluteUri, ex.Message);
        }
    }

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
        // Desktop permissions are checked when a camera is opened; nothing to ask here.
    }

    private static bool DefaultStart(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
