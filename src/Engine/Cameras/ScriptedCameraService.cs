/*
 * Offers cameras from one list and tracks the opened ones in a second. Add and AddFile extend the
 * first; Open puts a device on the second, which is what Update advances. Close stops a device and
 * takes it off the second list only, so its name can be opened again.
 */
namespace Engine.Cameras;

/// <summary>Camera devices that a test adds; opened devices are the very instances added.</summary>
public sealed class ScriptedCameraService : ICameraService
{
    private readonly List<ScriptedCameraDevice> _devices = [];
    private readonly List<CameraDeviceInfo> _infos = [];
    private readonly List<ScriptedCameraDevice> _open = [];

    public IReadOnlyList<CameraDeviceInfo> Devices => _infos;

    public IReadOnlyList<ScriptedCameraDevice> OpenDevices => _open;

    /// <summary>
    /// Names are not checked for duplicates: a second camera of the same name is listed, but Open
    /// finds the first.
    /// </summary>
    public ScriptedCameraDevice Add(string name, bool isFrontFacing = false)
    {
        var device = new ScriptedCameraDevice(name, isFrontFacing);
        _devices.Add(device);
        _infos.Add(new CameraDeviceInfo(name, isFrontFacing));
        return device;
    }

    public ICameraDevice Open(string name, int requestedWidth, int requestedHeight)
    {
        // An unknown name gets a new device on each call, which joins the open list but not
        // Devices.
        var device = _devices.Find(d => d.Name == name)
            ?? new ScriptedCameraDevice(name) { Error = "No camera named \"" + name + "\"." };
        if (!_open.Contains(device))
        {
            _open.Add(device);
        }

        return device;
    }

    public void Close(ICameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        device.Stop();
        _open.RemoveAll(d => ReferenceEquals(d, device));
    }

    public string AddFile(string path)
    {
        var name = VideoFileCameraDevice.NameFor(path);
        if (!_infos.Exists(i => i.Name == name))
        {
            Add(name);
        }

        return name;
    }

    public void Update()
    {
        // By index, since a foreach would throw if an Update opened or closed a device.
        for (var i = 0; i < _open.Count; i++)
        {
            _open[i].Update();
        }
    }
}
