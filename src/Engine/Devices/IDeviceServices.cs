namespace Engine;

/// <summary>The phone services the application uses, as a desktop stands in for them.</summary>
public interface IDeviceServices
{
    /// <summary>DeviceOrientationCode: 0 unknown, 1 portrait, 2 portrait upside down, 3 landscape left, 4 landscape right, 5 face up, 6 face down.</summary>
    int DeviceOrientation { get; }

    /// <summary>ScreenOrientationCode 0..5; setting it asks the platform to force that orientation.</summary>
    int ScreenOrientation { get; set; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    int TargetFrameRate { get; set; }

    bool NeverSleep { get; set; }

    void Vibrate();

    void OpenUrl(string url);

    bool HasPermission(string permission);

    /// <summary>Asks for a permission without waiting for the answer.</summary>
    void RequestPermission(string permission);
}
