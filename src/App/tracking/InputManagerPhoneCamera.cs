using Engine.Cameras;
using Engine.Rendering;

/// <summary>
/// Turns the first back-facing camera into a stream of frame records: one announcement at start, one per size
/// change and one per rendered frame with a usable image.
/// </summary>
public class InputManagerPhoneCamera : InputManagerBaseClass
{
    public const int STARTING_WIDTH = 640;
    public const int STARTING_HEIGHT = 480;
    public const int MinimumCameraPixels = 300;

    public List<CameraDeviceInfo> cameraDevices = [];
    public ICameraDevice? backFacingCamera;
    public TaviTrackFrame currentTaviTrackFrame;

    /// <summary>Set in the scene; this input does not use it.</summary>
    public Component? taviVisualization;

    public bool isPaused;

    /// <summary>While set no camera frame goes on, so the image and the tracking stand still (Space pauses).</summary>
    public bool holdFrames;

    // The pixel count last reported as too small: a camera stuck at one small size is reported once, not 60 times a second.
    private int _tooSmallReported = -1;
    private long _imageSequence;
    private readonly HandledImage _copied = new();

    public override void Awake() => ForceApplicationPermissions();

    public override void OnEnable()
    {
        if (backFacingCamera is null)
        {
            Log.Error("I dont have a backfacing Camera");
            return;
        }

        if (!backFacingCamera.IsPlaying)
        {
            backFacingCamera.Start(STARTING_WIDTH, STARTING_HEIGHT);
        }
    }

    public override void OnDisable()
    {
        if (backFacingCamera is { IsPlaying: true })
        {
            backFacingCamera.Stop();
        }
    }

    public override void Start()
    {
        InitializeInputParameters();
        InitializeTaviTrackFrame();
    }

    public override void Update()
    {
        if (!holdFrames)
        {
            GetCameraFrameInformation();
        }
    }

    // The camera service owns the device it opened and closes it with itself; the input only lets go of it.
    public override void OnDestroy()
    {
        if (backFacingCamera is { IsPlaying: true })
        {
            backFacingCamera.Stop();
        }

        backFacingCamera = null;
    }

    /// <summary>
    /// Plays <paramref name="camera"/> from now on (started, with an image); one of another size is announced as a size
    /// change in the next frame, as a camera that changes its size is.
    /// </summary>
    public void UseCamera(ICameraDevice camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        backFacingCamera = camera;
        _tooSmallReported = -1;
    }

    public override void InitializeInputParameters()
    {
        cameraDevices = [.. Services.Cameras.Devices];
        Log.Info("Webcam devices " + cameraDevices.Count);
        foreach (var device in cameraDevices)
        {
            if (device.IsFrontFacing)
            {
                continue;
            }

            backFacingCamera = Services.Cameras.Open(device.Name, STARTING_WIDTH, STARTING_HEIGHT);
            backFacingCamera.Start(STARTING_WIDTH, STARTING_HEIGHT);
            Log.Info("I have a proper back facing camera");
            break;
        }

        if (backFacingCamera is null)
        {
            Log.Info("Tried to create a camera but I could not");
        }

        Log.Info("Initialized input parameters");
    }

    public void InitializeTaviTrackFrame()
    {
        currentTaviTrackFrame = default;
        ResizeTaviTrackFrameResolution(STARTING_WIDTH, STARTING_HEIGHT);
        currentTaviTrackFrame.orientation = Services.Device.DeviceOrientation;
        if (!HasFrameInitializedListeners)
        {
            Log.Warning("No one subscribed to OnFrameInitialized");
            return;
        }

        RaiseFrameInitialized(currentTaviTrackFrame);
        Log.Info("Initialized input parameters");
    }

    public void ResizeTaviTrackFrameResolution(int newWidth, int newHeight)
    {
        Log.Info("Called ResizeTavitrackFrame");
        currentTaviTrackFrame.width = newWidth;
        currentTaviTrackFrame.height = newHeight;
        currentTaviTrackFrame.pixels = new Rgba32[newWidth * newHeight];
        _copied.Forget();
        // The texture shows the frame's own pixels: the image is copied once, into the frame, not again into it.
        var texture = new Texture2D(newWidth, newHeight, currentTaviTrackFrame.pixels, mipChain: true);
        texture.Apply();
        currentTaviTrackFrame.texture = texture;
        RaiseFrameResized(currentTaviTrackFrame);
    }

    public void GetCameraFrameInformation()
    {
        var camera = backFacingCamera;
        if (camera is null)
        {
            Log.Error("No device camera available");
            return;
        }

        var image = camera.CurrentPixels;
        if (image.Length < MinimumCameraPixels)
        {
            if (image.Length != _tooSmallReported)
            {
                _tooSmallReported = image.Length;
                Log.Warning("The frame from the camera is too small. Pixel array length:  " + image.Length);
            }

            return;
        }

        _tooSmallReported = -1;

        // Same pixel count at another shape (a portrait 480 × 640 video) is a size change too.
        var pixels = currentTaviTrackFrame.pixels;
        if (pixels is null || pixels.Length != image.Length
            || currentTaviTrackFrame.width != camera.Width || currentTaviTrackFrame.height != camera.Height)
        {
            ResizeTaviTrackFrameResolution(camera.Width, camera.Height);
            return;
        }

        _imageSequence = HandledImage.Next(_imageSequence, camera.DidUpdateThisFrame);
        currentTaviTrackFrame.imageSequence = _imageSequence;
        // An image shown again is already in the frame and its texture: copying and uploading it would change nothing.
        if (!_copied.IsShownAgain(_imageSequence))
        {
            image.CopyTo(pixels);
            currentTaviTrackFrame.texture!.Apply();
            _copied.Handled(_imageSequence);
        }

        currentTaviTrackFrame.orientation = Services.Device.DeviceOrientation;
        RaiseFrameUpdated(currentTaviTrackFrame);
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        isPaused = !hasFocus;
        if (!hasFocus)
        {
            TaviTrackManager.Instance?.StopProcessing();
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        isPaused = paused;
        if (paused)
        {
            TaviTrackManager.Instance?.StopProcessing();
        }
    }
}
