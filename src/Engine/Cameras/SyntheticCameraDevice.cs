namespace Engine.Cameras;

/// <summary>Draws into a frame after the moving backdrop; the simulated hand is drawn in this way.</summary>
public delegate void SyntheticFramePainter(Span<Rgba32> pixels, int width, int height, double seconds);

/// <summary>
/// A camera that always works: a soft backdrop with a disc and a bar that move, so a user sees at once that
/// frames flow, plus whatever the painter draws. Generated on the main thread at the requested size.
/// </summary>
public sealed class SyntheticCameraDevice : ICameraDevice
{
    public const string DefaultName = "Synthetic camera";

    private readonly IClock _clock;
    private Rgba32[] _backdrop = [];
    private Rgba32[] _pixels = [];

    public SyntheticCameraDevice(IClock clock, SyntheticFramePainter? painter = null, string name = DefaultName)
    {
        _clock = clock;
        Painter = painter;
        Name = name;
    }

    public string Name { get; }

    public bool IsFrontFacing => false;

    public bool IsPlaying { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool DidUpdateThisFrame { get; private set; }

    public ReadOnlySpan<Rgba32> CurrentPixels => _pixels;

    public string? Error => null;

    public SyntheticFramePainter? Painter { get; set; }

    public void Start(int requestedWidth, int requestedHeight)
    {
        var width = Math.Max(1, requestedWidth);
        var height = Math.Max(1, requestedHeight);
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            _pixels = new Rgba32[width * height];
            _backdrop = MakeBackdrop(width, height);
        }

        IsPlaying = true;

        // The first image is there at once, so the very first frame already has a picture.
        Render();
    }

    public void Stop()
    {
        IsPlaying = false;
        DidUpdateThisFrame = false;
    }

    public void Update()
    {
        DidUpdateThisFrame = false;
        if (IsPlaying)
        {
            Render();
            DidUpdateThisFrame = true;
        }
    }

    public bool TryGetFrame(Span<Rgba32> destination) => CameraFrames.TryCopy(_pixels, destination);

    public void Dispose() => Stop();

    private void Render()
    {
        var seconds = _clock.Seconds;
        _backdrop.CopyTo(_pixels.AsSpan());
        DrawMovingMarks(_pixels, Width, Height, seconds);
        Painter?.Invoke(_pixels, Width, Height, seconds);
    }

    internal static Rgba32[] MakeBackdrop(int width, int height)
    {
        var pixels = new Rgba32[width * height];
        for (var y = 0; y < height; y++)
        {
            var v = (byte)(40 + (60 * y / Math.Max(1, height - 1)));
            var row = pixels.AsSpan(y * width, width);
            for (var x = 0; x < width; x++)
            {
                row[x] = new Rgba32(v, (byte)(v + 10), (byte)(v + 30 + (40 * x / Math.Max(1, width))));
            }
        }

        return pixels;
    }

    // A disc circling the centre and a bar sweeping down: both change every frame.
    internal static void DrawMovingMarks(Span<Rgba32> pixels, int width, int height, double seconds)
    {
        var radius = Math.Max(2, Math.Min(width, height) / 16);
        var cx = (int)((width / 2) + (Math.Cos(seconds) * width / 4));
        var cy = (int)((height / 2) + (Math.Sin(seconds) * height / 4));
        var disc = new Rgba32(240, 200, 60);
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(height - 1, cy + radius); y++)
        {
            var dy = y - cy;
            var half = (int)Math.Sqrt((radius * radius) - (dy * dy));
            var from = Math.Max(0, cx - half);
            var to = Math.Min(width - 1, cx + half);
            if (from <= to)
            {
                pixels.Slice((y * width) + from, to - from + 1).Fill(disc);
            }
        }

        var bar = (int)(seconds * 60 % height);
        var barHeight = Math.Min(height - bar, Math.Max(1, height / 60));
        pixels.Slice(bar * width, barHeight * width).Fill(new Rgba32(255, 255, 255));
    }
}
