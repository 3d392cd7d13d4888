/// <summary>
/// A desktop cannot be turned, so the number keys stand in for turning the phone: 1 portrait, 2 upside down,
/// 3 landscape left (the desktop's own), 4 landscape right, 5 face up, 6 face down, 0 unknown.
/// </summary>
public sealed class DeviceOrientationKeys : Component
{
    private static readonly string[] Names =
        ["unknown", "portrait", "portrait upside down", "landscape left", "landscape right", "face up", "face down"];

    public override void Update()
    {
        var input = Services.Input;
        for (var code = 0; code < Names.Length; code++)
        {
            if (input.KeyPressed(Key.D0 + code))
            {
                Simulate(code);
                return;
            }
        }
    }

    private void Simulate(int code)
    {
        switch (Services.Device)
        {
            case DesktopDeviceServices desktop:
                desktop.DeviceOrientation = code;
                break;
            case FakeDeviceServices fake:
                fake.DeviceOrientation = code;
                break;
            default:
                return;
        }

        Log.Info("Device orientation simulated: {0} ({1})", Names[code], code);
    }
}
