/*
 * Drives the video file camera with real ffmpeg processes, from the arguments it builds to the
 * images it shows. In lockstep an Update waits for its image, so those tests can compare exact
 * frames; without it images arrive on their own and the tests call WaitForCapture before Update.
 * Other tests cover looping, the choice of who converts the colours, and failures: bad files, a
 * file deleted during play and a killed process. Small clips are generated or cut into a temporary
 * folder for each test, which Dispose deletes.
 */
using Engine.Cameras;

namespace Engine.Tests.Cameras;

/// <summary>Runs the real ffmpeg on small files made in a temporary folder.</summary>
[Collection(FfmpegCollection.Name)]
public sealed class VideoFileCameraDeviceTests : IDisposable
{
    /// <summary>
    /// The upper limit of a single wait, not an expected duration: a hung ffmpeg then fails an
    /// assertion instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly string _dir = Directory.CreateTempSubdirectory("video-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string HandsVideo() => TestData.HandsVideo;

    /// <summary>
    /// Returns the path of a bad input of the given kind. For "missing" nothing is written, so the
    /// path names no file; "truncated" keeps the first half of a real video, which loses the moov
    /// atom that a reader needs to find the frames.
    /// </summary>
    private string Make(string kind)
    {
        var path = Path.Combine(_dir, kind + ".mp4");
        switch (kind)
        {
            case "missing":
                break;
            case "text":
                File.WriteAllText(path, "this is a shopping list, not a video\n");
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(HandsVideo());
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            default:
                throw new ArgumentException(kind);
        }

        return path;
    }

    // Five 160 × 120 frames of a moving test pattern, each one different.
    private string ShortVideo()
    {
        var path = Path.Combine(_dir, "short.mp4");
        using var make = System.Diagnostics.Process.Start(TestData.Ffmpeg,
            ["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc=size=160x120:rate=25:duration=0.2", path])!;
        // The exit code can be read only after the process has ended, and the clip is complete
        // only then too.
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
        return path;
    }

    [Theory]
    [InlineData(620, 1080, "1")]
    [InlineData(1080, 1920, "1")]
    [InlineData(2560, 1440, "2")]
    [InlineData(3840, 2160, "2")]
    public void VideosUpToFullHdDecodeAndConvertOnOneThreadLargerOnesOnTwo(int width, int height, string threads)
    {
        var info = new VideoInfo(width, height, 30);
        var arguments = VideoFileCameraDevice.FfmpegArguments(VideoFileCameraDevice.FileInput("hand.mp4", info), info, realTime: false);

        // Picks each argument that directly follows "-threads". Two equal values are expected, one
        // for decoding and one for converting, so dropping either option fails as surely as a
        // wrong number. The limit lies at or above 1080 x 1920 and below 2560 x 1440.
        Assert.Equal([threads, threads], arguments.Where((_, i) => i > 0 && arguments[i - 1] == "-threads"));
    }

