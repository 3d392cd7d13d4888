using Engine.Cameras;

/// <summary>
/// The keys people expect of a vision demo: F12 saves a screenshot to the pictures folder, F11 fills the monitor and
/// goes back, Space pauses and resumes the camera image and the tracking, M mirrors the view (on at start for a
/// webcam, off for a video or the synthetic camera). Mirroring changes only what is shown: the library still gets the camera's own image, so the hand's side
/// it reports stays the hand's own.
/// </summary>
public sealed class ViewKeys : Component
{
    public const Key ScreenshotKey = Key.F12;
    public const Key PauseKey = Key.Space;
    public const Key MirrorKey = Key.M;
    public const Key FullscreenKey = Key.F11;

    public const string MirrorOn = "Mirrored view (M turns it off)";
    public const string MirrorOff = "View not mirrored (M mirrors it)";
    public const string FullscreenOn = "Fullscreen: F11 goes back to the window";

    public InputManagerPhoneCamera? cameraInput;

    /// <summary>Shown while paused.</summary>
    public SceneObject? pausedBanner;

    /// <summary>Where screenshots go; the pictures folder unless the scene says otherwise.</summary>
    public string screenshotFolder = string.Empty;

    /// <summary>The home folder, shown as ~ in the screenshot message.</summary>
    public string home = string.Empty;

    private Action<string, string?>? _screenshotTaken;
    private bool _mirrorDecided;

    public bool IsPaused => cameraInput is { holdFrames: true };

    public bool IsMirrored => TaviUtils.Instance is { mirrorView: true };

    public override void Awake() => _screenshotTaken = ScreenshotTaken;

    public override void Update()
    {
        DecideMirrorOnce();
        var input = Services.Input;
        if (input.KeyPressed(ScreenshotKey))
        {
            TakeScreenshot();
        }

        if (input.KeyPressed(PauseKey))
        {
            SetPaused(!IsPaused);
        }

        if (input.KeyPressed(FullscreenKey))
        {
            SetFullscreen(!IsFullscreen);
        }

        if (input.KeyPressed(MirrorKey))
        {
            SetMirrored(!IsMirrored);
            Say(IsMirrored ? MirrorOn : MirrorOff);
        }
    }

    public void SetPaused(bool paused)
    {
        if (cameraInput is null)
        {
            return;
        }

        cameraInput.holdFrames = paused;
        pausedBanner?.SetActive(paused);
        if (paused && TaviTrackManager.Instance?.Hand_infos is { Length: > 0 } hands)
        {
            // A trigger belongs to the frame that reported it; a still picture must not repeat it every frame.
            foreach (var entry in hands)
            {
                entry.hand_info.gesture_info.tavi_gesture_trigger = (int)TaviGestureTrigger.NO_GESTURE;
            }
        }

        Log.Info(paused ? "Paused: the camera image and the tracking stand still" : "Resumed");
    }

    /// <summary>The wish; the window follows between frames. Lasts for the run only.</summary>
    public bool IsFullscreen => Services.Device.Fullscreen;

    public void SetFullscreen(bool fullscreen)
    {
        Services.Device.Fullscreen = fullscreen;
        Log.Info(fullscreen ? "Fullscreen on the window's monitor" : "Back to the window");
        if (fullscreen)
        {
            Say(FullscreenOn);
        }
    }

    public void SetMirrored(bool mirrored)
    {
        _mirrorDecided = true;
        if (TaviUtils.Instance is { } utils)
        {
            utils.mirrorView = mirrored;
        }
    }

    /// <summary>A webcam shows the user as in a mirror; a video file and the synthetic camera show the scene as it is.</summary>
    public static bool MirrorsByDefault(string cameraName) =>
        cameraName.Length > 0
        && cameraName != SyntheticCameraDevice.DefaultName
        && !cameraName.StartsWith(VideoFileCameraDevice.NameFor(string.Empty), StringComparison.Ordinal)
        && !cameraName.StartsWith(StillImageCameraDevice.NameFor(string.Empty), StringComparison.Ordinal);

    private void DecideMirrorOnce()
    {
        if (!_mirrorDecided && cameraInput?.backFacingCamera is { } camera && TaviUtils.Instance is not null)
        {
            SetMirrored(MirrorsByDefault(camera.Name));
        }
    }

    private void TakeScreenshot()
    {
        var folder = screenshotFolder;
        try
        {
            Directory.CreateDirectory(folder);
            Scene.RequestScreenshot(ScreenshotFiles.NewPath(folder, Services.Clock.UtcNow.ToLocalTime()), _screenshotTaken!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotTaken(folder, ex.Message);
        }
    }

    private void ScreenshotTaken(string path, string? error)
    {
        if (error is null)
        {
            Log.Info("Screenshot written to {0}", path);
            Say("Screenshot saved to " + App.Cli.AppPaths.ForDisplay(path, home));
        }
        else
        {
            Log.Warning("Screenshot not saved to {0}: {1}", path, error);
            Say("Screenshot not saved: " + error);
        }
    }

    private static void Say(string message) => TaviEvents.Instance?.DisplayLogMessage(message);
}
