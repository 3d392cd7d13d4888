using System.Runtime.InteropServices;
using FlashCap;
using StbImageSharp;

namespace Engine.Cameras;

/// <summary>
/// A webcam through FlashCap (V4L2 on Linux). Frames arrive on FlashCap's thread as MJPEG or YUYV, are turned
/// into Rgba32 there and handed to the main thread through the double buffer.
/// </summary>
public sealed class WebcamCameraDevice : BufferedCameraDevice
{
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);

    private readonly CaptureDeviceDescriptor _descriptor;
    private CaptureDevice? _device;
    private Rgba32[] _scratch = [];
    private int _width;
    private int _height;
    private bool _decodeFailed;

    public WebcamCameraDevice(string name, CaptureDeviceDescriptor descriptor, ILog log, IClock? clock = null)
        : base(name, log, clock)
    {
        _descriptor = descriptor;
    }

    protected override TimeSpan FirstImageWait => TimeSpan.FromSeconds(3);

    /// <summary>The device file on Linux (for example /dev/video0), when FlashCap names one.</summary>
    public string? DevicePath => _descriptor.Identity as string;

    /// <summary>The mode closest to the requested size among those this device can decode.</summary>
    public static VideoCharacteristics? ChooseMode(IEnumerable<VideoCharacteristics> modes, int width, int height) =>
        modes.Where(m => m.PixelFormat is PixelFormats.JPEG or PixelFormats.YUYV && m.Width > 0 && m.Height > 0)
            .OrderBy(m => Math.Abs(m.Width - width) + Math.Abs(m.Height - height))
            .ThenByDescending(m => (double)m.FramesPerSecond)
            .ThenBy(m => m.PixelFormat == PixelFormats.JPEG ? 0 : 1)
            .FirstOrDefault();

    protected override string? StartCapture(int requestedWidth, int requestedHeight)
    {
        if (DevicePath is { } path && AccessProblem(path) is { } problem)
        {
            return problem;
        }

        var mode = ChooseMode(_descriptor.Characteristics, requestedWidth, requestedHeight);
        if (mode is null)
        {
            return "it offers no MJPEG or YUYV mode";
        }

        _width = mode.Width;
        _height = mode.Height;
        var open = _descriptor.OpenAsync(mode, TranscodeFormats.DoNotTranscode, isScattering: false, maxQueuingFrames: 1, OnFrame);
        if (!open.Wait(OpenTimeout))
        {
            return "it did not open within " + OpenTimeout.TotalSeconds + " seconds";
        }

        _device = open.Result;
        var start = _device.StartAsync();
        return start.Wait(OpenTimeout) ? null : "it did not start within " + OpenTimeout.TotalSeconds + " seconds";
    }

    protected override void StopCapture()
    {
        var device = _device;
        _device = null;
        if (device is null)
        {
            return;
        }

        device.StopAsync().Wait(OpenTimeout);
        device.Dispose();
    }

    /// <summary>Why the current user may not open the device file, or null.</summary>
    internal static string? AccessProblem(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied on " + path + " (is the user in the 'video' group?)";
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            return "cannot open " + path + ": " + e.Message;
        }
    }

    private void OnFrame(PixelBufferScope scope)
    {
        try
        {
            var image = scope.Buffer.ReferImage().AsSpan();

            // A raw frame of exactly the mode's size is taken as it is, so pixels that happen to start
            // with "BM" are never mistaken for a bitmap header.
            var bytes = image.Length == _width * _height * 2 ? image : CameraPixels.Payload(image);
            if (IsJpeg(bytes))
            {
                var decoded = ImageResult.FromMemory(bytes.ToArray(), ColorComponents.RedGreenBlueAlpha);
                Publish(MemoryMarshal.Cast<byte, Rgba32>(decoded.Data.AsSpan()), decoded.Width, decoded.Height);
                return;
            }

            if (_scratch.Length != _width * _height)
            {
                _scratch = new Rgba32[_width * _height];
            }

            if (CameraPixels.YuyvToRgba(bytes, _scratch, _width, _height))
            {
                Publish(_scratch, _width, _height);
            }
            else if (!_decodeFailed)
            {
                _decodeFailed = true;
                Note("a frame of " + bytes.Length + " bytes did not fit " + _width + " x " + _height + " YUYV");
            }
        }
        catch (Exception e)
        {
            // One bad frame must not end the capture; say so once.
            if (!_decodeFailed)
            {
                _decodeFailed = true;
                Note("a frame could not be decoded: " + e.Message);
            }
        }
        finally
        {
            scope.ReleaseNow();
        }
    }

    private static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8;
}
