using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A CPU-side image the back ends upload when <see cref="Version"/> changes. Pixels are row after row, top row
/// first, as camera frames and image files are; texture coordinate (0, 0) is the bottom left of the image.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextId;
    private readonly Rgba32[] _pixels;

    public Texture2D(int width, int height, bool mipChain = false)
        : this(width, height, null, mipChain)
    {
    }

    /// <summary>
    /// A texture that shows <paramref name="pixels"/> itself, with no copy of its own: what is written into the
    /// array is what the back ends upload after the next <see cref="Apply"/>.
    /// </summary>
    public Texture2D(int width, int height, Rgba32[]? pixels, bool mipChain = false)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        }

        if (pixels is not null && pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels for {width} × {height}, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        MipChain = mipChain;
        _pixels = pixels ?? new Rgba32[width * height];
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per texture, so back ends can key their GPU copies.</summary>
    public int Id { get; }

    public string Name { get; set; } = string.Empty;

    public int Width { get; }

    public int Height { get; }

    public bool MipChain { get; }

    /// <summary>Smooth filtering when scaled; false gives hard pixels (icons drawn at their size).</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Rises on every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public Span<Rgba32> Pixels => _pixels;

    public Rgba32[] PixelArray => _pixels;

    public void SetPixels(ReadOnlySpan<Rgba32> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width} × {Height}, got {pixels.Length}.", nameof(pixels));
        }

        // A texture made over the very array these pixels are in already holds them.
        if (!Unsafe.AreSame(ref MemoryMarshal.GetReference(pixels), ref MemoryMarshal.GetArrayDataReference(_pixels)))
        {
            pixels.CopyTo(_pixels);
        }
    }

    public Rgba32 GetPixel(int x, int y) => _pixels[(y * Width) + x];

    /// <summary>Marks the pixels changed; the back end uploads them before drawing.</summary>
    public void Apply() => Version++;
}