    // The pipe is how ffmpeg's frames come on Windows and macOS, the socket on Linux: both run here.
    [FfmpegTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void FfmpegsFramesArriveWholeThroughAPipeOrASocketAndAFailureSaysWhy(bool socket)
    {
        var video = ShortVideo();
        var info = VideoProbe.Probe(TestData.Ffprobe, video, out _)!;
        // RGBA takes four bytes a pixel: 160 * 120 * 4 = 76,800 bytes a frame.
        var frame = new byte[info.Width * info.Height * 4];
        var errors = new List<string>();
        byte[]? last = null;
        // Clearing Yuv makes ffmpeg convert to RGBA itself, which is what the frame size above
        // counts on; with the probed format kept, its output would be smaller YUV frames and the
        // reads would straddle them.
        using (var ffmpeg = FfmpegChild.Start(TestData.Ffmpeg,
            VideoFileCameraDevice.FfmpegArguments(VideoFileCameraDevice.FileInput(video, info), info with { Yuv = null }, realTime: false),
            line => { lock (errors) { errors.Add(line); } }, frame.Length, socket))
        {
            var frames = 0;
            // A pipe or socket may hand over a frame in pieces, so ReadAtLeast gathers them until
            // the buffer is full. At the end of the stream it returns fewer bytes, which ends the
            // loop.
            while (ffmpeg.Output.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
            {
                frames++;
                Assert.False(last is not null && frame.AsSpan().SequenceEqual(last), "each frame of the pattern differs");
                // The buffer is reused for the next read, so the comparison needs a copy.
                last = (byte[])frame.Clone();
            }

            Assert.Equal((5, 0), (frames, ffmpeg.WaitForExit(Patience)));
        }

        using (var broken = FfmpegChild.Start(TestData.Ffmpeg,
            VideoFileCameraDevice.FfmpegArguments(VideoFileCameraDevice.FileInput(Make("text"), info), info, realTime: false),
            line => { lock (errors) { errors.Add(line); } }, frame.Length, socket))
        {
            // A file that is not a video yields no image bytes, so the first read already reports
            // the end of the stream; the exit code and the error lines carry the failure.
            Assert.Equal(0, broken.Output.Read(frame));
            Assert.NotEqual(0, broken.WaitForExit(Patience));
        }

        // The error callback can run on another thread, so the list is locked for reading as well
        // as for adding.
        lock (errors)
        {
            Assert.Contains(errors, line => line.Contains("Invalid data found when processing input", StringComparison.Ordinal));
        }
    }

    [FfmpegFact]
    public void InLockstepEveryFrameGetsTheNextImageAndTheFileRepeatsExactly()
    {
        using var video = new VideoFileCameraDevice(ShortVideo(), new MemoryLog(), lockstep: true);
        video.Start(640, 480);
        // Start already shows the file's first image, so entry 0 is taken before any Update. With
        // five images in the file, entry i holds image i % 5: entry 5 is image 0 again, and entry
        // 8 equals entry 3.
        var images = new List<Rgba32[]> { video.CurrentPixels.ToArray() };
        for (var i = 0; i < 10; i++)
        {
            video.Update();
            Assert.True(video.DidUpdateThisFrame);
            images.Add(video.CurrentPixels.ToArray());
        }

        Assert.NotEqual(images[0], images[1]);
        Assert.Equal(images[0], images[5]);
        Assert.Equal(images[3], images[8]);
        Assert.True(video.Passes >= 1);
    }

    [FfmpegTheory]
    [InlineData(25)]
    [InlineData(100)]
    public void FollowingAppTimeFrameIShowsTheFilesImageAtISixtiethsOfASecond(int rate)
    {
        var path = Path.Combine(_dir, "rate.mp4");
        using (var make = System.Diagnostics.Process.Start(TestData.Ffmpeg,
            ["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=size=160x120:rate={rate}:duration=1", path])!)
        {
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        }

        // The reference: without a playback clock, lockstep steps one image per Update, so entry n
        // is the file's image n, for one second of video.
        var images = new List<Rgba32[]>();
        using (var each = new VideoFileCameraDevice(path, new MemoryLog(), lockstep: true))
        {
            each.Start(640, 480);
            images.Add(each.CurrentPixels.ToArray());
            for (var i = 1; i < rate; i++)
            {
                each.Update();
                images.Add(each.CurrentPixels.ToArray());
            }
        }

        var clock = new ManualClock();
        // The clock is moved before Start to show that playback counts from the start of the
        // camera and not from the clock's zero.
        clock.Advance(5);
        using var video = new VideoFileCameraDevice(path, new MemoryLog(), lockstep: true, playback: clock);
        video.Start(640, 480);
        Assert.Equal(images[0], video.CurrentPixels.ToArray());
        for (var i = 1; i <= 150; i++)
        {
            clock.Advance(1.0 / 60.0);
            video.Update();
            // Integer division gives the last image due by then, and the remainder wraps it at the
            // end of the one-second file. At 25 images a second, frame 7 shows 7 * 25 / 60 = 2; at
            // 100, frame 1 shows image 1 and frame 2 image 3, skipping one. The 150 frames last
            // 2.5 s, so the file wraps twice.
            var shown = i * rate / 60 % rate;
            Assert.True(images[shown].AsSpan().SequenceEqual(video.CurrentPixels), $"frame {i} should show image {shown}");
        }
    }

    // A subsampled YUV video is converted by us, a 10-bit one by ffmpeg: both show ffmpeg's colours.
    [FfmpegTheory]
    [InlineData("yuv420p", "rawvideo", true)]
    [InlineData("nv12", "rawvideo", true)]
    [InlineData("yuv420p10le", "ffv1", false)]
    public void EachPixelFormatShowsFfmpegsColours(string pixelFormat, string codec, bool convertedByUs)
    {
        var path = Path.Combine(_dir, pixelFormat + ".mkv");
        // Matrix and range are tagged explicitly, so that our conversion and ffmpeg's work from
        // the same stated colours.
        TestData.Run(TestData.Ffmpeg, ["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "testsrc2=size=160x120:rate=25:duration=0.2",
            "-pix_fmt", pixelFormat, "-c:v", codec, "-colorspace", "bt709", "-color_range", "tv", path]);
        // Only the first image is converted, since that is the one shown after Start. It uses the
        // device's own scaler flags, because other flags could give other colours.
        var expected = TestData.Run(TestData.Ffmpeg, ["-hide_banner", "-loglevel", "error", "-i", path, "-frames:v", "1",
            "-sws_flags", VideoFileCameraDevice.ConversionFlags, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);

        using var video = new VideoFileCameraDevice(path, new MemoryLog(), lockstep: true);
        video.Start(640, 480);

        Assert.Equal(convertedByUs, video.Info!.Yuv is not null);
        var shown = video.CurrentPixels.ToArray();
        Assert.Equal(160 * 120, shown.Length);
        for (var i = 0; i < shown.Length; i++)
        {
            // Each colour may differ by one level, which leaves room for rounding. The expected
            // bytes are R, G, B, A, so pixel i starts at 4 * i.
            Assert.InRange(shown[i].R, expected[4 * i] - 1, expected[4 * i] + 1);
            Assert.InRange(shown[i].G, expected[(4 * i) + 1] - 1, expected[(4 * i) + 1] + 1);
            Assert.InRange(shown[i].B, expected[(4 * i) + 2] - 1, expected[(4 * i) + 2] + 1);
        }
    }

    [FfmpegFact]
    public void LoopingLeavesNoPipeOpen()
    {
        using var video = new VideoFileCameraDevice(ShortVideo(), new MemoryLog(), lockstep: true);
        video.Start(640, 480);
        // A few passes run before the first count, so that pipes which stay open during normal
        // looping are in both counts.
        Loop(video, passes: 3);
        var before = OpenFiles();

        // Forty passes put even one leaked pipe per pass well outside the tolerance of ten.
        Loop(video, passes: 40);

        // A leak is a pipe or more per pass; other tests running at once open and close a few of their own.
        Assert.InRange(OpenFiles() - before, -10, 10);
    }

    [FfmpegFact]
    public void InLockstepAVideoThatStoppedDeliveringIsNoLongerWaitedFor()
    {
        var path = ShortVideo();
        var log = new MemoryLog();
        using var video = new VideoFileCameraDevice(path, log, lockstep: true);
        video.Start(640, 480);
        // On Linux a deleted file stays readable for a process that has it open, so images may
        // still come for a while; a new pass can no longer open it.
        File.Delete(path);
        // The error comes only after some updates, so the loop runs until it is set, but at most
        // 50 times.
        for (var i = 0; i < 50 && video.Error is null; i++)
        {
            video.Update();
        }

        Assert.NotNull(video.Error);
        var later = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            video.Update();
            Assert.False(video.DidUpdateThisFrame);
        }

        // One lockstep wait alone is 2 s.
        Assert.InRange(later.Elapsed.TotalSeconds, 0, 1);
        Assert.Single(log.Lines, l => l.Text.Contains("stopped delivering images", StringComparison.Ordinal));
    }

    private static void Loop(VideoFileCameraDevice video, int passes)
    {
        // Passes keeps counting over the device's life, so the target is relative to the present
        // value.
        var until = video.Passes + passes;
        while (video.Passes < until)
        {
            video.Update();
            Assert.True(video.DidUpdateThisFrame);
        }
    }

    // Pipes that earlier tests left to the garbage collector (a process's output stream read to its end) are
    // closed first, or a collection between the two counts would close them and look like a negative leak.
    private static int OpenFiles()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return Directory.GetFileSystemEntries("/proc/self/fd").Count(IsPipe);
    }

    private static bool IsPipe(string fd)
    {
        try
        {
            // An entry here is a link, and that of a pipe has a target such as pipe:[123]. Sockets
            // and ordinary files have other targets, and a null target compares as false.
            return new FileInfo(fd).LinkTarget?.StartsWith("pipe:", StringComparison.Ordinal) == true;
        }
        catch (IOException)
        {
            // Closed while listed.
            return false;
        }
    }

    [FfmpegTheory]
    [InlineData("missing", "does not exist")]
    [InlineData("text", "the file is damaged or not a video (moov atom not found; Invalid data found when processing input)")]
    [InlineData("truncated", "the file is damaged or not a video (moov atom not found; Invalid data found when processing input)")]
    public void ABadFileGivesOneClearMessageAndTheSyntheticCameraStreams(string kind, string reason)
    {
        var path = Make(kind);
        var log = new MemoryLog();
        using var service = new DesktopCameraService(log, new ManualClock(), new DesktopCameraOptions { VideoPath = path, ListWebcams = false });

        // The video is the first device in the list. It is opened by name, yet the camera handed
        // back must end up as the synthetic one.
        var camera = service.Open(service.Devices[0].Name, 640, 480);
        camera.Start(640, 480);
        for (var i = 0; i < 3; i++)
        {
            service.Update();
        }

        Assert.Equal("Synthetic camera", camera.Name);
        Assert.True(camera.DidUpdateThisFrame);
        // Exactly one line above Info level may appear, even after three updates, so the failure
        // is not reported again each frame.
        var line = Assert.Single(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(["Camera: Synthetic camera (640x480)"], log.Texts(LogLevel.Info));
        Assert.StartsWith("Camera Video file " + path + " cannot be used: ", line.Text);
        Assert.Contains(reason, line.Text);
        Assert.EndsWith(". Using Synthetic camera instead.", line.Text);
    }

    [FfmpegFact]
    public void TheHandsVideoPlaysAtItsOwnSize()
    {
        var log = new MemoryLog();
        using var video = new VideoFileCameraDevice(HandsVideo(), log);
        video.Start(640, 480);
        Assert.Null(video.Error);

        // Without lockstep Update does not wait for an image, so one must have been captured
        // first.
        Assert.True(video.WaitForCapture(Patience));
        video.Update();

        Assert.True(video.DidUpdateThisFrame);
        Assert.Equal((620, 1080), (video.Width, video.Height));
        // One pixel that is clearly not black proves that image data arrived and not just a buffer
        // of the right size.
        Assert.Contains(video.CurrentPixels.ToArray(), p => p.R + p.G + p.B > 100);
        video.Stop();
        Assert.False(video.IsPlaying);
        // Stopping in the middle of the video must not be logged as ffmpeg failing.
        Assert.Empty(log.Lines);
    }

    [FfmpegFact]
    public void AShortVideoStartsAgainAtItsEnd()
    {
        var path = ShortVideo();
        using var video = new VideoFileCameraDevice(path, new MemoryLog());
        video.Start(640, 480);
        while (video.Passes < 1)
        {
            Assert.True(video.WaitForCapture(Patience));
        }

        // One more capture after a pass has been counted shows that images still come once the end
        // was reached.
        Assert.True(video.WaitForCapture(Patience));
        video.Update();
        Assert.Equal((160, 120), (video.Width, video.Height));
        Assert.Null(video.Error);
    }

    [FfmpegFact]
    public void AnFfmpegThatDiesMidRunIsReportedOnceAndTheVideoGoesOn()
    {
        var log = new MemoryLog();
        using var video = new VideoFileCameraDevice(HandsVideo(), log);
        video.Start(640, 480);

        for (var kill = 0; kill < 2; kill++)
        {
            var first = video.ProcessId;
            System.Diagnostics.Process.GetProcessById(first!.Value).Kill();
            // The id may be null between two processes, so the loop goes on until there is one
            // that differs from the killed process. Each turn waits for a capture, which fails the
            // test if none comes.
            while (video.ProcessId is not { } next || next == first)
            {
                Assert.True(video.WaitForCapture(Patience));
            }
        }

        Assert.True(video.WaitForCapture(Patience));
        video.Update();
        video.Update();
        Assert.True(video.IsPlaying);
        Assert.Null(video.Error);
        // Two kills but one line: the second failure must not be logged again.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Camera Video file " + HandsVideo() + ": ffmpeg stopped before the end (", line.Text);
    }
}

/// <summary>Test classes that start ffmpeg run one after another, since one test counts the process's pipes.</summary>
[CollectionDefinition(Name)]
public sealed class FfmpegCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "ffmpeg";
}
