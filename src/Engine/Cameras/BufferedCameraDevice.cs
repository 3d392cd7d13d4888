namespace Engine.Cameras;

/// <summary>
/// The main-thread half of a camera whose images arrive on another thread: takes the newest image once per
/// frame and reports a failure or a stall once, not every frame.
/// </summary>
public abstract class BufferedCameraDevice : ICameraDevice
{
    /// <summary>No image for this long while playing counts as a camera that stopped delivering.</summary>
    public const double StallSeconds = 3.0;

    private readonly FrameDoubleBuffer _buffer = new();
    private readonly AutoResetEvent _arrived = new(false);
    private readonly AutoResetEvent _taken = new(false);
    private readonly IClock _clock;
    private Rgba32[] _front = [];
    private double _lastImageAt;
    private bool _stallReported;
    private long _takenSinceStart;

    protected BufferedCameraDevice(string name, ILog log, IClock? clock)
    {
        Name = name;
        Log = log;
        _clock = clock ?? new SystemClock();
    }

    public string Name { get; }

    public bool IsFrontFacing => false;

    public bool IsPlaying { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool DidUpdateThisFrame { get; private set; }

    public ReadOnlySpan<Rgba32> CurrentPixels => _front.AsSpan(0, Math.Min(_front.Length, Width * Height));

    public string? Error { get; private set; }

    /// <summary>Images taken by the main thread since the device was created.</summary>
    public long FramesDelivered { get; private set; }

    protected ILog Log { get; }

    public void Start(int requestedWidth, int requestedHeight)
    {
        if (IsPlaying)
        {
            return;
        }

        try
        {
            Error = StartCapture(requestedWidth, requestedHeight);
        }
        catch (Exception e)
        {
            Error = e.Message;
        }

        _lastImageAt = _clock.Seconds;
        _stallReported = false;
        _takenSinceStart = 0;

        // Waiting for the first image lets the very first frame have a picture, and a file that cannot be
        // decoded at all fail here, where the camera service can move on to the next device.
        if (Error is null && FirstImageWait > TimeSpan.Zero && _arrived.WaitOne(FirstImageWait))
        {
            if (_buffer.TakeFailure() is { } failure)
            {
                Error = failure;
                StopQuietly();
            }
            else if (_buffer.TryTake(ref _front, out var width, out var height))
            {
                Width = width;
                Height = height;
                FramesDelivered++;
                _takenSinceStart++;
                _taken.Set();
            }
        }

        IsPlaying = Error is null;
    }

    /// <summary>
    /// How long each Update waits for the next image; zero never waits. A lockstep source (a video in a headless
    /// run) waits, so every frame of the run gets the next image of the file.
    /// </summary>
    protected virtual TimeSpan FrameWait => TimeSpan.Zero;

    /// <summary>
    /// How many images the main thread should have taken since Start by now (the first one counts); null takes
    /// each image as it comes. A video that follows app time says how far the app has come into the file.
    /// </summary>
    protected virtual long? ImagesDue => null;

    /// <summary>How long Start waits for the first image; zero starts at once.</summary>
    protected virtual TimeSpan FirstImageWait => TimeSpan.Zero;

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        DidUpdateThisFrame = false;
        StopQuietly();
    }

    private void StopQuietly()
    {
        try
        {
            StopCapture();
        }
        catch (Exception e)
        {
            Log.Warning("Camera {0} did not stop cleanly: {1}", Name, e.Message);
        }
    }

