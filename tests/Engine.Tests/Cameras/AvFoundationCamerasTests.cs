/*
 * Checks how macOS cameras are found and read through ffmpeg. One part parses the device listing
 * ffmpeg prints, another builds the argument lists, and neither starts a process. The last test
 * runs ffmpeg on generated input through the same VideoFileCameraDevice that plays video files.
 */
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public sealed class AvFoundationCamerasTests
{
    // As ffmpeg 6 on macOS 14 prints it for -list_devices.
    private const string Listing = """
        [AVFoundation indev @ 0x7f8b4c704a40] AVFoundation video devices:
        [AVFoundation indev @ 0x7f8b4c704a40] [0] FaceTime HD Camera
        [AVFoundation indev @ 0x7f8b4c704a40] [1] OBS Virtual Camera
        [AVFoundation indev @ 0x7f8b4c704a40] [2] Capture screen 0
        [AVFoundation indev @ 0x7f8b4c704a40] AVFoundation audio devices:
        [AVFoundation indev @ 0x7f8b4c704a40] [0] MacBook Pro Microphone
        [in#0 @ 0x7f8b4c604680] Error opening input: Input/output error
        Error opening input file .
        """;

    [Fact]
    public void TheListingGivesTheVideoDevicesButNotTheScreens()
    {
        // Windows line ends must not stick to the names. "Capture screen 0" is left out, and so is
        // the microphone, whose [0] under the audio heading would otherwise clash with the first
        // camera. Output without a device list gives an empty result.
        Assert.Equal(
            [new AvFoundationCamera(0, "FaceTime HD Camera"), new AvFoundationCamera(1, "OBS Virtual Camera")],
            AvFoundationCameras.Parse(Listing.Replace("\n", "\r\n", StringComparison.Ordinal)));
        Assert.Empty(AvFoundationCameras.Parse("ffmpeg: Unknown input format: 'avfoundation'"));
        Assert.Equal("FaceTime HD Camera (avfoundation 0)", new AvFoundationCamera(0, "FaceTime HD Camera").ListedName);
    }

    [Fact]
    public void TheCommandLinesListTheCamerasAndReadOneAtTheSizeAskedFor()
    {
        var camera = new AvFoundationCamera(1, "OBS Virtual Camera");

        Assert.Equal(["-hide_banner", "-nostdin", "-f", "avfoundation", "-list_devices", "true", "-i", ""], AvFoundationCameras.ListArguments);
        // The input "1:none" picks video device 1 and no audio. The size appears twice: before -i
        // it is asked of the camera, after it ffmpeg scales to it, so the raw RGBA frames have the
        // expected length.
        Assert.Equal(
            ["-hide_banner", "-nostdin", "-loglevel", "error",
             "-f", "avfoundation", "-framerate", "30", "-video_size", "640x480", "-i", "1:none",
             "-an", "-sn", "-s", "640x480", "-threads", "1", "-sws_flags", "neighbor+accurate_rnd+full_chroma_int",
             "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"],
            VideoFileCameraDevice.FfmpegArguments(AvFoundationCameras.InputArguments(camera, 640, 480), new VideoInfo(640, 480, 30), realTime: false));
    }

    [FfmpegFact]
    public void ALiveInputIsReadByTheVideoReaderAtTheSizeAskedForAndAFailedOneSaysWhy()
    {
        var log = new MemoryLog();
        // ffmpeg's lavfi test source plays the part of a camera, so no hardware is needed; the
        // size given to Start is passed into the arguments.
        using var live = new VideoFileCameraDevice("Test camera", (w, h) => ["-f", "lavfi", "-i", $"testsrc2=size={w}x{h}:rate=30"], log, TestData.Ffmpeg);
        using var broken = new VideoFileCameraDevice("Missing camera", (_, _) => ["-f", "lavfi", "-i", "nosuchsource"], log, TestData.Ffmpeg);

        live.Start(320, 240);
        broken.Start(320, 240);

        // Checked right after Start without an update, so Start itself must deliver the first
        // image or the error.
        Assert.Null(live.Error);
        Assert.Equal((true, 320, 240), (live.IsPlaying, live.Width, live.Height));
        Assert.Equal(320 * 240, live.CurrentPixels.Length);
        Assert.False(broken.IsPlaying);
        Assert.StartsWith("ffmpeg could not open it (", broken.Error, StringComparison.Ordinal);
    }
}
