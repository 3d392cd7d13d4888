/*
 * Checks a camera that shows one image file: a readable PNG or JPEG plays at its own size and not
 * at the size passed to Start, while a file that cannot be shown leaves the device stopped with a
 * reason in Error. The device tests create a device from a path, call Start, in some cases Update,
 * and then read its state. The last test goes through DesktopCameraService instead, where the
 * path's extension decides between a photo and a video. Files that the tests write go to a
 * temporary folder that Dispose deletes.
 */
using Engine.Cameras;
using Engine.Software;

namespace Engine.Tests.Cameras;

public sealed class StillImageCameraDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("still-image-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void APngIsShownPixelForPixelAndIsNewOnlyOnTheFirstFrame()
    {
        // Six different colours, row by row for an image 3 wide and 2 high, so swapped channels or
        // a wrong row length would change the comparison below.
        Rgba32[] pixels = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(10, 20, 30, 255), new(1, 2, 3, 255), new(200, 100, 50, 255)];
        // The upper-case extension is deliberate: the file must be recognised whatever the case of
        // its name.
        var path = Path.Combine(_dir, "three-by-two.PNG");
        PngFile.Write(path, pixels, 3, 2);
        using var device = new StillImageCameraDevice(path);

        device.Start(640, 480);
        var updates = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            device.Update();
            updates.Add(device.DidUpdateThisFrame);
        }

        Assert.Null(device.Error);
        Assert.True(device.IsPlaying);
        Assert.Equal((3, 2), (device.Width, device.Height));
        Assert.Equal(pixels, device.CurrentPixels.ToArray());
        Assert.Equal([true, false, false], updates);
        Assert.Equal("Photo " + path, device.Name);
    }

    [Fact]
    public void AJpegPhotoIsDecodedAtItsOwnSize()
    {
        using var device = new StillImageCameraDevice(Path.Combine(TestData.Hands, "pointing.jpg"));

        device.Start(1280, 720);

        Assert.Null(device.Error);
        Assert.Equal((480, 640), (device.Width, device.Height));
        Assert.Equal(480 * 640, device.CurrentPixels.Length);
    }

    [Theory]
    [InlineData("missing.jpg", null, "does not exist")]
    [InlineData("damaged.jpg", "not a jpeg at all", "is not a PNG or JPEG image that can be read")]
    [InlineData("empty.png", "", "is not a PNG or JPEG image that can be read")]
    public void APhotoThatCannotBeShownSaysWhyAndDoesNotPlay(string name, string? content, string reason)
    {
        var path = Path.Combine(_dir, name);
        // Null content leaves the file absent, while an empty string still creates a file, of zero
        // bytes, which must be reported as unreadable and not as missing.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        using var device = new StillImageCameraDevice(path);
        device.Start(640, 480);
        device.Update();

        Assert.False(device.IsPlaying);
        Assert.False(device.DidUpdateThisFrame);
        Assert.StartsWith("the file " + path + " ", device.Error, StringComparison.Ordinal);
        Assert.Contains(reason, device.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void APhotoOfAVastImageIsRefusedBeforeItIsDecoded()
    {
        // A valid grey PNG of 8100 x 8100 zeros: a few kilobytes that would take 262 MB once decoded to RGBA.
        const int side = 8100;
        using var compressed = new MemoryStream();
        // The compressor must be disposed before the bytes are used, since that writes the end of
        // the zlib data; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            // A PNG row is one filter byte followed by the pixels, here one byte each, so 8101
            // bytes a row.
            var row = new byte[side + 1];
            for (var y = 0; y < side; y++)
            {
                zlib.Write(row);
            }
        }

        var path = Path.Combine(_dir, "vast.png");
        using (var png = File.Create(path))
        {
            png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            // Width and height are big-endian: 8100 is 31 * 256 + 164, giving the bytes 0, 0, 31,
            // 164. Then come 8 bits a sample and colour type 0, grey.
            Chunk(png, "IHDR", [0, 0, side >> 8, side & 255, 0, 0, side >> 8, side & 255, 8, 0, 0, 0, 0]);
            Chunk(png, "IDAT", compressed.ToArray());
            Chunk(png, "IEND", []);
        }

        using var device = new StillImageCameraDevice(path);
        device.Start(640, 480);

        Assert.False(device.IsPlaying);
        Assert.Equal($"the file {path} holds an image of {side} x {side}, larger than a photo the app shows", device.Error);
    }

    // The decoder does not check a chunk's CRC, so it is left zero.
    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The length is big-endian and counts the data alone, without the type or the CRC.
        png.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);
        png.Write([0, 0, 0, 0]);
    }

    [Theory]
    [InlineData("/p/hand.jpg", "Photo /p/hand.jpg")]
    [InlineData("/p/hand.JPEG", "Photo /p/hand.JPEG")]
    [InlineData("/p/hand.png", "Photo /p/hand.png")]
    [InlineData("/p/hand.mp4", "Video file /p/hand.mp4")]
    public void APhotoGivenAsTheVideoIsPlayedAsAStillCamera(string path, string first)
    {
        var service = new DesktopCameraService(new MemoryLog(), new ManualClock(), new DesktopCameraOptions { VideoPath = path, ListWebcams = false });

        Assert.Equal([first, "Synthetic camera"], service.Devices.Select(d => d.Name));
    }
}
