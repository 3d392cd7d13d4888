/*
 * Checks the JSON lines that FrameRecorder writes by running a scene for a few frames and parsing
 * the file afterwards. Two tests attach the recorder to a TrackingScene, where the fake library's
 * handler supplies the results; the third builds the main scene from a config with a record path
 * and no tracking engine. The files go into a temporary folder that belongs to the test instance
 * and is deleted with it.
 */
using System.Text.Json;
using App.Cli;
using App.Startup;
using Engine;
using Engine.Cameras;

namespace App.Tests.Tracking;

public sealed class FrameRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("record-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EachProcessedFrameIsOneJsonLineWithTheWholeResult()
    {
        var path = Path.Combine(_dir, "run.jsonl");
        using var t = new TrackingScene();
        t.Manager!.SceneObject.AddComponent(new FrameRecorder(path));
        // Picks values that are easy to lose on the way to the file: the last contour point, a
        // NaN, and enum values stored as integers. The handler also moves the clock by 2 ms during
        // the call.
        t.Library.OnProcessFrame = (ref HandInfo hand, ref Session s) =>
        {
            hand.gesture_info.tavi_class = (int)TaviClass.GRAB_GESTURE;
            hand.tracking_info.contour_points.AsSpan()[199] = new Vec3(0.25f, 0.5f, 1f);
            hand.tracking_info.rotation = float.NaN;
            s.flag = (int)Flags.ANDROID_SAVE_BATTERY_ON;
            t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(2);
        };

        t.Frames(4);

        // Four frames give three lines, because the first frame of a TrackingScene processes
        // nothing; the last line therefore carries frame number 4. The file is read while the
        // scene is still alive, so the lines must already be written out.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var doc = JsonDocument.Parse(lines[^1]);
        var root = doc.RootElement;
        Assert.Equal(4, root.GetProperty("frame").GetInt32());
        Assert.Equal((640, 480, 3), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("orientation").GetInt32()));
        Assert.InRange(root.GetProperty("call_ms").GetDouble(), 0.0, 10_000.0);
        Assert.Equal(0, root.GetProperty("Fps").GetInt32());
        var session = root.GetProperty("session");
        // Enums are recorded as their numbers: ANDROID_SAVE_BATTERY_ON is 2000 here, and
        // GRAB_GESTURE below is 0.
        Assert.Equal(2000, session.GetProperty("flag").GetInt32());
        Assert.Equal(0.15f, session.GetProperty("smoothing_controller").GetSingle());
        Assert.Equal(0, session.GetProperty("enabled_features").GetProperty("contour").GetInt32());
        var hand = root.GetProperty("hand_info");
        Assert.Equal(0, hand.GetProperty("gesture_info").GetProperty("tavi_class").GetInt32());
        // The handler does not set hand_side, so this -1 is not its doing.
        Assert.Equal(-1, hand.GetProperty("gesture_info").GetProperty("hand_side").GetInt32());
        var tracking = hand.GetProperty("tracking_info");
        // JSON has no NaN, so the rotation set by the handler must arrive as null for the line to
        // stay parseable.
        Assert.Equal(JsonValueKind.Null, tracking.GetProperty("rotation").ValueKind);
        var contour = tracking.GetProperty("contour_points");
        Assert.Equal(200, contour.GetArrayLength());
        Assert.Equal([0.25f, 0.5f, 1f], contour[199].EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(21, tracking.GetProperty("skeleton").GetProperty("joints").GetArrayLength());
        Assert.Equal(5, tracking.GetProperty("finger_tips").GetArrayLength());
        Assert.Equal(3, tracking.GetProperty("fingerInfo").GetProperty("down_point").GetArrayLength());
        Assert.Equal(0, hand.GetProperty("warning").GetInt32());
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsReportedAndTrackingGoesOn()
    {
        // An ordinary file takes the place of the parent folder, so the path below it cannot be
        // opened.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        using var t = new TrackingScene();
        t.Manager!.SceneObject.AddComponent(new FrameRecorder(Path.Combine(blocker, "run.jsonl")));

        t.Frames(3);

        // Three frames but one error: the failure is told once, and the two frames with an image
        // are still processed.
        Assert.Single(t.Log.Texts(LogLevel.Error), l => l.StartsWith("Cannot record frames to ", StringComparison.Ordinal));
        Assert.Equal(2, t.Library.Count("processFrame"));
    }

    [Fact]
    public void TheMainSceneStreamsTheSyntheticCameraIntoTheRecord()
    {
        var path = Path.Combine(_dir, "main.jsonl");
        using var reset = new TrackingScene(build: false);
        var clock = new ManualClock();
        var log = new MemoryLog();
        // With webcams left out, only the synthetic camera is listed, whatever the machine has;
        // the log below then counts one device.
        using var cameras = new DesktopCameraService(log, clock, new DesktopCameraOptions { ListWebcams = false });
        var scene = new Scene(EngineServices.CreateFakes(clock, log).With(cameras: cameras));
        var config = new AppConfig { RecordPath = path, Engine = EngineNames.None };
        using var tracking = TrackingSetup.Create(config, cameras, log, clock);
        MainScene.Build(scene, config, tracking);

        // Clock, cameras and scene advance in this order, so the step sees the image of its own
        // moment. Twelve steps give twelve lines, with no empty first frame as in a TrackingScene.
        for (var i = 0; i < 12; i++)
        {
            clock.Advance(1.0 / 60.0);
            cameras.Update();
            scene.Step();
        }

        var texts = log.Lines.Select(l => l.Text).ToList();
        Assert.Contains("Webcam devices 1", texts);
        Assert.Contains("I have a proper back facing camera", texts);
        Assert.Equal(2, texts.Count(x => x == "Set resolution 640,480"));
        Assert.Equal(["I dont have a backfacing Camera"], log.Texts(LogLevel.Error));
        var lines = File.ReadAllLines(path);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, line =>
        {
            using var doc = JsonDocument.Parse(line);
            var gesture = doc.RootElement.GetProperty("hand_info").GetProperty("gesture_info");
            // Without an engine no hand is ever found, so the class and both gestures stay at -1
            // in all lines.
            Assert.Equal(-1, gesture.GetProperty("tavi_class").GetInt32());
            Assert.Equal(-1, gesture.GetProperty("tavi_gesture_continuous").GetInt32());
            Assert.Equal(-1, gesture.GetProperty("tavi_gesture_trigger").GetInt32());
        });
    }
}
