/*
 * Plays a camera from memory, with images coming from a queue filled by Push or from the Generator
 * function. Start makes it play unless Error is set, and each Update while playing then delivers
 * at most one image, a queued one before a generated one. Stop ends delivery but keeps the last
 * image and the queue, so a later Start carries on from there.
 */
namespace Engine.Cameras;

/// <summary>A camera whose frames a test supplies with <see cref="Push"/>; each pushed frame shows on the next Update.</summary>
public sealed class ScriptedCameraDevice : ICameraDevice
{
    private readonly Queue<(int W, int H, Rgba32[] Pixels)> _queued = new();
    private Rgba32[] _pixels = [];
    private bool _hasImage;

    public ScriptedCameraDevice(string name, bool isFrontFacing = false)
    {
        Name = name;
        IsFrontFacing = isFrontFacing;
    }

    public string Name { get; }

    public bool IsFrontFacing { get; }

    public bool IsPlaying { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool DidUpdateThisFrame { get; private set; }

    /// <summary>
    /// Start sets Width and Height before any image exists, so without the _hasImage check the
    /// slice would run past the empty array and throw.
    /// </summary>
    public ReadOnlySpan<Rgba32> CurrentPixels => _hasImage ? _pixels.AsSpan(0, Width * Height) : [];

    public string? Error { get; set; }

    public int RequestedWidth { get; private set; }

    public int RequestedHeight { get; private set; }

    public int StartCount { get; private set; }

    public int StopCount { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>When set, every Update while playing delivers a new frame of this size made by the function.</summary>
    public Action<int, Span<Rgba32>>? Generator { get; set; }

    public int FrameIndex { get; private set; }

    /// <summary>Queues one frame; it appears on the next Update while playing.</summary>
    public void Push(int width, int height, ReadOnlySpan<Rgba32> pixels)
    {
        if (pixels.Length < width * height)
        {
            throw new ArgumentException("A frame needs width × height pixels.", nameof(pixels));
        }

        // The copy lets the caller reuse its buffer, and pixels beyond the frame are cut off: 6
        // pixels for a 2×2 frame keep the first 4.
        _queued.Enqueue((width, height, pixels[..(width * height)].ToArray()));
    }

    /// <summary>Queues one frame filled with a single colour.</summary>
    public void Push(int width, int height, Rgba32 fill)
    {
        var pixels = new Rgba32[width * height];
        pixels.AsSpan().Fill(fill);
        _queued.Enqueue((width, height, pixels));
    }

    public void Start(int requestedWidth, int requestedHeight)
    {
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        StartCount++;
        if (Error is null)
        {
            IsPlaying = true;
            // Gives Generator a size to draw at before the first image. A size already known
            // survives a restart: after a 2×2 push, Start(640, 480) still leaves 2×2.
            if (Width == 0)
            {
                Width = requestedWidth;
                Height = requestedHeight;
            }
        }
    }

    public void Stop()
    {
        StopCount++;
        IsPlaying = false;
        DidUpdateThisFrame = false;
    }

    public void Update()
    {
        DidUpdateThisFrame = false;
        if (!IsPlaying)
        {
            return;
        }

        if (_queued.Count > 0)
        {
            var (w, h, pixels) = _queued.Dequeue();
            Width = w;
            Height = h;
            _pixels = pixels;
            _hasImage = true;
            DidUpdateThisFrame = true;
        }
        else if (Generator is not null && Width > 0 && Height > 0)
        {
            // The array is kept while the size stays the same, so Generator draws over the
            // previous image, even a pushed one, and must write every pixel it wants changed.
            if (_pixels.Length != Width * Height)
            {
                _pixels = new Rgba32[Width * Height];
            }

            Generator(FrameIndex, _pixels);
            _hasImage = true;
            DidUpdateThisFrame = true;
        }

        if (DidUpdateThisFrame)
        {
            // Counts pushed and generated images alike and is not reset by Start: after two pushed
            // frames, Generator's first call gets 2.
            FrameIndex++;
        }
    }

    public bool TryGetFrame(Span<Rgba32> destination) => CameraFrames.TryCopy(CurrentPixels, destination);

    public void Dispose()
    {
        IsPlaying = false;
        IsDisposed = true;
    }
}
