/*
 * Tests the camera devices without hardware: the hand-over of images from a capturing source to
 * the main thread, the reporting of failures and silence, and the picture of the synthetic camera.
 * A device is started, images are delivered or the manual clock is advanced, and Update then makes
 * the result visible through CurrentPixels and DidUpdateThisFrame.
 */
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public sealed class CameraDeviceTests
{
    /// <summary>
    /// Lets a test play the capturing side: Deliver and Die reach the protected Publish and Fail,
    /// which real devices would call when an image or an error comes in.
    /// </summary>
    private sealed class PushedCamera(ManualClock clock, ILog log) : BufferedCameraDevice("Pushed", log, clock)
    {
        public void Deliver(int width, int height, byte shade) =>
            Publish(Enumerable.Repeat(new Rgba32(shade, shade, shade), width * height).ToArray(), width, height);

        public void Die(string reason) => Fail(reason);

        /// <summary>
        /// Null means that the start met no error; the requested size is ignored, since Deliver
        /// sets its own.
        /// </summary>
        protected override string? StartCapture(int requestedWidth, int requestedHeight) => null;

        protected override void StopCapture()
        {
        }
    }

    [Fact]
    public void TheMainThreadSeesTheNewestImageOnceAndAFailureMidRunIsReportedOnce()
    {
        var clock = new ManualClock();
        var log = new MemoryLog();
        using var camera = new PushedCamera(clock, log);
        camera.Start(640, 480);

        camera.Deliver(4, 2, 10);
        // Two images arrive before one Update. The second replaces the first, so only shade 20 is
        // ever seen.
        camera.Deliver(4, 2, 20);
        camera.Update();
        Assert.True(camera.DidUpdateThisFrame);
        Assert.Equal((4, 2), (camera.Width, camera.Height));
        Assert.Equal(new Rgba32(20, 20, 20), camera.CurrentPixels[7]);
        // Nothing new has come in, so the flag falls back to false while the last image stays
        // readable.
        camera.Update();
        Assert.False(camera.DidUpdateThisFrame);
        Assert.Equal(8, camera.CurrentPixels.Length);

        camera.Die("device unplugged");
        // Five seconds is longer than the three-second silence limit, so this also shows that a
        // failed camera is not reported as silent on top.
        for (var i = 0; i < 5; i++)
        {
            clock.Advance(1);
            camera.Update();
        }

        Assert.Equal("device unplugged", camera.Error);
        Assert.Equal(["Camera Pushed stopped delivering images: device unplugged"], log.Lines.Select(l => l.Text));
        Assert.Equal(8, camera.CurrentPixels.Length);
    }

    [Fact]
    public void ACameraThatFallsSilentIsReportedOnceAndItsReturnToo()
    {
        var clock = new ManualClock();
        var log = new MemoryLog();
        using var camera = new PushedCamera(clock, log);
        camera.Start(640, 480);
        camera.Deliver(2, 2, 1);
        camera.Update();

        // Ten silent seconds pass the three-second limit many times over, yet one message is
        // logged.
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(1);
            camera.Update();
        }

        camera.Deliver(2, 2, 2);
        camera.Update();
        Assert.Equal(
            ["Camera Pushed stopped delivering images: no new image for 3 seconds", "Camera Pushed is delivering images again"],
            log.Lines.Select(l => l.Text));
        // Silence is only a warning in the log; Error stays null because the camera may come back,
        // as it does here.
        Assert.Null(camera.Error);
    }

    [Fact]
    public void TheSyntheticCameraHasAPictureAtOnceThatMovesAndCarriesThePainting()
    {
        var clock = new ManualClock();
        var painted = 0;
        using var camera = new SyntheticCameraDevice(clock, (pixels, w, h, _) =>
        {
            painted++;
            pixels[0] = new Rgba32(1, 2, 3);
        });

        camera.Start(640, 480);
        Assert.Equal((640, 480, 640 * 480), (camera.Width, camera.Height, camera.CurrentPixels.Length));
        // Copied, because the next Update may change the pixels behind CurrentPixels.
        var first = camera.CurrentPixels.ToArray();
        clock.Advance(0.5);
        camera.Update();

        Assert.True(camera.DidUpdateThisFrame);
        // Painting runs once for the picture made by Start and once for the one made by Update.
        Assert.Equal(2, painted);
        Assert.Equal(new Rgba32(1, 2, 3), camera.CurrentPixels[0]);
        Assert.NotEqual(first, camera.CurrentPixels.ToArray());
        Assert.False(camera.IsFrontFacing);
    }

    [Fact]
    public void TheSyntheticPictureMovesCalmlyBehindEverything()
    {
        var clock = new ManualClock();
        using var camera = new SyntheticCameraDevice(clock);
        camera.Start(640, 480);
        // The backdrop is the still part of the picture, against which each frame's movement is
        // measured.
        var backdrop = SyntheticCameraDevice.MakeBackdrop(640, 480);
        var first = camera.CurrentPixels.ToArray();

        for (var frame = 0; frame < 600; frame++)
        {
            clock.Advance(1.0 / 60.0);
            camera.Update();
            var pixels = camera.CurrentPixels;
            // Checking every seventh pixel still covers over 43,000 of the 307,200 per frame and
            // keeps 600 frames affordable.
            for (var i = 0; i < pixels.Length; i += 7)
            {
                var (p, b) = (pixels[i], backdrop[i]);
                // The largest difference of the three colour channels may not exceed 12.
                // Subtracting bytes gives an int in C#, so a negative difference does not wrap
                // before Abs.
                Assert.InRange(Math.Max(Math.Abs(p.R - b.R), Math.Max(Math.Abs(p.G - b.G), Math.Abs(p.B - b.B))), 0, 12);
            }
        }

        // Within a second, a good part of the picture has changed: it is visibly live.
        clock.Advance(1.0);
        camera.Update();
        var changed = 0;
        for (var i = 0; i < first.Length; i++)
        {
            changed += first[i] != camera.CurrentPixels[i] ? 1 : 0;
        }

        // At least a twentieth of the pixels, 15,360 of 307,200, must differ from the first
        // picture, so a frozen camera would fail even though it stays within the limit above.
        Assert.InRange(changed, first.Length / 20, first.Length);
    }
}
