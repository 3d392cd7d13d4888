/*
 * Checks how the track manager drives a tracking library over the frames of a scene. Usually a
 * TrackingScene is stepped with Frames, and its fake library records the calls it gets and runs
 * the test's OnProcessFrame during processFrame; the test then compares calls, log lines and the
 * manager's state. The first frame of a scene only sets things up, so n frames from the start give
 * n - 1 processFrame calls, and many expected counts rest on that. Tests that need an unusual
 * set-up pass build: false and add their own objects, or call the manager's methods directly.
 */
using Engine;

namespace App.Tests.Tracking;

public sealed class TaviTrackManagerTests
{
    /// <summary>
    /// The calls one sizing makes, in order: the resolution comes first, then the two buffers
    /// allocated for it.
    /// </summary>
    private static readonly string[] Sizing640 = ["setResolution 640,480", "setFrameArray", "setMRFrameArray"];

    /// <summary>
    /// Three frames give two processFrame calls, because the first one is spent on set-up. The full
    /// call list is compared, so a third sizing, or an init placed before the sizings, fails here.
    /// The buffer length in the log is 640 * 480 = 307200 pixels.
    /// </summary>
    [Fact]
    public void StartSizesTwiceAt640x480ThenInitsOnceBeforeTheFirstFrame()
    {
        using var t = new TrackingScene();
        t.Frames(3);

        Assert.Equal([.. Sizing640, .. Sizing640, "init 0,4", "processFrame", "processFrame"], t.Library.Calls);
        var texts = t.Texts();
        var firstProcessed = texts.IndexOf("Set resolution 640,480");
        Assert.Equal(2, texts.Count(x => x == "Set resolution 640,480"));
        Assert.Equal(2, texts.Count(x => x == "Called setFrameArray with 307200"));
        Assert.Equal(2, texts.Count(x => x == "Called setMRFrameArray with 307200"));
        Assert.True(firstProcessed >= 0);

        var m = t.Manager!;
        Assert.Equal((640, 480), (m.Width, m.Height));
        Assert.Equal((60, true), (t.Device.TargetFrameRate, t.Device.NeverSleep));
        Assert.Equal((640, 480), (m.Visualization_info.rgb_image!.Width, m.Visualization_info.rgb_image.Height));
        Assert.Equal((640, 480), (m.Visualization_info.occlussion_rgb!.Width, m.Visualization_info.occlussion_rgb.Height));
    }

    /// <summary>
    /// The manager uploads the occlusion texture only when the library says that it writes the
    /// buffer. Otherwise the texture keeps its default pixels and its version stays 0, which shows
    /// that no upload took place at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public unsafe void TheOcclusionTextureFollowsTheBufferOnlyForALibraryThatWritesIt(bool writes)
    {
        using var t = new TrackingScene();
        t.Library.WritesOcclusionBuffer = writes;
        t.Library.OnProcessFrame = (ref HandInfo hand, ref Session session) =>
        {
            // Pixel 7 is just a marker: finding the same colour at index 7 of the texture proves
            // that the buffer was copied across.
            if (writes)
            {
                ((Engine.Pixels.Rgba32*)t.Library.MRFrameArray)[7] = new Engine.Pixels.Rgba32(1, 2, 3);
            }
        };
        t.Frames(4);

        var texture = t.Manager!.Visualization_info.occlussion_rgb!;
        Assert.Equal(writes ? new Engine.Pixels.Rgba32(1, 2, 3) : default, texture.Pixels[7]);
        Assert.Equal(writes, texture.Version > 0);
    }

    /// <summary>
    /// The manager sees the fake only through a wrapper that has nothing beyond the interface. It
    /// cannot learn whether the occlusion buffer is written, so it must copy it in any case, and it
    /// has no way to pass image numbers, so Sequences stays empty.
    /// </summary>
    [Fact]
    public unsafe void ALibraryWithOnlyTheSixEntryPointsHasItsOcclusionBufferCopiedAndHearsNoImageNumbers()
    {
        using var t = new TrackingScene(build: false);
        t.Scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        t.Scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        // The wrapper forwards to the scene's own fake, so calls are still counted in t.Library
        // although the manager never holds that object itself.
        var manager = t.Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(new EntryPointsOnly(t.Library)));
        t.Library.OnProcessFrame = (ref HandInfo hand, ref Session session) =>
            ((Engine.Pixels.Rgba32*)t.Library.MRFrameArray)[7] = new Engine.Pixels.Rgba32(1, 2, 3);
        t.Frames(4);

