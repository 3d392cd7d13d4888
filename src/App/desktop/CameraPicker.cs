using App.Cli;
using Engine.Cameras;

/// <summary>
/// Picks the camera from the window: Tab goes on to the next camera on offer (the video named on the command line,
/// the webcams, files dropped on the window, the synthetic camera), a video or photo file dropped on the window plays
/// as --video plays one, and the menu's camera icon does what Tab does. The camera on screen goes on until the new one
/// shows its first image; one that cannot be used is named with why, and the one before stays. Each switch names the
/// camera on screen for a few seconds.
/// </summary>
public sealed class CameraPicker : Component
{
    public const Key NextKey = Key.Tab;

    public InputManagerPhoneCamera? cameraInput;

    /// <summary>Takes the new camera's mirroring (a webcam mirrored, a file not), as at start.</summary>
    public ViewKeys? view;

    private ICameraDevice? _pending;

    // The camera asked for last: Tab goes on past one that could not be used, not back to it.
    private string? _asked;

    /// <summary>The camera that plays, by name; null before the camera input has one.</summary>
    public string? Current => cameraInput?.backFacingCamera?.Name;

    /// <summary>The camera asked for that has not shown an image yet; null when none is on its way.</summary>
    public string? Pending => _pending?.Name;

    public override void Update()
    {
        var input = Services.Input;
        if (input.DroppedFiles.Count > 0)
        {
            // Several files at once: the first plays; one camera shows one file.
            PlayFile(input.DroppedFiles[0]);
        }
        else if (input.KeyPressed(NextKey))
        {
            Next();
        }

        FollowPending();
    }

    public override void OnDestroy()
    {
        if (_pending is not null)
        {
            Services.Cameras.Close(_pending);
            _pending = null;
        }
    }

    /// <summary>The next camera on offer after the one asked for last (or the one that plays), round to the first.</summary>
    public void Next()
    {
        var devices = Services.Cameras.Devices;
        if (devices.Count == 0)
        {
            return;
        }

        var from = _asked ?? Current;
        var index = -1;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].Name == from)
            {
                index = i;
            }
        }

        Pick(devices[(index + 1) % devices.Count].Name);
    }

    /// <summary>Plays a file as the camera, refused with why when it is not a file to read (as --video refuses one).</summary>
    public void PlayFile(string path)
    {
        if (PathCheck.WhyNot(path, PathCheck.Use.Read) is { } why)
        {
            Refused(Path.GetFileName(path), why);
            return;
        }

        string name;
        try
        {
            name = Services.Cameras.AddFile(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or IOException)
        {
            Refused(Path.GetFileName(path), e.Message);
            return;
        }

        Pick(name);
    }

    public void Pick(string name)
    {
        if (_pending is not null)
        {
            Services.Cameras.Close(_pending);
            _pending = null;
        }

        _asked = name;
        if (name == Current)
        {
            Announce(name);
            return;
        }

        Log.Info("Switching to camera {0}", name);
        _pending = Services.Cameras.OpenAlone(name, InputManagerPhoneCamera.STARTING_WIDTH, InputManagerPhoneCamera.STARTING_HEIGHT);
        _pending.Start(InputManagerPhoneCamera.STARTING_WIDTH, InputManagerPhoneCamera.STARTING_HEIGHT);
        FollowPending();
    }

    private void FollowPending()
    {
        if (_pending is not { } camera)
        {
            return;
        }

        if (camera.Error is { } error)
        {
            _pending = null;
            Services.Cameras.Close(camera);
            Refused(ShortName(camera.Name), error);
            return;
        }

        if (!camera.DidUpdateThisFrame || cameraInput is null)
        {
            return;
        }

        _pending = null;
        var before = cameraInput.backFacingCamera;
        cameraInput.UseCamera(camera);
        if (before is not null)
        {
            Services.Cameras.Close(before);
        }

        Log.Info("Camera: {0} ({1}x{2})", camera.Name, camera.Width, camera.Height);
        view?.SetMirrored(ViewKeys.MirrorsByDefault(camera.Name));
        Announce(camera.Name);
    }

    private void Announce(string name)
    {
        var devices = Services.Cameras.Devices;
        var number = 0;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].Name == name)
            {
                number = i + 1;
            }
        }

        Say($"Camera {number} of {devices.Count}: {ShortName(name)} (Tab: next camera)");
    }

    private void Refused(string what, string why)
    {
        Log.Warning("Camera {0} cannot be used: {1}; {2} goes on", what, why, Current ?? "no camera");
        // The screen gets the reason without the program's own words in brackets; the log has them.
        var brief = why.IndexOf(" (", StringComparison.Ordinal) is > 0 and var cut ? why[..cut] : why;
        Say($"Cannot play {ShortName(what)}: {brief}");
    }

    /// <summary>A camera's name as the screen shows it: a file by its name, not its whole path.</summary>
    public static string ShortName(string name)
    {
        foreach (var kind in s_fileKinds)
        {
            if (name.StartsWith(kind, StringComparison.Ordinal))
            {
                return kind + Path.GetFileName(name[kind.Length..]);
            }
        }

        return name;
    }

    private static readonly string[] s_fileKinds = [VideoFileCameraDevice.NameFor(string.Empty), StillImageCameraDevice.NameFor(string.Empty)];

    private static void Say(string message) => TaviEvents.Instance?.DisplayLogMessage(Printable.Escape(message));
}