    public void Update()
    {
        DidUpdateThisFrame = false;
        var due = IsPlaying ? ImagesDue : null;
        if (due is { } d && _takenSinceStart >= d)
        {
            // The image on show is still the one due; nothing is late, so nothing stalls.
            _lastImageAt = _clock.Seconds;
            TakeNews();
            return;
        }

        // A camera known to have stopped (failed, or stalled until an image comes again) is not waited for.
        if (IsPlaying && FrameWait > TimeSpan.Zero && !_stallReported)
        {
            WaitForImage();
        }

        TakeNews();
        if (Take())
        {
            // Further images due this frame (a file faster than the frame rate) are taken in turn, the last one shown.
            while (due is { } more && _takenSinceStart < more && !_stallReported && FrameWait > TimeSpan.Zero)
            {
                WaitForImage();
                if (!Take())
                {
                    break;
                }
            }

            return;
        }

        if (IsPlaying && !_stallReported && _clock.Seconds - _lastImageAt > StallSeconds)
        {
            _stallReported = true;
            if (FramesDelivered == 0)
            {
                Error = "no image arrived within " + StallSeconds + " seconds";
            }
            else
            {
                Error = "no new image for " + StallSeconds + " seconds";
                Log.Warning("Camera {0} stopped delivering images: {1}", Name, Error);
            }
        }
    }

    // Warnings and failures from the capture side, reported on the main thread.
    private void TakeNews()
    {
        if (_buffer.TakeNote() is { } note)
        {
            Log.Warning("Camera {0}: {1}", Name, note);
        }

        if (_buffer.TakeFailure() is { } failure)
        {
            // Before the first image the camera service reports it and moves on to the next device.
            Error = failure;
            _stallReported = true;
            if (FramesDelivered > 0)
            {
                Log.Error("Camera {0} stopped delivering images: {1}", Name, failure);
            }
        }
    }

    private void WaitForImage()
    {
        // The event may still be set by an image already taken, so wait for the buffer itself.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!_buffer.HasPending && !_buffer.HasFailure
            && System.Diagnostics.Stopwatch.GetElapsedTime(started) is var waited && waited < FrameWait)
        {
            _arrived.WaitOne(FrameWait - waited);
        }
    }

    private bool Take()
    {
        if (!_buffer.TryTake(ref _front, out var width, out var height))
        {
            return false;
        }

        _taken.Set();
        Width = width;
        Height = height;
        DidUpdateThisFrame = true;
        FramesDelivered++;
        _takenSinceStart++;
        _lastImageAt = _clock.Seconds;
        if (_stallReported)
        {
            _stallReported = false;
            Error = null;
            Log.Info("Camera {0} is delivering images again", Name);
        }

        return true;
    }

    public bool TryGetFrame(Span<Rgba32> destination) => CameraFrames.TryCopy(CurrentPixels, destination);

    public void Dispose()
    {
        Stop();
        DisposeCapture();
        _arrived.Dispose();
        _taken.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts delivering; returns why it cannot, in words a user understands, or null.</summary>
    protected abstract string? StartCapture(int requestedWidth, int requestedHeight);

    protected abstract void StopCapture();

    protected virtual void DisposeCapture()
    {
    }

    /// <summary>Capture-thread side.</summary>
    protected void Publish(ReadOnlySpan<Rgba32> pixels, int width, int height)
    {
        _buffer.Publish(pixels, width, height);
        _arrived.Set();
    }

    /// <summary>Capture-thread side: the buffer to write the next image into, with no copy; <see cref="EndPublish"/> hands it over.</summary>
    protected Span<Rgba32> BeginPublish(int width, int height) => _buffer.BeginWrite(width, height);

    /// <summary>Capture-thread side: the image begun by <see cref="BeginPublish"/> is complete.</summary>
    protected void EndPublish(int width, int height)
    {
        _buffer.EndWrite(width, height);
        _arrived.Set();
    }

    /// <summary>Capture-thread side: reported once on the main thread.</summary>
    protected void Fail(string reason)
    {
        _buffer.Fail(reason);
        _arrived.Set();
    }

    /// <summary>Capture-thread side: waits until the main thread took the last published image.</summary>
    protected bool WaitUntilTaken(TimeSpan timeout) => _taken.WaitOne(timeout);

    /// <summary>Blocks until the capture side published an image or failed; for tools and tests, never the frame loop.</summary>
    public bool WaitForCapture(TimeSpan timeout) => _arrived.WaitOne(timeout);

    /// <summary>Capture-thread side: a warning logged once on the main thread; images go on.</summary>
    protected void Note(string text) => _buffer.Note(text);
}
