using System.Globalization;
using FlashCap;
using Os;

namespace Engine.Cameras;

/// <summary>What the command line says about cameras.</summary>
public sealed record DesktopCameraOptions
{
    /// <summary>A video file, or a photo (PNG or JPEG), offered as the first camera.</summary>
    public string? VideoPath { get; init; }

    /// <summary>A device name or its index in the list, moved to the front.</summary>
    public string? Camera { get; init; }

    /// <summary>Draws into the synthetic camera's frames (the simulated hand).</summary>
    public SyntheticFramePainter? SyntheticPainter { get; init; }

    public bool ListWebcams { get; init; } = true;

    /// <summary>The video follows app time instead of real time (scripted runs, so they repeat exactly).</summary>
    public bool VideoInLockstep { get; init; }
}

/// <summary>
/// The desktop's cameras: a video file when one is given, the webcams, and the synthetic camera last, so a
/// machine without a camera still streams. A device that cannot be used is reported once and the next one
/// in the list takes its place.
/// </summary>
public sealed class DesktopCameraService : ICameraService, IDisposable
{
    private readonly ILog _log;
    // Moves the synthetic camera's picture; real devices judge stalls on real time, since a headless run
    // steps its clock far faster than any camera delivers.
    private readonly IClock _clock;
    private readonly List<(CameraDeviceInfo Info, Func<ICameraDevice> Create)> _entries = [];
    private readonly List<CameraDeviceInfo> _devices = [];
    private readonly bool _videoInLockstep;
    private readonly List<ICameraDevice> _open = [];
    private readonly List<(string Camera, string Reason)> _passedOver = [];

    public DesktopCameraService(ILog log, IClock clock, DesktopCameraOptions? options = null,
        IEnumerable<(CameraDeviceInfo Info, Func<ICameraDevice> Create)>? webcams = null)
    {
        _log = log;
        _clock = clock;
        options ??= new DesktopCameraOptions();
        _videoInLockstep = options.VideoInLockstep;
        if (options.VideoPath is { Length: > 0 } video)
        {
            var (name, create) = FileCamera(video);
            Add(name, create);
        }

        foreach (var (info, create) in webcams ?? (options.ListWebcams ? FindWebcams(DesktopSystem.Current.Webcams) : []))
        {
            Add(info.Name, create);
        }

        SyntheticPainter = options.SyntheticPainter;
        Add(SyntheticCameraDevice.DefaultName, () => new SyntheticCameraDevice(_clock, (pixels, w, h, s) => SyntheticPainter?.Invoke(pixels, w, h, s)));
        if (options.Camera is { Length: > 0 } wanted)
        {
            MoveToFront(wanted);
        }

    }

    public IReadOnlyList<CameraDeviceInfo> Devices => _devices;

    /// <summary>Draws into the synthetic camera's frames; the application sets it once it has its simulated hand.</summary>
    public SyntheticFramePainter? SyntheticPainter { get; set; }

    /// <summary>The camera opened last (the one that plays), or null before any was opened.</summary>
    public ICameraDevice? InUse => _open.Count > 0 ? _open[^1] : null;

    /// <summary>The cameras that could not be used, in order, each with why; the next one on the list took its place.</summary>
    public IReadOnlyList<(string Camera, string Reason)> PassedOver => _passedOver;

    public ICameraDevice Open(string name, int requestedWidth, int requestedHeight)
    {
        var index = _entries.FindIndex(e => e.Info.Name == name);
        ICameraDevice device = index < 0
            ? new UnavailableCameraDevice(name, "there is no camera named \"" + name + "\"")
            : new FallbackCameraDevice(_entries.Skip(index).ToList(), _log, (camera, reason) => _passedOver.Add((camera, reason)));
        _open.Add(device);
        return device;
    }

    public ICameraDevice OpenAlone(string name, int requestedWidth, int requestedHeight)
    {
        var index = _entries.FindIndex(e => e.Info.Name == name);
        ICameraDevice device;
        try
        {
            device = index < 0 ? new UnavailableCameraDevice(name, "there is no camera named \"" + name + "\"") : _entries[index].Create();
        }
        catch (Exception e)
        {
            device = new UnavailableCameraDevice(name, e.Message);
        }

        _open.Add(device);
        return device;
    }

    public void Close(ICameraDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (_open.Remove(device))
        {
            device.Stop();
            device.Dispose();
        }
    }

    /// <summary>Offered last, but before the synthetic camera where that is last, so a camera that fails still has it to fall back to.</summary>
    public string AddFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var (name, create) = FileCamera(path);
        if (_entries.Find(e => e.Info.Name == name).Info is { } known)
        {
            return known.Name;
        }

