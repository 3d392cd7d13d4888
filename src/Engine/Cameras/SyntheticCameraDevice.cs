using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Cameras;

/// <summary>Draws into a frame after the moving backdrop; the simulated hand is drawn in this way.</summary>
public delegate void SyntheticFramePainter(Span<Rgba32> pixels, int width, int height, double seconds);

/// <summary>
/// A camera that always works: a soft backdrop with a faint grid that drifts, so a user sees that frames flow
/// without taking any of it for a result, plus whatever the painter draws. Generated on the main thread at the
/// requested size.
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

    /// <summary>How much brighter than the backdrop the moving grid is, per channel: enough to see, too little to take for an overlay.</summary>
    internal const int GridLift = 9;

    // Added to a pixel read as one word: r, g and b each rise by the lift (the backdrop tops out at 170, so
    // nothing carries) and alpha stays.
    private static readonly uint LiftWord = BitConverter.IsLittleEndian ? GridLift * 0x00010101u : GridLift * 0x01010100u;

    // A faint grid drifting slowly down and to the right: the picture is visibly live, yet reads as a backdrop
    // behind the panels and the hand.
    internal static void DrawMovingMarks(Span<Rgba32> pixels, int width, int height, double seconds)
    {
        var words = MemoryMarshal.Cast<Rgba32, uint>(pixels);
        var cell = Math.Max(8, Math.Min(width, height) / 8);
        var line = Math.Max(1, Math.Min(width, height) / 240);
        // A sixth of a cell a second.
        var shift = (int)(seconds * cell / 6 % cell);
        var lift = new Vector<uint>(LiftWord);
        for (var y = 0; y < height; y++)
        {
            var row = words.Slice(y * width, width);
            if ((y - shift + cell) % cell < line)
            {
                var x = 0;
                for (; x <= row.Length - Vector<uint>.Count; x += Vector<uint>.Count)
                {
                    (new Vector<uint>(row[x..]) + lift).CopyTo(row[x..]);
                }

                for (; x < row.Length; x++)
                {
                    row[x] += LiftWord;
                }

                continue;
            }

            for (var x = shift % cell; x < width; x += cell)
            {
                for (var t = 0; t < line && x + t < width; t++)
                {
                    row[x + t] += LiftWord;
                }
            }
        }
    }
}
