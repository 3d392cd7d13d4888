/*
 * Checks two parts of camera input: turning raw frame bytes into RGBA pixels, and picking the
 * webcam mode to capture in. The pixel tests pass small hand-built buffers to CameraPixels, and
 * the mode test passes a hand-built list to ChooseMode, so no camera is needed.
 */
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public sealed class CameraPixelsTests
{
    [Theory]
    [InlineData(16, 128, 128, 0, 0, 0)]
    [InlineData(235, 128, 128, 255, 255, 255)]
    [InlineData(81, 90, 240, 255, 0, 0)]
    [InlineData(41, 240, 110, 0, 0, 255)]
    public void YuyvBecomesStudioRangeRgb(byte y, byte u, byte v, byte r, byte g, byte b)
    {
        // Four bytes carry two pixels: each has its own y and both share u and v, so both outputs
        // must show the same colour.
        byte[] yuyv = [y, u, y, v];
        var rgba = new Rgba32[2];

        Assert.True(CameraPixels.YuyvToRgba(yuyv, rgba, 2, 1));

        foreach (var p in rgba)
        {
            Assert.InRange(p.R, Math.Max(0, r - 2), Math.Min(255, r + 2));
            Assert.InRange(p.G, Math.Max(0, g - 2), Math.Min(255, g + 2));
            Assert.InRange(p.B, Math.Max(0, b - 2), Math.Min(255, b + 2));
            Assert.Equal(255, p.A);
        }
    }

    [Fact]
    public void AShortOrOddFrameIsRefusedRatherThanReadPastItsEnd()
    {
        // Four pixels need 8 bytes, so 7 is one short. The 3-pixel row has its full 6 bytes and is
        // refused for its odd width, since pixels come in pairs.
        Assert.False(CameraPixels.YuyvToRgba(new byte[7], new Rgba32[4], 4, 1));
        Assert.False(CameraPixels.YuyvToRgba(new byte[6], new Rgba32[3], 3, 1));
    }

    [Fact]
    public void ABitmapWrappedFrameYieldsItsPixelsAndARawOneItself()
    {
        var wrapped = new byte[58];
        wrapped[0] = (byte)'B';
        wrapped[1] = (byte)'M';
        // Offset 10 of a bitmap header says where the pixels start, so the payload is bytes 54 to
        // 57 of the 58.
        wrapped[10] = 54;
        wrapped[54] = 99;

        Assert.Equal([99, 0, 0, 0], CameraPixels.Payload(wrapped).ToArray());
        byte[] raw = [1, 2, 3];
        Assert.Equal(raw, CameraPixels.Payload(raw).ToArray());
    }
}

public sealed class WebcamModeTests
{
    private static FlashCap.VideoCharacteristics Mode(FlashCap.PixelFormats format, int w, int h, int fps) =>
        new(format, w, h, FlashCap.Utilities.Fraction.Create(fps));

    [Fact]
    public void TheDecodableModeNearestTheRequestWinsAndFasterBreaksTies()
    {
        var modes = new[]
        {
            Mode(FlashCap.PixelFormats.NV12, 640, 480, 30),
            Mode(FlashCap.PixelFormats.YUYV, 640, 480, 15),
            Mode(FlashCap.PixelFormats.JPEG, 640, 480, 30),
            Mode(FlashCap.PixelFormats.JPEG, 1280, 720, 30),
        };

        // NV12 matches the size but is passed over; of the two other 640-wide modes, 30 frames per
        // second beats 15.
        var chosen = WebcamCameraDevice.ChooseMode(modes, 640, 480)!;
        Assert.Equal((FlashCap.PixelFormats.JPEG, 640, 30), (chosen.PixelFormat, chosen.Width, (int)(double)chosen.FramesPerSecond));
        Assert.Null(WebcamCameraDevice.ChooseMode([Mode(FlashCap.PixelFormats.NV12, 640, 480, 30)], 640, 480));
    }
}
