/*
 * Checks how the tracking engine is chosen, built and announced, and how a timeline file reaches
 * the simulated hand. Some tests wire cameras, scene and tracking together by hand: the camera
 * service must exist before TrackingSetup.Create, whose result MainScene.Build then takes, and
 * only after that is the scene stepped. Others call EngineChoice or SimulationScene.LoadTimeline
 * directly, and one runs the whole program headless through AppRoot.Run. Nearly all of them judge
 * the outcome by exact log text, so rewording a message breaks them.
 */
using App.Cli;
using App.Startup;
using App.Tests.Tracking;
using Engine;
using Engine.Cameras;

namespace App.Tests.Startup;

public sealed class TrackingSetupTests
{
    /// <summary>
    /// The expected log line names the engine that was really built, so Auto and Simulated share
    /// one text. The None row still expects the driver object and the painted hand: only the
    /// tracking result is empty there, not the camera picture.
    /// </summary>
    [Theory]
    [InlineData(EngineNames.Auto, "Tracking library: in-process, engine Simulated", true)]
    [InlineData(EngineNames.Simulated, "Tracking library: in-process, engine Simulated", true)]
    [InlineData(EngineNames.None, "Tracking library: in-process, engine NoHand", false)]
    public void Synthetic_camera_shows_the_simulated_hand_and_the_library_reports_it(string engine, string chosen, bool handFound)
    {
        // Declared first so that it is disposed last: using declarations unwind in reverse, so
        // tracking goes first, then the cameras, then this scene guard.
        using var reset = new TrackingScene(build: false);
        var clock = new ManualClock();
        var log = new MemoryLog();
        // With webcam listing off, the test does not depend on what is plugged into the machine.
        using var cameras = new DesktopCameraService(log, clock, new DesktopCameraOptions { ListWebcams = false });
        var scene = new Scene(EngineServices.CreateFakes(clock, log).With(cameras: cameras));
        var config = new AppConfig { Engine = engine };
        using var tracking = TrackingSetup.Create(config, cameras, log, clock);
        MainScene.Build(scene, config, tracking);

        // Ten frames of 1/60 s move the manual clock by about 0.17 s. The order inside matters:
        // time moves first, the cameras then update at that time, and the scene step sees their
        // new state.
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(1.0 / 60.0);
            cameras.Update();
            scene.Step();
        }

        // Exactly one such line may exist, so announcing the library twice fails here even when
        // the text is right.
        Assert.Single(log.Lines, l => l.Text.StartsWith("Tracking library: ", StringComparison.Ordinal));
        Assert.Contains(chosen, log.Lines.Select(l => l.Text));
        Assert.NotNull(scene.Find(SimulationScene.DriverObjectName));
        var hand = TaviTrackManager.Instance!.Hand_infos[0].hand_info;
        Assert.Equal(handFound, hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND);

