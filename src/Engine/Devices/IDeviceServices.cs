namespace Engine.Devices;

/// <summary>The phone services the application uses, as a desktop stands in for them.</summary>
public interface IDeviceServices
{
    /// <summary>DeviceOrientationCode: 0 unknown, 1 portrait, 2 portrait upside down, 3 landscape left, 4 landscape right, 5 face up, 6 face down.</summary>
    public int DeviceOrientation { get; }

    /// <summary>ScreenOrientationCode 0..5; setting it asks the platform to force that orientation.</summary>
    public int ScreenOrientation { get; set; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public int TargetFrameRate { get; set; }

    public bool NeverSleep { get; set; }

    /// <summary>Whether the window should fill its monitor (a desktop's F11); the host asks the window for it between frames.</summary>
    public bool Fullscreen { get; set; }

    public void Vibrate();

    public void OpenUrl(string url);

    public bool HasPermission(string permission);

    /// <summary>Asks for a permission without waiting for the answer.</summary>
    public void RequestPermission(string permission);
}
