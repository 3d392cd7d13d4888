using System.Runtime.InteropServices;
using Os;
using StbImageSharp;

namespace Engine.Cameras;

/// <summary>
/// A photo (PNG or JPEG) played as a camera that holds still: decoded once, in this process, so it needs no ffmpeg.
/// Its one image is new on the first frame and shown again on every frame after it.
/// </summary>
public sealed class StillImageCameraDevice : ICameraDevice
{
    /// <summary>A photo of any camera fits; a larger file is not read.</summary>
    public const int MaxBytes = 64 * BoundedFile.Megabyte;

    /// <summary>A 64-megapixel photo; its pixels alone take 256 MB.</summary>
    public const long MaxPixels = 64L * 1000 * 1000;

    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    private readonly string _path;
    // The decoder's own RGBA bytes, shown as they are: a copy would double a large photo's memory at start.
    private byte[] _rgba = [];
    private bool _fresh;

    public StillImageCameraDevice(string path)
    {
        _path = path;
        Name = NameFor(path);
    }

    /// <summary>True for a path whose name says it is a photo the device decodes itself.</summary>
    public static bool Plays(string path) =>
        Array.Exists(Extensions, e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    public static string NameFor(string path) => "Photo " + path;

    public string Name { get; }

    public bool IsFrontFacing => false;

    public bool IsPlaying { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool DidUpdateThisFrame { get; private set; }

    public ReadOnlySpan<Rgba32> CurrentPixels => MemoryMarshal.Cast<byte, Rgba32>(_rgba);

    public string? Error { get; private set; }

    public void Start(int requestedWidth, int requestedHeight)
    {
        if (IsPlaying)
        {
            return;
        }

        if (_rgba.Length == 0)
        {
            Error = Decode();
            if (Error is not null)
            {
                return;
            }
        }

        IsPlaying = true;
        _fresh = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        DidUpdateThisFrame = false;
    }

    public void Update()
    {
        DidUpdateThisFrame = IsPlaying && _fresh;
        _fresh = false;
    }

    public bool TryGetFrame(Span<Rgba32> destination) => CameraFrames.TryCopy(CurrentPixels, destination);

    public void Dispose() => Stop();

    private string? Decode()
    {
        if (Directory.Exists(_path) || !File.Exists(_path))
        {
            return "the file " + _path + " does not exist";
        }

        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(_path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file " + _path + " cannot be read (" + e.Message + ")";
        }

        if (bytes is null)
        {
            return "the file " + _path + " is larger than " + BoundedFile.Describe(MaxBytes);
        }

        ImageResult image;
        try
        {
            // The header is read first: a file that claims a vast image would otherwise take gigabytes to decode.
            if (ImageInfo.FromStream(new MemoryStream(bytes)) is { } header && (long)header.Width * header.Height > MaxPixels)
            {
                return "the file " + _path + " holds an image of " + header.Width + " x " + header.Height + ", larger than a photo the app shows";
            }

            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // The decoder throws whatever a damaged file leads it to; the file is outside input.
            return "the file " + _path + " is not a PNG or JPEG image that can be read (" + e.Message + ")";
        }

        if (image.Width <= 0 || image.Height <= 0)
        {
            return "the file " + _path + " holds an empty image";
        }

        _rgba = image.Data;
        Width = image.Width;
        Height = image.Height;
        return null;
    }
}
