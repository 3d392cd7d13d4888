/*
 * Keeps device state in memory and records vibrations, addresses and permission requests in place
 * of acting on them, so a caller can read back what was asked.
 */
namespace Engine.Devices;

public sealed class FakeDeviceServices : IDeviceServices, IScreenSizeSink
{
    public int DeviceOrientation { get; set; } = Orientation.LandscapeLeft;

    /// <summary>
    /// Stored separately from the size: after SetScreenSize(720, 1280) it still reads LandscapeLeft
    /// until set.
    /// </summary>
    public int ScreenOrientation { get; set; } = Orientation.LandscapeLeft;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public int TargetFrameRate { get; set; } = -1;

    public bool NeverSleep { get; set; }

    public bool Fullscreen { get; set; }

    public int Vibrations { get; private set; }

    public List<string> OpenedUrls { get; } = [];

    /// <summary>Permissions that count as granted; all are granted unless a test removes them.</summary>
    public HashSet<string>? GrantedPermissions { get; set; }

    public List<string> RequestedPermissions { get; } = [];

    /// <summary>
    /// Keeps values as given, with no minimum of 1, so zero or negative sizes read back unchanged.
    /// </summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void Vibrate() => Vibrations++;

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <summary>
    /// A null set grants everything; an empty one denies everything.
    /// </summary>
    public bool HasPermission(string permission) => GrantedPermissions is null || GrantedPermissions.Contains(permission);

    /// <summary>
    /// Grants nothing: HasPermission answers as before.
    /// </summary>
    public void RequestPermission(string permission) => RequestedPermissions.Add(permission);
}
