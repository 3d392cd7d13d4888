using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Ui;

/// <summary>
/// Owns the tracking session: the hand results, the session record, the two buffers registered with the
/// library and the display textures. Hands every announced camera frame to the library and keeps the statistics.
/// Entry 0 is the hand the six entry points describe; with two hands on and a library that reports several, entry 1
/// is the second hand, else it holds no hand.
/// </summary>
public class TaviTrackManager : TaviTrackBase
{
    /// <summary>
    /// Smaller buffers are refused before any processing: 15 × 17 = 255 pixels fails, 16 × 16 = 256
    /// passes.
    /// </summary>
    public const int MinimumFramePixels = 256;
    public const int TargetFrameRate = 60;

    /// <summary>The entries of <see cref="Hand_infos"/>: the hand of the six entry points and a second one.</summary>
    public const int MaxHands = 2;

    private readonly ITaviTrackLibrary _library;
    private readonly ILibraryShortcuts? _shortcuts;
    private readonly ILibraryHands? _hands;

    // The records cross to the library side by side and in place, as a native one reads them.
    private readonly HandInfo[] _handsBuffer = GC.AllocateArray<HandInfo>(MaxHands, pinned: true);
    private bool _twoHands = true;
    private readonly HandledImage _copied = new();
    private bool _imageAlreadyCopied;
    private readonly HashSet<string> _failedCalls = [];

    private HandInfoEntry[] hand_infos = NewHandInfos();
    private readonly VisualizationInfo visualization_info = new();
    private Session tavitrack_session;
    private int _width;
    private int _height;
    private int _fps;
    private int _processing_time;
    private bool _initialized;
    private float fpsCooldown;
    private int frameCount;
    private readonly List<int> processing_time_list = new(capacity: 256);
    private Rgba32[]? framePixelColors;
    private Rgba32[]? MRframePixelColors;
    private TaviSettings _taviSettings;

    public TaviTrackManager(ITaviTrackLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        _library = library;
        _shortcuts = library as ILibraryShortcuts;
        _hands = library as ILibraryHands;
    }

    public static TaviTrackManager? Instance { get; private set; }

    /// <summary>
    /// Raised after the processing step, on the same call path as the camera event, so listeners
    /// can read this frame's results at once. The event is static and keeps its listeners alive
    /// until they unsubscribe.
    /// </summary>
    public static event Action? OnTaviTrackFrameProcessed;

    public static event Action? OnTaviTrackInitialized;

    /// <summary>(model to load, previous model): (1, 0) when the 3D skeleton goes on, (0, 1) when it goes off.</summary>
    public static event Action<int, int>? OnSkeleton3dActive;

    public HandInfoEntry[] Hand_infos => hand_infos;

    /// <summary>True while the second entry is tracked: two hands are asked for, and the library reports several.</summary>
    public bool TracksTwoHands => _twoHands && _hands is { SeveralHands: true };

    public VisualizationInfo Visualization_info => visualization_info;

    public int Width => _width;

    public int Height => _height;

    public int Fps => _fps;

    public int Processing_time => _processing_time;

    /// <summary>A copy of the whole session; setting replaces the whole record.</summary>
    public Session TaviTrack_Session
    {
        get => tavitrack_session;
        set => tavitrack_session = value;
    }

    /// <summary>
    /// Real duration of the last library call in milliseconds, for the frame record. Measured apart from the
    /// engine clock, which a headless run steps by hand and which would show every call as 0 ms.
    /// </summary>
    public double LastCallMilliseconds { get; private set; }

    public ITaviTrackLibrary Library => _library;

    /// <summary>
    /// Empty until a resolution is set, because a null array converts to an empty span.
    /// </summary>
    internal ReadOnlySpan<Rgba32> FramePixelColors => framePixelColors;

    internal ReadOnlySpan<Rgba32> MRFramePixelColors => MRframePixelColors;

    internal int ProcessingSampleCount => processing_time_list.Count;