        // Four frames less the one for set-up.
        Assert.Equal(3, t.Library.Count("processFrame"));
        Assert.Equal(new Engine.Pixels.Rgba32(1, 2, 3), manager.Visualization_info.occlussion_rgb!.Pixels[7]);
        Assert.Empty(t.Library.Sequences);
    }

    /// <summary>A library as a native one is: the six entry points and nothing more.</summary>
    private sealed class EntryPointsOnly(ITaviTrackLibrary inner) : ITaviTrackLibrary
    {
        public string Name => inner.Name;

        public void Init(TaviSettings settings) => inner.Init(settings);

        public void SetResolution(int width, int height) => inner.SetResolution(width, height);

        public void SetFrameArray(nint frame) => inner.SetFrameArray(frame);

        public void SetMRFrameArray(nint frame) => inner.SetMRFrameArray(frame);

        public void ProcessFrame(nint handInfo, nint session) => inner.ProcessFrame(handInfo, session);

        public void Stop() => inner.Stop();

        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Proves that the library works on the manager's memory: the addresses it was given are those
    /// of the manager's arrays, and what it writes through the hand and session references shows up
    /// in the manager's fields afterwards.
    /// </summary>
    [Fact]
    public unsafe void TheLibraryGetsTheManagersOwnBuffersHandAndSession()
    {
        using var t = new TrackingScene();
        var seenHand = (nint)0;
        t.Library.OnProcessFrame = (ref HandInfo hand, ref Session session) =>
        {
            hand.gesture_info.tavi_class = (int)TaviClass.PINCH_GESTURE;
            session.flag = (int)Flags.ANDROID_SAVE_BATTERY_ON;
            // The address is only compared with zero later; it is not read through once the call
            // is over.
            seenHand = (nint)System.Runtime.CompilerServices.Unsafe.AsPointer(ref hand);
        };
        t.Frames(2);

        var m = t.Manager!;
        // Pinning yields the arrays' current addresses. They equal the ones handed over earlier
        // only if the arrays have been neither replaced nor moved since, which the library depends
        // on because it keeps raw pointers.
        fixed (Engine.Pixels.Rgba32* frame = m.FramePixelColors)
        fixed (Engine.Pixels.Rgba32* mr = m.MRFramePixelColors)
        {
            Assert.Equal((nint)frame, t.Library.FrameArray);
            Assert.Equal((nint)mr, t.Library.MRFrameArray);
        }

        Assert.NotEqual(0, seenHand);
        Assert.Equal(new Engine.Pixels.Rgba32(90, 90, 90), m.FramePixelColors[1234]);
        Assert.Equal(new Engine.Pixels.Rgba32(90, 90, 90), m.Visualization_info.rgb_image!.Pixels[1234]);
        Assert.Equal((int)TaviClass.PINCH_GESTURE, m.Hand_infos[0].hand_info.gesture_info.tavi_class);

        // The application never resets the library's flag between frames.
        Assert.Equal((int)Flags.ANDROID_SAVE_BATTERY_ON, m.TaviTrack_Session.flag);
    }

    /// <summary>
    /// One frame is enough, since these values are set before any processFrame call; the library
    /// has had no chance to change them.
    /// </summary>
    [Fact]
    public void TheSessionStartsWithItsDefaultsAndTheCurrentOrientation()
    {
        using var t = new TrackingScene();
        t.Frames(1);

        var s = t.Manager!.TaviTrack_Session;
        Assert.Equal(0, s.flag);
        Assert.Equal((int)AddOn.DEFAULT, s.add_on);
        Assert.Equal(0.15f, s.smoothing_controller);
        Assert.Equal(0.65f, s.gesture_smoothing_controller);
        Assert.Equal(default, s.enabled_features);

        // Portrait at start, then the desktop's landscape left on the first orientation check.
        Assert.Equal(3, s.orientation);
        Assert.Equal(2, t.Log.Count("orientation changed"));
    }

    /// <summary>
    /// The image number must stay the same while an image is shown again and grow by one when a new
    /// one arrives, so that a library can tell a repeat from fresh input.
    /// </summary>
    [Fact]
    public void EveryFrameTellsTheLibraryWhichCameraImageItHolds()
    {
        using var t = new TrackingScene();
        t.Frames(3);
        // From now on a new image only when one is pushed: the frames between show the last one again.
        t.Camera!.Generator = null;
        t.Frames(2);
        t.Camera.Push(640, 480, new Engine.Pixels.Rgba32(1, 2, 3));
        t.Frames(3);

        // Eight frames give seven calls. The first has its own number, the next three share that
        // of the last generated image, and the final three share that of the pushed one: three
        // distinct numbers, which is 7 - 4.
        var s = t.Library.Sequences;
        Assert.Equal(t.Library.Count("processFrame"), s.Count);
        Assert.All(s, n => Assert.True(n > 0));
        var last = s[^6];
        Assert.Equal([last, last, last, last + 1, last + 1, last + 1], s[^6..]);
        Assert.Equal(s.Distinct().Count(), s.Count - 4);
    }

    /// <summary>
    /// A texture's version grows by one with an upload, so unchanged versions prove that the copy
    /// was skipped and a step of exactly one proves a single upload. Both the manager's texture and
    /// the camera's are watched.
    /// </summary>
    [Fact]
    public void AnImageShownAgainIsNeitherCopiedNorUploadedAgainAndANewOneIs()
    {
        using var t = new TrackingScene();
        t.Frames(3);
        t.Camera!.Generator = null;
        t.Camera.Push(640, 480, new Engine.Pixels.Rgba32(1, 2, 3));
        t.Frames(1);
        var shown = t.Manager!.Visualization_info.rgb_image!;
        var camera = t.Input!.currentTaviTrackFrame.texture!;
        // The numbers are taken out now because both textures are updated in place; reading them
        // later through the objects would compare them with themselves.
        var (shownVersion, cameraVersion, calls) = (shown.Version, camera.Version, t.Library.Count("processFrame"));

        // Still processed every frame, so the library can answer again; only the copies are left out.
        t.Frames(3);
        Assert.Equal((shownVersion, cameraVersion, calls + 3), (shown.Version, camera.Version, t.Library.Count("processFrame")));

        t.Camera.Push(640, 480, new Engine.Pixels.Rgba32(4, 5, 6));
        t.Frames(1);
        Assert.Equal((shownVersion + 1, cameraVersion + 1), (shown.Version, camera.Version));
        Assert.Equal(new Engine.Pixels.Rgba32(4, 5, 6), shown.Pixels[0]);
    }

    /// <summary>
    /// The frame that brings the new size only resizes and is not processed; processing resumes one
    /// frame later with buffers of 1280 * 720 = 921600 pixels. The three sizing calls and one
    /// processFrame make the four calls expected at the end.
    /// </summary>
    [Fact]
    public void ASizeChangeResizesOnceWithoutALibraryCallAndTheNextFrameRunsAtTheNewSize()
    {
        using var t = new TrackingScene();
        t.Frames(2);
        // Drops the calls from start-up so that the list holds only what the size change causes.
        t.Library.Calls.Clear();

        t.Camera!.Push(1280, 720, new Engine.Pixels.Rgba32(10, 20, 30));
        t.Frames(1);
        Assert.Equal(["setResolution 1280,720", "setFrameArray", "setMRFrameArray"], t.Library.Calls);
        Assert.Equal(1, t.Log.Count("Called setFrameArray with 921600"));

        t.Frames(1);
        Assert.Equal("processFrame", t.Library.Calls[^1]);
        Assert.Equal(4, t.Library.Calls.Count);
        Assert.Equal((1280, 720), (t.Manager!.Width, t.Manager.Height));
        Assert.Equal(921600, t.Manager.FramePixelColors.Length);
        // The resize must come from the size change itself, not from the fallback that finds a
        // pixel array of the wrong length.
        Assert.DoesNotContain("GetCameraFramePixelColors lengths were not matching, called resize", t.Texts());
    }

    /// <summary>
    /// 1/32 is exact in binary, so 32 steps add up to exactly one second and close the window.
    /// 0.025 is not: forty steps should make a second, but the rounded sum falls just short and the
    /// 41st step closes it. Fps is the number of steps counted.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 32.0, 32)]
    [InlineData(0.025, 41)]
    public void TheOneSecondWindowClosesOnTheStepThatReachesASecond(double frameSeconds, int closingStep)
    {
        using var t = new TrackingScene(frameSeconds);
        // Each call appears to take 3 ms because the clock is moved inside it. This does not
        // shorten the window, which adds up frame time.
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) => t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(3);

        t.Frames(closingStep - 1);
        Assert.Equal((0, 0), (t.Manager!.Fps, t.Manager.Processing_time));

        t.Frames(1);
        Assert.Equal((closingStep, 3), (t.Manager.Fps, t.Manager.Processing_time));
        // Closing the window also clears the samples, so the next mean starts afresh.
        Assert.Equal(0, t.Manager.ProcessingSampleCount);
    }

    /// <summary>
    /// Samples alternate between 4 and 5 ms, so their mean lies between the two and is cut to 4. A
    /// later window without a single sample must leave that 4 in place rather than divide by zero
    /// or report 0.
    /// </summary>
    [Fact]
    public void ProcessingTimeIsTheTruncatedMeanAndAWindowWithoutSamplesKeepsIt()
    {
        using var t = new TrackingScene(1.0 / 32.0);
        var call = 0;
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) =>
            t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(call++ % 2 == 0 ? 4 : 5);
        t.Frames(32);
        Assert.Equal(4, t.Manager!.Processing_time);

        // Every call of the next window spans the turn of an hour, so none leaves a sample.
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) =>
            t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(20);
        for (var i = 0; i < 32; i++)
        {
            var now = t.Clock.UtcNow;
            // The step moves the clock on by 1/32 s, so that much is taken off first and the call
            // starts at 59:59.990. Adding 20 ms ends it at 00:00.010 of the next hour.
            t.Clock.UtcNow = new DateTime(now.Year, now.Month, now.Day, now.Hour, 59, 59, 990, DateTimeKind.Utc).AddSeconds(-1.0 / 32.0);
            t.Frames(1);
        }

        Assert.Equal(32, t.Manager.Fps);
        Assert.Equal(4, t.Manager.Processing_time);
    }

    /// <summary>
    /// The duration is taken from minutes, seconds and milliseconds without the hour. From
    /// 59:59.990, 20 ms leads to 00:00.010, which looks earlier, so no sample is kept; 7 ms within
    /// the hour counts; a call of 0 ms does not end later and is left out.
    /// </summary>
    [Theory]
    [InlineData(59, 59, 990, 20, false)]
    [InlineData(12, 30, 100, 7, true)]
    [InlineData(12, 30, 100, 0, false)]
    public void OnlyACallThatEndsLaterOnTheMinuteClockLeavesASample(int minute, int second, int ms, int callMs, bool sample)
    {
        using var t = new TrackingScene();
        t.Frames(1);
        t.Clock.UtcNow = new DateTime(2024, 1, 1, 9, minute, second, ms, DateTimeKind.Utc);
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) => t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(callMs);
        var before = t.Manager!.ProcessingSampleCount;

        // Called directly instead of through a frame, so the clock is still at the row's exact
        // time when the call starts.
        t.Manager.ProcessTaviTrack();

        Assert.Equal(sample ? before + 1 : before, t.Manager.ProcessingSampleCount);
    }

    /// <summary>
    /// The skeleton event carries the new value and its opposite, not the value the field held
    /// before: switching on twice raises (1, 0) both times, though the field was already 1 at the
    /// second call.
    /// </summary>
    [Fact]
    public void FeatureSwitchesWriteTheirSessionFieldAndTheSkeletonRaisesOnEveryCall()
    {
        using var t = new TrackingScene();
        t.Frames(1);
        var m = t.Manager!;
        var raised = new List<(int, int)>();
        TaviTrackManager.OnSkeleton3dActive += (load, previous) => raised.Add((load, previous));

        m.ShouldCalculateSkeleton3D(true);
        m.ShouldCalculateSkeleton3D(true);
        Assert.Equal(1, m.TaviTrack_Session.enabled_features.skeleton_3d);
        m.ShouldCalculateSkeleton3D(false);
        Assert.Equal([(1, 0), (1, 0), (0, 1)], raised);
        Assert.Equal(0, m.TaviTrack_Session.enabled_features.skeleton_3d);

        m.ShouldCalculateGestures(true);
        m.ShouldRunFastMode(true);
        m.ShouldRunWristInfo(true);
        m.ShouldRunFingerInfo(true);
        m.ShouldRunContour(true);
        // The whole record is compared, so this also requires skeleton_3d to be back at 0 and the
        // switches not to touch each other's fields.
        Assert.Equal(
            new Features { gestures = 1, fast_mode = 1, wrist_info = 1, finger_info = 1, contour = 1 },
            m.TaviTrack_Session.enabled_features);
        m.ShouldRunContour(false);
        Assert.Equal(0, m.TaviTrack_Session.enabled_features.contour);
    }

    /// <summary>
    /// The later manager warns once, switches its own object off and never calls its library. The
    /// first manager's counts are those of a scene where it is alone: two sizings and, over three
    /// frames, two processFrame calls.
    /// </summary>
    [Fact]
    public void ASecondManagerIsSwitchedOffAndTheFirstKeepsEveryFrame()
    {
        using var t = new TrackingScene();
        var otherLibrary = new FakeTaviTrackLibrary();
        var second = t.Scene.CreateObject("Second manager").AddComponent(new TaviTrackManager(otherLibrary));
        t.Frames(3);

        Assert.Equal(1, t.Log.Count("More than 1 Tavitrackmanager in scene"));
        Assert.Equal(LogLevel.Warning, t.Log.Lines.First(l => l.Text == "More than 1 Tavitrackmanager in scene").Level);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Same(t.Manager, TaviTrackManager.Instance);
        Assert.Empty(otherLibrary.Calls);
        Assert.Equal(2, t.Library.Count("processFrame"));
        Assert.Equal(2, t.Library.Count("setResolution"));
    }

    /// <summary>
    /// Without an input manager nothing announces a size, so init comes before any sizing. The 400
    /// pixels of the frame then do not match the manager's array; it logs an error, resizes to 20 x
    /// 20 and still processes that same frame.
    /// </summary>
    [Fact]
    public void AFrameBeforeAnySizeSizesTheManagerFromTheFrame()
    {
        using var t = new TrackingScene(build: false);
        var manager = t.Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(t.Library));
        t.Frames(1);
        var frame = new TaviTrackFrame { width = 20, height = 20, pixels = new Engine.Pixels.Rgba32[400], texture = new(20, 20) };

        manager.HandleNewFrame(frame);

        Assert.Equal(["init 0,4", "setResolution 20,20", "setFrameArray", "setMRFrameArray", "processFrame"], t.Library.Calls);
        Assert.Contains("GetCameraFramePixelColors lengths were not matching, called resize", t.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// 15 * 15 = 225 pixels is too few, while the 400 of the test above are accepted. A refused
    /// frame leaves only an error in the log; listeners are not told of it.
    /// </summary>
    [Fact]
    public void AFrameBelow256PixelsIsRefusedWithoutLibraryCallOrEvent()
    {
        using var t = new TrackingScene(build: false);
        var manager = t.Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(t.Library));
        var processed = 0;
        TaviTrackManager.OnTaviTrackFrameProcessed += () => processed++;
        t.Frames(1);

        manager.HandleNewFrame(new TaviTrackFrame { width = 15, height = 15, pixels = new Engine.Pixels.Rgba32[225], texture = new(15, 15) });
        Assert.Contains("Frame Pixel colors error", t.Log.Texts(LogLevel.Error));
        Assert.Equal(0, processed);
        Assert.DoesNotContain("processFrame", t.Library.Calls);
    }

    /// <summary>
    /// The library throws on each of the four calls. The processed event is raised all the same,
    /// and the message is logged only the first time, so a broken library cannot flood the log.
    /// </summary>
    [Fact]
    public void ALibraryThatThrowsIsReportedOnceAndFramesGoOn()
    {
        using var t = new TrackingScene();
        var processed = 0;
        TaviTrackManager.OnTaviTrackFrameProcessed += () => processed++;
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) => throw new InvalidOperationException("model missing");

        t.Frames(5);

        Assert.Equal(4, processed);
        Assert.Equal(1, t.Log.Count("Tracking library call processFrame failed: model missing"));
    }

    /// <summary>
    /// The first scene is not stepped any more but its manager is still the current instance when
    /// the second scene starts. Unlike a second manager in the same scene, the new one must take
    /// over and stay active, and the old library must get no further calls.
    /// </summary>
    [Fact]
    public void AManagerOfADroppedSceneGivesWayToTheNextScenesManager()
    {
        using var first = new TrackingScene();
        first.Frames(2);
        var library = new FakeTaviTrackLibrary();
        var clock = new ManualClock();
        var cameras = new Engine.Cameras.ScriptedCameraService();
        cameras.Add("Camera").Generator = (_, pixels) => pixels.Fill(new Engine.Pixels.Rgba32(1, 1, 1));
        var scene = new Scene(EngineServices.CreateFakes(clock).With(cameras: cameras));
        scene.CreateObject("TaviUtils").AddComponent<TaviUtils>();
        scene.CreateObject("InputManager").AddComponent<InputManagerPhoneCamera>();
        var second = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(library));
        var before = first.Library.Calls.Count;

        // The clock and the cameras move before the scene steps, so each step finds a new time and
        // a new image.
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(1.0 / 60.0);
            cameras.Update();
            scene.Step();
        }

        Assert.Same(second, TaviTrackManager.Instance);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(2, library.Count("processFrame"));
        Assert.Equal(before, first.Library.Calls.Count);
    }
}
