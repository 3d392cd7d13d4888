namespace Engine.Cameras;

public interface ICameraService
{
    public IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>
    /// Opens a device by name (not started yet); an unknown name gives a device whose Error says so. The service
    /// owns what it opens: callers stop a device, and the service's owner disposes the service and with it the devices.
    /// </summary>
    public ICameraDevice Open(string name, int requestedWidth, int requestedHeight);

    /// <summary>Opens only the camera <paramref name="name"/> (not started yet): when it cannot be used, its Error says why and no other stands in.</summary>
    public ICameraDevice OpenAlone(string name, int requestedWidth, int requestedHeight) => Open(name, requestedWidth, requestedHeight);

    /// <summary>Stops a device this service opened and lets it go (a camera switched away from).</summary>
    public void Close(ICameraDevice device) => device?.Stop();

    /// <summary>
    /// Offers a file as one more camera, played the way --video plays one; returns that camera's name. A file offered
    /// again keeps the camera it has.
    /// </summary>
    public string AddFile(string path) => throw new NotSupportedException("these cameras take no files");

    /// <summary>Advances every open device by one frame; the host calls it before each scene step.</summary>
    public void Update();
}