    public override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            // A live manager in the same scene wins: the newcomer switches its object off and
            // returns before subscribing, so a frame is not processed twice.
            if (other.IsLiveIn(Scene))
            {
                SceneObject.SetActive(false);
                Log.Warning("More than 1 Tavitrackmanager in scene");
                return;
            }

            // A manager left behind by a scene that was dropped without being torn down must not keep
            // taking frames.
            other.Unsubscribe();
        }

        Instance = this;
        TaviUtils.OnOrientationChanged += HandleOrientationChanged;
        InputManagerBaseClass.OnAddonSet += HandleAddOnSet;
        InputManagerBaseClass.OnFrameInitialized += HandleTaviTrackFrameInitialized;
        InputManagerBaseClass.OnFrameUpdated += HandleNewFrame;
        InputManagerBaseClass.OnFrameResized += HandleTaviTrackFrameResized;
    }

    /// <summary>
    /// The session and hand entry are made before Init because Init raises OnTaviTrackInitialized,
    /// whose listeners may read them. The orientation comes out right whichever of this and
    /// TaviUtils starts first: it is read here, and a later start there raises the change event.
    /// </summary>
    public override void Start()
    {
        _taviSettings = new TaviSettings((int)Platform.PLATFORM_ANDROID, (int)ImageFormat.BGRA_FORMAT);
        InstantiateSession();
        InstantiateHandInfos();
        Init();
        SetRuntimeConditions();
    }

    public override void Update()
    {
        if (_initialized)
        {
            CalculateFPSAndProcessingTime();
        }
    }

    public override void OnDestroy()
    {
        // A rejected duplicate never subscribed, and a replaced manager was unsubscribed by its
        // successor, so only the current one has anything to undo.
        if (ReferenceEquals(Instance, this))
        {
            Unsubscribe();
            Instance = null;
        }
    }

    /// <summary>True while this manager is the one of <paramref name="scene"/> and not destroyed.</summary>
    internal bool IsLiveIn(Scene scene) => !SceneObject.IsDestroyed && ReferenceEquals(Scene, scene);

    /// <summary>
    /// Must mirror the subscriptions in Awake: a handler left on a static event would keep this
    /// manager alive and receiving frames. Removing an absent handler does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        TaviUtils.OnOrientationChanged -= HandleOrientationChanged;
        InputManagerBaseClass.OnAddonSet -= HandleAddOnSet;
        InputManagerBaseClass.OnFrameInitialized -= HandleTaviTrackFrameInitialized;
        InputManagerBaseClass.OnFrameUpdated -= HandleNewFrame;
        InputManagerBaseClass.OnFrameResized -= HandleTaviTrackFrameResized;
    }

    public override void Init()
    {
        try
        {
            _library.Init(_taviSettings);
        }
        catch (Exception e)
        {
            LibraryFailed("init", e);
        }

        // Set after a caught library failure too, so the statistics run and listeners are told in
        // either case.
        _initialized = true;
        OnTaviTrackInitialized?.Invoke();
    }

    public override void SetRuntimeConditions()
    {
        Services.Device.TargetFrameRate = TargetFrameRate;
        Services.Device.NeverSleep = true;
    }

    /// <summary>
    /// Starts from an all-zero record, so features switched on before this call are off afterwards
    /// and must be set again. Without a TaviUtils instance the orientation is 0.
    /// </summary>
    public override void InstantiateSession()
    {
        tavitrack_session = default;
        tavitrack_session.orientation = TaviUtils.Instance?.currentOrientation ?? 0;
        tavitrack_session.add_on = (int)AddOn.DEFAULT;
        tavitrack_session.smoothing_controller = Session.DefaultSmoothing;
        tavitrack_session.gesture_smoothing_controller = Session.DefaultGestureSmoothing;
        tavitrack_session.enabled_features = default;
    }

    public void InstantiateHandInfos() => hand_infos = NewHandInfos();

    private static HandInfoEntry[] NewHandInfos() => [.. Enumerable.Range(0, MaxHands).Select(_ => new HandInfoEntry())];

    public override void SetResolutionValues(int width, int height)
    {
        _width = width;
        _height = height;
        Log.Info("Set resolution " + width + "," + height);
        try
        {
            _library.SetResolution(width, height);
        }
        catch (Exception e)
        {
            LibraryFailed("setResolution", e);
        }

        _copied.Forget();
        var frame = NewBuffer(width, height);
        visualization_info.rgb_image = TextureOver(frame);
        Log.Info("Called setFrameArray with " + frame.Length);
        Register(frame, mr: false);
        framePixelColors = frame;

        var occlusion = NewBuffer(width, height);
        visualization_info.occlussion_rgb = TextureOver(occlusion);
        Log.Info("Called setMRFrameArray with " + occlusion.Length);
        Register(occlusion, mr: true);
        MRframePixelColors = occlusion;
    }

    public void HandleTaviTrackFrameResized(TaviTrackFrame frame) => SetResolutionValues(frame.width, frame.height);

    public void HandleTaviTrackFrameInitialized(TaviTrackFrame frame)
    {
        SetResolutionValues(frame.width, frame.height);
        InstantiateVisualisationInfo();
    }

    public void InstantiateVisualisationInfo()
    {
        _copied.Forget();
        visualization_info.rgb_image = TextureOver(framePixelColors);
        visualization_info.occlussion_rgb = TextureOver(MRframePixelColors);
    }

    public void HandleNewFrame(TaviTrackFrame frame) => GetCameraFramePixelColors(frame);

    public void GetCameraFramePixelColors(TaviTrackFrame frame)
    {
        var rgb = visualization_info.rgb_image;
        var fits = framePixelColors is not null
            && frame.pixels is not null
            && framePixelColors.Length == frame.pixels.Length
            && rgb is not null
            && frame.texture is not null
            && rgb.Width == frame.texture.Width
            && rgb.Height == frame.texture.Height;
        if (!fits)
        {
            Log.Error("GetCameraFramePixelColors lengths were not matching, called resize");
            SetResolutionValues(frame.width, frame.height);
        }

        // A numbered image already copied is in the library's buffer and the texture as it stands.
        _imageAlreadyCopied = fits && _copied.IsShownAgain(frame.imageSequence);
        if (frame.pixels is not null && framePixelColors is not null && !_imageAlreadyCopied)
        {
            var count = Math.Min(frame.pixels.Length, framePixelColors.Length);
            frame.pixels.AsSpan(0, count).CopyTo(framePixelColors);
            _copied.Handled(frame.imageSequence);
        }

        _shortcuts?.SetImageSequence(frame.imageSequence);
        UpdateTexturesWithNewInfo();
    }

    public override void UpdateTexturesWithNewInfo()
    {
        var frame = framePixelColors;
        if (frame is null || frame.Length < MinimumFramePixels)
        {
            Log.Error("Frame Pixel colors error");
            return;
        }

        var rgb = visualization_info.rgb_image!;
        if (frame.Length == rgb.Width * rgb.Height)
        {
            if (!_imageAlreadyCopied)
            {
                rgb.SetPixels(frame);
                rgb.Apply();
            }

            ProcessTaviTrack();
            OnTaviTrackFrameProcessed?.Invoke();
        }
        else
        {
            Log.Error("UpdateTexturesWithNewInfo error rgb_image width {0} height{1} framepixelcolors length {2}",
                rgb.Width, rgb.Height, frame.Length);
        }

        var occlusion = visualization_info.occlussion_rgb!;
        var mr = MRframePixelColors!;
        if (mr.Length == occlusion.Width * occlusion.Height)
        {
            if (_shortcuts is { WritesOcclusionBuffer: false })
            {
                // Buffer and texture were both made blank and nothing writes either: the copy would change nothing.
                return;
            }

            occlusion.SetPixels(mr);
            occlusion.Apply();
        }
        else
        {
            Log.Error("UpdateTexturesWithNewInfo error MRFrame width {0} height{1} MRframepixelcolors length {2}",
                occlusion.Width, occlusion.Height, mr.Length);
        }
    }

    /// <summary>
    /// Times the call twice: the engine clock feeds the averaged Processing_time, the stopwatch
    /// feeds LastCallMilliseconds. On a size mismatch neither is touched, so the previous duration
    /// stays.
    /// </summary>
    public override void ProcessTaviTrack()
    {
        var count = framePixelColors?.Length ?? 0;
        var expected = _width * _height;
        if (count != expected)
        {
            Log.Info("camera size doesent match: " + count + " != " + expected);
            return;
        }

        var before = Services.Clock.UtcNow;
        var started = Stopwatch.GetTimestamp();
        ProcessFrame();
        LastCallMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var after = Services.Clock.UtcNow;
        var start = ClockMilliseconds(before);
        var end = ClockMilliseconds(after);

        // Minute-of-hour arithmetic: a call spanning the turn of an hour gives no sample rather than a huge one.
        if (end > start)
        {
            processing_time_list.Add(end - start);
        }
    }

    public unsafe void ProcessFrame()
    {
        if (TracksTwoHands)
        {
            ProcessFrameHands();
            return;
        }

        try
        {
            fixed (HandInfo* hand = &hand_infos[0].hand_info)
            fixed (Session* session = &tavitrack_session)
            {
                _library.ProcessFrame((nint)hand, (nint)session);
            }
        }
        catch (Exception e)
        {
            LibraryFailed("processFrame", e);
        }
    }

    /// <summary>All entries in one call; those the library did not write hold no hand.</summary>
    private unsafe void ProcessFrameHands()
    {
        var count = 0;
        var entries = Math.Min(hand_infos.Length, MaxHands);
        for (var i = 0; i < entries; i++)
        {
            _handsBuffer[i] = hand_infos[i].hand_info;
        }

        try
        {
            fixed (HandInfo* hands = _handsBuffer)
            fixed (Session* session = &tavitrack_session)
            {
                count = Math.Clamp(_hands!.ProcessFrameHands((nint)hands, entries, (nint)session), 0, entries);
            }
        }
        catch (Exception e)
        {
            LibraryFailed("processFrameHands", e);
            return;
        }

        for (var i = 0; i < entries; i++)
        {
            if (i < count)
            {
                hand_infos[i].hand_info = _handsBuffer[i];
            }
            else
            {
                HandInfo.SetNoHand(ref hand_infos[i].hand_info);
            }
        }
    }

    public override void CalculateFPSAndProcessingTime()
    {
        fpsCooldown += Time.DeltaTime;
        frameCount += 1;
        if (fpsCooldown < 1.0f)
        {
            return;
        }

        // With 0.99 s gathered, a frame of 0.02 s reaches 1.01: the count is published and 0.01 s
        // carries over, so the interval does not drift.
        _fps = frameCount;
        frameCount = 0;
        fpsCooldown -= 1.0f;
        if (processing_time_list.Count > 0)
        {
            var sum = 0;
            foreach (var sample in processing_time_list)
            {
                sum += sample;
            }

            // Integer division drops the fraction: samples 8, 9 and 9 give 26 / 3 = 8. A second
            // without samples keeps the previous average.
            _processing_time = sum / processing_time_list.Count;
            processing_time_list.Clear();
        }
    }

    public void StopProcessing()
    {
        try
        {
            _library.Stop();
        }
        catch (Exception e)
        {
            LibraryFailed("stop", e);
        }
    }

    public void HandleOrientationChanged()
    {
        Log.Info("orientation changed");
        // Keeps the last known orientation when no TaviUtils instance exists.
        tavitrack_session.orientation = TaviUtils.Instance?.currentOrientation ?? tavitrack_session.orientation;
    }

    public void HandleAddOnSet(AddOn addon) => tavitrack_session.add_on = (int)addon;

    /// <summary>
    /// Like the other switches below, this changes only the session record; the library sees it
    /// with the next ProcessFrame, which passes that record.
    /// </summary>
    public void ShouldCalculateGestures(bool value) => tavitrack_session.enabled_features.gestures = Flag(value);

    /// <summary>
    /// Listeners are told on each call, even when the value has not changed.
    /// </summary>
    public void ShouldCalculateSkeleton3D(bool value)
    {
        tavitrack_session.enabled_features.skeleton_3d = Flag(value);
        if (value)
        {
            OnSkeleton3dActive?.Invoke(1, 0);
        }
        else
        {
            OnSkeleton3dActive?.Invoke(0, 1);
        }
    }

    public void ShouldRunFastMode(bool value) => tavitrack_session.enabled_features.fast_mode = Flag(value);

    public void ShouldRunWristInfo(bool value) => tavitrack_session.enabled_features.wrist_info = Flag(value);

    public void ShouldRunFingerInfo(bool value) => tavitrack_session.enabled_features.finger_info = Flag(value);

    public void ShouldRunContour(bool value) => tavitrack_session.enabled_features.contour = Flag(value);

    /// <summary>Asks the library for a second hand from the next frame on; off, the second entry holds no hand.</summary>
    public void ShouldTrackTwoHands(bool value)
    {
        _twoHands = value;
        if (value)
        {
            return;
        }

        for (var i = 1; i < hand_infos.Length; i++)
        {
            HandInfo.SetNoHand(ref hand_infos[i].hand_info);
        }
    }

    public void SetTaviTrackSmoothingValue(UiSlider slider)
    {
        ArgumentNullException.ThrowIfNull(slider);
        tavitrack_session.smoothing_controller = slider.Value;
    }

    /// <summary>The clock value of one timing read: millisecond + 1000 × second + 60000 × minute.</summary>
    internal static int ClockMilliseconds(DateTime time) => time.Millisecond + (1000 * time.Second) + (60000 * time.Minute);

    /// <summary>
    /// Clears this class's own statics; handlers that a manager has placed on other classes' events
    /// are removed by Unsubscribe, not here.
    /// </summary>
    internal static void ResetStatics()
    {
        Instance = null;
        OnTaviTrackFrameProcessed = null;
        OnTaviTrackInitialized = null;
        OnSkeleton3dActive = null;
    }

    private static int Flag(bool value) => value ? 1 : 0;

    // Each texture shows its buffer itself, so the camera image is not copied again for display. The library only
    // reads the camera buffer, so its texture holds the image handed over; what the library writes into the
    // occlusion buffer is in its texture at once. An empty buffer gets a texture of its own.
    private Texture2D TextureOver(Rgba32[]? buffer) =>
        buffer is { Length: > 0 } && buffer.Length == _width * _height
            ? new(_width, _height, buffer)
            : new(Math.Max(1, _width), Math.Max(1, _height));

    // Pinned so the address handed to the library stays valid until a replacement is registered.
    private static Rgba32[] NewBuffer(int width, int height) =>
        GC.AllocateArray<Rgba32>(Math.Max(0, width) * Math.Max(0, height), pinned: true);

    /// <summary>
    /// Only for arrays from NewBuffer: the collector could move an unpinned one and leave the
    /// address stale. An empty array has no first element to point at and gives 0.
    /// </summary>
    private static unsafe nint AddressOf(Rgba32[] pinned) =>
        pinned.Length == 0 ? 0 : (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned));

    private void Register(Rgba32[] buffer, bool mr)
    {
        try
        {
            if (mr)
            {
                _library.SetMRFrameArray(AddressOf(buffer));
            }
            else
            {
                _library.SetFrameArray(AddressOf(buffer));
            }
        }
        catch (Exception e)
        {
            LibraryFailed(mr ? "setMRFrameArray" : "setFrameArray", e);
        }
    }

    // One line per failing entry point: a library that fails every frame must not flood the log.
    private void LibraryFailed(string call, Exception e)
    {
        // Add returns false for a name already in the set, which silences repeats for this
        // manager's lifetime.
        if (_failedCalls.Add(call))
        {
            Log.Error("Tracking library call {0} failed: {1}", call, e.Message);
        }
    }
}