        var syntheticLast = _entries.Count > 0 && _entries[^1].Info.Name == SyntheticCameraDevice.DefaultName;
        return Add(name, create, before: syntheticLast ? SyntheticCameraDevice.DefaultName : null);
    }

    /// <summary>The camera a file plays as: a photo the app decodes itself as a still camera, anything else as a video through ffmpeg.</summary>
    private (string Name, Func<ICameraDevice> Create) FileCamera(string path) => StillImageCameraDevice.Plays(path)
        ? (StillImageCameraDevice.NameFor(path), () => new StillImageCameraDevice(path))
        // In lockstep the video follows app time, so a scripted run shows the file at its own rate.
        : (VideoFileCameraDevice.NameFor(path), () => new VideoFileCameraDevice(path, _log, lockstep: _videoInLockstep, playback: _clock));

    public void Update()
    {
        for (var i = 0; i < _open.Count; i++)
        {
            _open[i].Update();
        }
    }

    public void Dispose()
    {
        foreach (var device in _open)
        {
            device.Dispose();
        }

        _open.Clear();
    }

    /// <summary>One line per device with its index, for --camera list.</summary>
    public IEnumerable<string> Describe() => Devices.Select((d, i) => i.ToString(CultureInfo.InvariantCulture) + ": " + d.Name);

    private string Add(string name, Func<ICameraDevice> create, string? before = null)
    {
        var unique = name;
        for (var n = 2; _entries.Exists(e => e.Info.Name == unique); n++)
        {
            unique = name + " (" + n.ToString(CultureInfo.InvariantCulture) + ")";
        }

        var at = before is null ? -1 : _entries.FindIndex(e => e.Info.Name == before);
        var entry = (new CameraDeviceInfo(unique, false), create);
        _entries.Insert(at < 0 ? _entries.Count : at, entry);
        _devices.Insert(at < 0 ? _devices.Count : at, entry.Item1);
        return unique;
    }

    private void MoveToFront(string wanted)
    {
        var index = int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < _entries.Count
            ? i
            : _entries.FindIndex(e => string.Equals(e.Info.Name, wanted, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            index = _entries.FindIndex(e => e.Info.Name.Contains(wanted, StringComparison.OrdinalIgnoreCase));
        }

        if (index < 0)
        {
            _log.Warning("No camera matches \"{0}\"; the cameras are: {1}", wanted, string.Join(", ", _entries.Select(e => e.Info.Name)));
            return;
        }

        var entry = _entries[index];
        _entries.RemoveAt(index);
        _entries.Insert(0, entry);
        _devices.RemoveAt(index);
        _devices.Insert(0, entry.Info);
    }

    // The webcam library only where it is safe: its AVFoundation back end has open reports of crashes at start.
    private IEnumerable<(CameraDeviceInfo, Func<ICameraDevice>)> FindWebcams(WebcamSource source)
    {
        if (source == WebcamSource.FfmpegAvFoundation)
        {
            return AvFoundationCameras.Webcams(_log);
        }

        var found = new List<(CameraDeviceInfo, Func<ICameraDevice>)>();
        try
        {
            foreach (var descriptor in new CaptureDevices().EnumerateDescriptors())
            {
                // Metadata nodes of a webcam list no video modes.
                if (descriptor.Characteristics.Length == 0)
                {
                    continue;
                }

                var name = descriptor.Identity is string path && path.StartsWith('/')
                    ? descriptor.Name + " (" + path + ")"
                    : descriptor.Name;
                var d = descriptor;
                found.Add((new CameraDeviceInfo(name, false), () => new WebcamCameraDevice(name, d, _log)));
            }
        }
        catch (Exception e)
        {
            _log.Warning("Webcams could not be listed: {0}", e.Message);
        }

        ReportUnlisted(found.Select(f => f.Item1.Name));
        return found;
    }

    // A device file the user may not open is left out of the list silently; say why instead.
    private void ReportUnlisted(IEnumerable<string> listed)
    {
        string[] nodes;
        try
        {
            nodes = Directory.Exists("/dev") ? Directory.GetFiles("/dev", "video*") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var names = listed.ToArray();
        foreach (var node in nodes.Order(StringComparer.Ordinal))
        {
            if (!names.Any(n => n.EndsWith("(" + node + ")", StringComparison.Ordinal))
                && WebcamCameraDevice.AccessProblem(node) is { } problem)
            {
                _log.Warning("Camera {0} cannot be used: {1}", node, problem);
            }
        }
    }
}