        // The synthetic frame has the hand painted where the result says it is.
        var pixels = new Engine.Pixels.Rgba32[640 * 480];
        // Opened by name, the synthetic camera is read directly and not through the scene, so this
        // part checks the painted image independently of the tracking result.
        var device = cameras.Open(SyntheticCameraDevice.DefaultName, 640, 480);
        device.Start(640, 480);
        Assert.True(device.TryGetFrame(pixels));
        // Looks for at least one bright, reddish pixel. For example (200, 150, 120) passes with a
        // difference of 80, while a grey (200, 200, 200) has a difference of 0 and fails.
        Assert.Contains(pixels, p => p.R > 150 && p.R - p.B > 40);
    }

    /// <summary>
    /// The synthetic flag only decides for "auto": true gives "sim" and false gives "vision". The
    /// two named choices come back unchanged even with the flag set.
    /// </summary>
    [Theory]
    [InlineData("auto", true, "sim")]
    [InlineData("auto", false, "vision")]
    [InlineData("none", true, "none")]
    [InlineData("vision", true, "vision")]
    public void Auto_means_the_simulated_hand_only_on_the_synthetic_camera(string choice, bool synthetic, string resolved) =>
        Assert.Equal(resolved, EngineChoice.Resolve(choice, synthetic));

    [Fact]
    public void Vision_that_cannot_start_reports_no_hand_with_the_reason_in_the_log_and_on_screen()
    {
        var log = new MemoryLog();
        string? failure = null;
        // The factory for real tracking throws, and CreateEngine must turn that into a NoHand
        // engine instead of letting the exception out. The reason leaves by two ways: the log, and
        // the callback that fills failure for the notice below.
        var engine = EngineChoice.CreateEngine("vision", new Tavitrack.Simulated.SimulatedHand(), () => throw new FileNotFoundException("hand models not found"), log, r => failure = r);
        Assert.Equal("NoHand", engine.Name);
        Assert.Equal(["Real tracking could not start (hand models not found); reporting no hand. --simulate shows the simulated hand"], log.Lines.Select(l => l.Text));
        using var library = new Tavitrack.Library.InProcessTaviTrackLibrary(engine);
        // The notice needs both the library, which tracks nothing, and the captured failure; the
        // requested engine is still passed as "vision" although NoHand is running.
        Assert.Equal(
            "No hand is tracked: real tracking could not start (hand models not found). --simulate shows the simulated hand",
            TrackingNotice.For(library, "vision", new TrackingNotice.CameraState(Synthetic: false), failure));
    }

    [Theory]
    // Auto follows the camera that stands in; a named engine stays, and says what it sees.
    [InlineData("auto", "Simulated hand on the synthetic camera, playing a demo: Video file VIDEO cannot be used (the file VIDEO does not exist). " +
        "Move the mouse to take it, S brings in a second hand; F1 lists its keys")]
    [InlineData("vision", "No hand to track: Video file VIDEO cannot be used (the file VIDEO does not exist), " +
        "so real tracking runs on the synthetic camera's test pattern. --simulate shows the simulated hand")]
    public void A_video_that_cannot_be_played_is_named_on_screen_with_why_and_what_runs_instead(string engine, string said)
    {
        var dir = Directory.CreateTempSubdirectory("notice-").FullName;
        try
        {
            // Only the path is made; the file is never written, which is what produces the "does
            // not exist" reason.
            var video = Path.Combine(dir, "holiday.mp4");
            var logPath = Path.Combine(dir, "run.log");
            // A first start: the models, if missing, wait for an approval that never comes. The video went away after
            // the command line was checked (which refuses a missing one).
            var config = App.Cli.AppCli.Parse(["--headless", "--frames", "3", "--log", logPath, "--engine", engine,
                "--settings", Path.Combine(dir, "settings.json")], out var message, _ => null, dir)!;
            Assert.Null(message);

            // The video path is added after parsing because the parser would refuse it. The model
            // folder lies in the temporary directory, where nothing has created it, so models
            // installed on the machine cannot change the outcome. Exit code 0 shows that a missing
            // video does not end the run.
            Assert.Equal(0, AppRoot.Run(config with { VideoPath = video, ModelFolder = Path.Combine(dir, "models") }));

            // One sentence: the engine followed the camera before the notice first spoke.
            var notices = File.ReadAllLines(logPath).Where(l => l.Contains(" Tracking: ", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(notices);
            // Compares only the end because the log file puts its own prefix before the message.
            // VIDEO stands for a path known only at run time, since attribute arguments must be
            // constants.
            Assert.EndsWith("Tracking: " + said.Replace("VIDEO", video, StringComparison.Ordinal), line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_timeline_that_plays_is_named_in_the_notice()
    {
        var dir = Directory.CreateTempSubdirectory("timeline-notice-").FullName;
        try
        {
            var good = Path.Combine(dir, "moves.timeline");
            File.WriteAllText(good, "0 pose x=0.3 gesture=open\n");
            using var reset = new TrackingScene(build: false);
            var clock = new ManualClock();
            var log = new MemoryLog();
            using var cameras = new DesktopCameraService(log, clock, new DesktopCameraOptions { ListWebcams = false });
            var scene = new Scene(EngineServices.CreateFakes(clock, log).With(cameras: cameras));
            var config = new AppConfig { TimelinePath = good };
            using var tracking = TrackingSetup.Create(config, cameras, log, clock);
            MainScene.Build(scene, config, tracking);
            // One step is enough for the notice to be logged, and it must name the timeline
            // instead of the demo.
            scene.Step();

            Assert.Contains($"Tracking: Simulated hand on the synthetic camera, playing the timeline {good}. Move the mouse to take it, S brings in a second hand; F1 lists its keys",
                log.Lines.Select(l => l.Text));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_timeline_file_drives_the_hand_and_a_damaged_or_missing_one_falls_back_to_the_demo_with_the_reason()
    {
        var dir = Directory.CreateTempSubdirectory("timeline-").FullName;
        try
        {
            var good = Path.Combine(dir, "good.timeline");
            File.WriteAllText(good, "0 pose x=0.3 gesture=open\n2 trigger CLICK\n");
            var bad = Path.Combine(dir, "bad.timeline");
            File.WriteAllText(bad, "0 pose x=0.3\n1 pose gesture=wave\n");
            var log = new MemoryLog();

            // These three calls each log one line, and the assertions below read them by index, so
            // their order must match Lines[0] to Lines[2].
            Assert.NotNull(SimulationScene.LoadTimeline(good, log));
            Assert.Null(SimulationScene.LoadTimeline(bad, log));
            Assert.Null(SimulationScene.LoadTimeline(Path.Combine(dir, "missing.timeline"), log));

            Assert.Equal($"Simulated hand: playing the timeline {good}", log.Lines[0].Text);
            Assert.StartsWith($"Timeline {bad} refused, line 2: ", log.Lines[1].Text, StringComparison.Ordinal);
            Assert.EndsWith("; playing the built-in demo", log.Lines[1].Text, StringComparison.Ordinal);
            Assert.StartsWith($"Timeline {Path.Combine(dir, "missing.timeline")} cannot be read (", log.Lines[2].Text, StringComparison.Ordinal);

            // A file no person writes, or an endless device, is refused unread.
            var huge = Path.Combine(dir, "huge.timeline");
            // The padding alone is as long as the limit, so the 13 bytes of the first line,
            // newline included, push the file just over it.
            File.WriteAllText(huge, "0 pose x=0.3\n" + new string('#', SimulationScene.MaxTimelineBytes));
            Assert.Null(SimulationScene.LoadTimeline(huge, log));
            Assert.Equal($"Timeline {huge} refused, it is larger than 16 MB; playing the built-in demo", log.Lines[3].Text);
            // The device exists only on Unix-like systems; elsewhere this case is passed over. It
            // has no end, so a loader that tried to read it whole would not return.
            if (File.Exists("/dev/zero"))
            {
                Assert.Null(SimulationScene.LoadTimeline("/dev/zero", log));
                Assert.Equal("Timeline /dev/zero refused, it is a device, not a regular file; playing the built-in demo", log.Lines[4].Text);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
