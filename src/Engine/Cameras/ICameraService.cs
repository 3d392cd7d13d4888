namespace Engine.Cameras;

public interface ICameraService
{
    public IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>
    /// Opens a device by name (not started yet); an unknown name gives a device whose Error says so. The service
    /// owns what it opens: callers stop a device, and the service's owner disposes the service and with it the devices.
    /// </summary>
    public ICameraDevice Open(string name, int requestedWidth, int requestedHeight);

    /// <summary>Advances every open device by one frame; the host calls it before each scene step.</summary>
    public void Update();
}
