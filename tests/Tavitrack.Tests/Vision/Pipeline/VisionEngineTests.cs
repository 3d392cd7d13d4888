/*
 * Drives VisionEngine end to end on plain, noise, video and ffmpeg-made frames and checks what it
 * writes into the HandInfo and Session passed by reference. Tests that run the engine build their
 * own, because tracking, smoothing and the last answer live in it from one call to the next. Time
 * reaches the engine only through the Clock delegate, so a test that needs motion sets its
 * captured t before the next ProcessFrame. NewSession supplies the switched-on features that the
 * reported fields depend on. The last test needs no engine and checks only how a load failure is
 * put into words.
 */
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

public class VisionEngineTests
{
    /// <summary>
    /// Orientation 3 stands for zero quarter turns, so frames are read as already upright unless a
    /// test passes or sets another value.
    /// </summary>
    private static Session NewSession(int orientation = 3)
    {
        // The features are set to 1 one by one because the assertions on contour, wrist, finger,
        // depth and gesture fields need them on, whatever the default session holds.
        var s = Session.CreateDefault(orientation);
        s.enabled_features.gestures = 1;
        s.enabled_features.skeleton_3d = 1;
        s.enabled_features.wrist_info = 1;
        s.enabled_features.finger_info = 1;
        s.enabled_features.contour = 1;
        return s;
    }

    /// <summary>
    /// Any kind other than "black" or "white" falls through to noise, so a misspelt name gives
    /// noise and not an error.
    /// </summary>
    private static Rgba32[] Blank(string kind, int w, int h)
    {
        var f = new Rgba32[w * h];
        // The fixed seed makes a noise frame of a given size the same in every run, so a hand
        // found in it by mistake can be reproduced.
        var rng = new Random(3);
        for (var i = 0; i < f.Length; i++)
        {
            f[i] = kind switch
            {
                "black" => new Rgba32(0, 0, 0),
                "white" => new Rgba32(255, 255, 255),
                _ => new Rgba32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)),
            };
        }
        return f;
    }

    /// <summary>
    /// The sizes include odd ones and a very narrow one, 97 × 1001, so that row arithmetic which
    /// only works for usual camera formats would show up here.
    /// </summary>
    [ModelTheory]
    [InlineData("black", 640, 480)]
    [InlineData("white", 1280, 720)]
    [InlineData("noise", 1920, 1080)]
    [InlineData("noise", 641, 479)]
    [InlineData("noise", 97, 1001)]
    public void BlankAndNoiseFramesOfAnySizeGiveNoHand(string kind, int w, int h)
    {
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = NewSession();
        var hand = HandInfo.CreateInitial();
        var frame = Blank(kind, w, h);
        // The second pass takes the hand and session that the first one wrote, so an empty answer
        // must also hold when the engine has already reported one.
        for (var i = 0; i < 2; i++)
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
            Assert.Equal((int)HandSide.None, hand.gesture_info.hand_side);
            Assert.Equal((int)Warning.WARNING_HAND_NOT_FOUND, hand.warning);
            Assert.Equal(0f, hand.tracking_info.skeleton.confidence);
            Assert.Equal((int)TaviGestureContinuous.NO_GESTURE, hand.gesture_info.tavi_gesture_continuous);
            Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, hand.gesture_info.tavi_gesture_trigger);
        }
        Assert.Equal(0, session.flag);
        // With no hand to follow from one frame to the next, the detector has to search in both
        // frames: two frames, two runs.
        Assert.Equal(2, engine.DetectorRuns);
    }

    /// <summary>
    /// The first case passes an empty array for 0 × 0. The second has 15 × 400 = 6000 pixels, so it
    /// is the short side, not a lack of data, that makes it too small.
    /// </summary>
    [ModelTheory]
    [InlineData(0, 0, (int)Flags.FLAG_IMAGE_SIZE_IS_ZERO)]
    [InlineData(15, 400, (int)Flags.FLAG_IMAGE_IS_TOO_SMALL)]
    public void UnusableFrameSizesAreFlaggedAndClearedByTheNextGoodFrame(int w, int h, int flag)
    {
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = NewSession();
        var hand = HandInfo.CreateInitial();
        engine.ProcessFrame(new Rgba32[w * h], w, h, ref session, ref hand);
        Assert.Equal(flag, session.flag);
        Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        // A black frame holds no hand but has a usable size, and that alone is enough to clear the
        // flag.
        engine.ProcessFrame(Blank("black", 64, 48), 64, 48, ref session, ref hand);
        Assert.Equal(0, session.flag);

        // A flag the library did not raise is not its to clear.
        session.flag = (int)Flags.ANDROID_SAVE_BATTERY_ON;
        engine.ProcessFrame(Blank("black", 64, 48), 64, 48, ref session, ref hand);
        Assert.Equal((int)Flags.ANDROID_SAVE_BATTERY_ON, session.flag);
    }

    [ModelFact]
    public void AFailingRunIsLoggedOnceAndReportedAsNoHand()
    {
        // The engine logs through this list's Add, so the list holds the messages in order and its
        // length shows how often a failure was reported.
        var log = new List<string>();
        var fail = false;
        // The clock is the point of failure: it throws once fail is true, which is set only after
        // the engine has been built, so that the exception comes up inside ProcessFrame.
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths,
            Clock: () => fail ? throw new InvalidOperationException("clock stopped") : 0, Log: log.Add));
        var session = NewSession();
        var hand = HandInfo.CreateInitial();
        fail = true;
        for (var i = 0; i < 3; i++)
        {
            // Overwritten before each call, so that the NO_HAND checked below must have been
            // written by this call and is not left over from the one before.
            hand.gesture_info.tavi_class = 2;
            engine.ProcessFrame(Blank("black", 64, 48), 64, 48, ref session, ref hand);
            Assert.Equal((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
        }
        // Three failing frames leave one line, which carries the exception's own message.
        // ProcessFrame must not let the exception out, or the loop would end at its first pass.
        Assert.Equal(["Vision engine failed, reporting no hand: clock stopped"], log);
    }

    /// <summary>
    /// The index counts from zero, and First throws if the video ends before it.
    /// </summary>
    private static (Rgba32[] Frame, int W, int H) VideoFrame(int index)
    {
        var file = RealHands.Video;
        var (w, h) = RealHands.Probe(file);
        return (RealHands.Frames(file).Skip(index).First(), w, h);
    }

    /// <summary>The frame as a camera turned by the device would deliver it: upright after the given clockwise quarter turns.</summary>
    private static (Rgba32[] Frame, int W, int H) TurnedBack(Rgba32[] upright, int w, int h, int quarterTurns)
    {
        // The width and height passed in are those of the upright image. An odd number of quarter
        // turns swaps them for the frame: an upright 2 × 4 image comes from a 4 × 2 frame.
        var (fw, fh) = quarterTurns % 2 == 1 ? (h, w) : (w, h);
        var f = new Rgba32[w * h];
        var map = Affine.UprightToFrame(quarterTurns, fw, fh);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Pixel centres are mapped, not corners, so that truncation lands in the right
                // pixel. With one turn and a 4 × 2 frame, centre (0.5, 0.5) goes to (0.5, 1.5),
                // which is column 0, row 1, index 4. The corner (0, 0) would go to (0, 2), a row
                // below the frame.
                var p = map.Apply(new System.Numerics.Vector2(x + 0.5f, y + 0.5f));
                f[(int)p.Y * fw + (int)p.X] = upright[y * w + x];
            }
        }

        return (f, fw, fh);
    }

    /// <summary>
    /// Each pair is a device orientation and the clockwise quarter turns that
    /// HandReport.QuarterTurns gives for it. The two must agree, or the engine would turn the frame
    /// to something other than the upright image.
    /// </summary>
    [VideoModelTheory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 2)]
    [InlineData(0, 1)]
    public void TurnedFramesReportPositionsForTheUprightImage(int orientation, int turns)
    {
        var (upright, w, h) = VideoFrame(40);
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = NewSession(orientation: 3);
        var expected = HandInfo.CreateInitial();
        // The answer for the upright frame is the yardstick. The same engine then gets the turned
        // pixels with only the orientation changed, so equal positions mean that results are given
        // in upright coordinates.
        engine.ProcessFrame(upright, w, h, ref session, ref expected);
        Assert.NotEqual((int)TaviClass.NO_HAND, expected.gesture_info.tavi_class);

        var (turned, fw, fh) = TurnedBack(upright, w, h, turns);
        session.orientation = orientation;
        var hand = HandInfo.CreateInitial();
        engine.ProcessFrame(turned, fw, fh, ref session, ref hand);
        // A turn does not mirror the image, so the side of the hand has to stay the same as well.
        Assert.Equal(expected.gesture_info.is_right, hand.gesture_info.is_right);
        Assert.Equal(expected.gesture_info.hand_side, hand.gesture_info.hand_side);
        for (var i = 0; i < 21; i++)
        {
            Assert.Equal(expected.tracking_info.skeleton.joints[i].x, hand.tracking_info.skeleton.joints[i].x, 0.01f);
            Assert.Equal(expected.tracking_info.skeleton.joints[i].y, hand.tracking_info.skeleton.joints[i].y, 0.01f);
        }
        Assert.Equal(expected.tracking_info.poi.x, hand.tracking_info.poi.x, 0.01f);
        Assert.Equal(expected.tracking_info.poi.y, hand.tracking_info.poi.y, 0.01f);
    }

    [VideoModelFact]
    public void SwitchedOffFeaturesAreNeitherComputedNorReported()
    {
        var (frame, w, h) = VideoFrame(0);
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = NewSession();
        var on = HandInfo.CreateInitial();
        engine.ProcessFrame(frame, w, h, ref session, ref on);
        // These checks with the features on come first: they show that this frame does give
        // non-default values, without which the defaults expected further down would prove
        // nothing.
        Assert.NotEqual(default, on.tracking_info.wristInfo.left_point);
        Assert.NotEqual(default, on.tracking_info.fingerInfo.up_point);
        Assert.Equal(200, on.tracking_info.amount_of_contour_points);
        Assert.NotEqual(0f, on.tracking_info.skeleton.joints[8].z);
        Assert.NotEqual((int)TaviGestureContinuous.NO_GESTURE, on.gesture_info.tavi_gesture_continuous);

        // Clears the whole feature set at once, and the second answer goes into a fresh HandInfo
        // so that nothing from the first can remain in it.
        session.enabled_features = default;
        var off = HandInfo.CreateInitial();
        engine.ProcessFrame(frame, w, h, ref session, ref off);
        Assert.Equal(default, off.tracking_info.wristInfo);
        Assert.Equal(default, off.tracking_info.fingerInfo);
        Assert.Equal(0, off.tracking_info.amount_of_contour_points);
        Assert.All(off.tracking_info.contour_points.AsReadOnlySpan().ToArray(), p => Assert.Equal(default, p));
        Assert.All(off.tracking_info.skeleton.joints.AsReadOnlySpan().ToArray(), p => Assert.Equal(0f, p.z));
        Assert.All(off.tracking_info.skeleton.orientation_joints.AsReadOnlySpan().ToArray(), p => Assert.Equal(default, p));
        Assert.Equal((int)TaviGestureContinuous.NO_GESTURE, off.gesture_info.tavi_gesture_continuous);
        Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, off.gesture_info.tavi_gesture_trigger);
        // Still a tracked hand with everything that is always reported.
        Assert.Equal((int)TaviClass.GRAB_GESTURE, off.gesture_info.tavi_class);
        Assert.Equal(on.tracking_info.poi.x, off.tracking_info.poi.x, 0.005f);
        Assert.Equal(on.gesture_info.is_right, off.gesture_info.is_right);
    }

    [VideoModelFact]
    public void FastModeTracksWithTheLiteModels()
    {
        var file = RealHands.Video;
        var (w, h) = RealHands.Probe(file);
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
        var session = NewSession();
        session.enabled_features.fast_mode = 1;
        var hand = HandInfo.CreateInitial();
        // Fifty frames at steps of 0.04 s are two seconds of video, and the hand must be there in
        // each, the first included.
        foreach (var frame in RealHands.Frames(file).Take(50))
        {
            engine.ProcessFrame(frame, w, h, ref session, ref hand);
            Assert.NotEqual((int)TaviClass.NO_HAND, hand.gesture_info.tavi_class);
            Assert.Equal(1, hand.gesture_info.is_right);
            t += 0.04;
        }
        // The detector runs for the first frame only; after that the hand is followed from frame
        // to frame. A second run would mean that it was lost on the way.
        Assert.Equal(1, engine.DetectorRuns);
    }

    [VideoModelFact]
    public void StrongerSessionSmoothingMovesTheReportedHandLess()
    {
        var file = RealHands.Video;
        var (w, h) = RealHands.Probe(file);
        // Decoded once into an array because TipPath goes through the same frames three times, so
        // that only the smoothing differs between the runs.
        var frames = RealHands.Frames(file).Take(30).ToArray();

        // The index tip's path length over a second of video, at a smoothing strength.
        double TipPath(float smoothing)
        {
            var t = 0.0;
            // A new engine and session for each strength, since filter state kept from an earlier
            // run would bend the start of the next path.
            using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
            var session = NewSession();
            session.smoothing_controller = smoothing;
            var hand = HandInfo.CreateInitial();
            double length = 0;
            Vec3? last = null;
            foreach (var f in frames)
            {
                engine.ProcessFrame(f, w, h, ref session, ref hand);
                var p = hand.tracking_info.poi;
                // The first frame has no predecessor and adds nothing, so 30 frames give 29
                // distances. Depth is left out: only x and y count.
                if (last is { } l)
                {
                    length += Math.Sqrt(Math.Pow(p.x - l.x, 2) + Math.Pow(p.y - l.y, 2));
                }

                last = p;
                t += 0.04;
            }
            return length;
        }

        var raw = TipPath(0);
        var usual = TipPath(Session.DefaultSmoothing);
        var strong = TipPath(0.95f);
        // The default strength only has to add no movement, while 0.95 must take away more than 30
        // % of the path.
        Assert.True(usual <= raw, $"path {usual:F4} at the default against {raw:F4} unsmoothed");
        Assert.True(strong < raw * 0.7, $"path {strong:F4} at 0.95 against {raw:F4} unsmoothed");
    }

    /// <summary>The pointing photograph sliding right across a plain frame in 0.6 s after 0.6 s at rest, at 25 fps.</summary>
    private static (Rgba32[][] Frames, int W, int H) SlidingHand()
    {
        // The process id in the name keeps test processes running at the same time from writing to
        // each other's file.
        var file = Path.Combine(Path.GetTempPath(), $"sliding-hand-{Environment.ProcessId}.mkv");
        try
        {
            // The overlay's x is 60 until 0.6 s, 60 + 324 × 0.5 = 222 at 0.9 s and 384 from 1.2 s
            // on. The photo is 210 wide, so its right edge stops at 594, inside the 720 of the
            // frame. FFV1 is lossless, so encoding adds no noise of its own.
            TestData.Run(TestData.Ffmpeg, "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=0xCABEB0:s=720x720:r=25:d=2",
                "-loop", "1", "-framerate", "25", "-i", Path.Combine(RealHands.Folder, "pointing.jpg"), "-filter_complex",
                "[1]scale=210:280,format=rgba[p];[0][p]overlay=x='60+324*clip((t-0.6)/0.6,0,1)':y=220:shortest=1:eval=frame,format=yuv444p",
                "-t", "2", "-c:v", "ffv1", file);
            var (w, h) = RealHands.Probe(file);
            // ToArray has to read all the frames before the return, because the finally block then
            // deletes the file they come from.
            return (RealHands.Frames(file).ToArray(), w, h);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [VideoModelFact]
    public void AnImageShownAgainRunsNoModelAndRepeatsNoTrigger()
    {
        // Two seconds at 25 fps make 50 images. The 60 fps window shows 50 × 60 / 25 = 120 times,
        // in the order 0, 0, 0, 1, 1, 2, 2, 2 and so on, which leaves 70 repeats.
        var (frames, w, h) = SlidingHand();
        var once = Run(frames.Select((f, i) => (f, i, i * 0.04)), out _);

        // As a 60 fps window shows a 25 fps camera: each image two or three times; a new one at the time it was taken.
        var shown = Run(Enumerable.Range(0, frames.Length * 60 / 25).Select(k => k * 25 / 60)
            .Select((i, k) => (frames[i], i, k > 0 && (k - 1) * 25 / 60 == i ? k / 60.0 : i * 0.04)), out var again);

        Assert.True(again > frames.Length, $"{again} images shown again");
        // Makes sure that the sequence does fire a trigger, since without one the check for
        // repeated triggers would have nothing to catch.
        Assert.Contains(once, r => r.Trigger == (int)TaviGestureTrigger.SWIPE_RIGHT);
        // Every new image gets the answer it gets when none is shown twice: smoothing and gestures saw only new images.
        Assert.Equal(once, shown);

        List<(int Class, int Continuous, int Trigger, float X, float Y)> Run(IEnumerable<(Rgba32[] Frame, int Image, double Time)> input, out int shownAgain)
        {
            var t = 0.0;
            using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t));
            var session = NewSession();
            var hand = HandInfo.CreateInitial();
            var results = new List<(int, int, int, float, float)>();
            // No image has the index -1, so the first one always goes through ProcessFrame.
            var last = -1;
            var lastHand = hand;
            shownAgain = 0;
            foreach (var (frame, image, time) in input)
            {
                // A new image carries its capture time and a repeat the window's time: image 1
                // comes at 0.04 s when new (k = 3) and at 4 / 60 = 0.067 s when shown again (k =
                // 4).
                t = time;
                var runs = engine.ModelRuns;
                if (image == last)
                {
                    shownAgain++;
                    Assert.True(engine.TryAnswerAgain(w, h, session, ref hand));
                    Assert.Equal(runs, engine.ModelRuns);
                    Assert.Equal((int)TaviGestureTrigger.NO_GESTURE, hand.gesture_info.tavi_gesture_trigger);
                    // The trigger is the one field that may differ in a repeat, as it fires once
                    // per event. Copying it over lets the byte comparison cover the rest of the
                    // struct.
                    lastHand.gesture_info.tavi_gesture_trigger = hand.gesture_info.tavi_gesture_trigger;
                    Assert.True(Bytes(lastHand).SequenceEqual(Bytes(hand)), "an image shown again changed the answer");
                    // Repeats add no result, so the list has one entry per distinct image and can
                    // be compared with the run that shows each once.
                    continue;
                }
                engine.ProcessFrame(frame, w, h, ref session, ref hand);
                Assert.True(engine.ModelRuns > runs);
                results.Add((hand.gesture_info.tavi_class, hand.gesture_info.tavi_gesture_continuous, hand.gesture_info.tavi_gesture_trigger,
                    hand.tracking_info.poi.x, hand.tracking_info.poi.y));
                last = image;
                // HandInfo is a struct, so this keeps a copy that the next call, which writes into
                // hand, cannot change.
                lastHand = hand;
            }
            return results;
        }

        static byte[] Bytes(HandInfo hand) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<HandInfo>(in hand)).ToArray();
    }

    [VideoModelFact]
    public void ChangedFeaturesOrSizeOrAFailedFrameAreNotAnsweredAgain()
    {
        var (frame, w, h) = VideoFrame(0);
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => 0));
        var session = NewSession();
        var hand = HandInfo.CreateInitial();
        // Before the first frame there is no answer to repeat, so the call must return false.
        Assert.False(engine.TryAnswerAgain(w, h, session, ref hand));
        engine.ProcessFrame(frame, w, h, ref session, ref hand);
        Assert.True(engine.TryAnswerAgain(w, h, session, ref hand));
        Assert.False(engine.TryAnswerAgain(w, h + 2, session, ref hand));

        var changed = session;
        changed.enabled_features.contour = 0;
        Assert.False(engine.TryAnswerAgain(w, h, changed, ref hand));
        // Starts from the session again, so that the orientation is the only thing that differs
        // from the answered frame.
        changed = session;
        changed.orientation = 1;
        Assert.False(engine.TryAnswerAgain(w, h, changed, ref hand));

        // The same pixels given with one row fewer count as a new frame, after which the answer
        // that can be repeated is the one for the new height.
        engine.ProcessFrame(frame, w, h - 1, ref session, ref hand);
        Assert.True(engine.TryAnswerAgain(w, h - 1, session, ref hand));
    }

    [Fact]
    public void AModelRuntimeWithoutALibraryForThisSystemIsNamedAsThat()
    {
        // The nesting matters: a native library that cannot be loaded while a type initialises
        // reaches the caller as a TypeInitializationException with the DllNotFoundException
        // inside.
        var missing = new TypeInitializationException("Microsoft.ML.OnnxRuntime.NativeMethods", new DllNotFoundException("onnxruntime"));

        Assert.Equal("ONNX Runtime, which runs the hand models, has no library for this system ("
            + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + ")", VisionEngine.MissingRuntime(missing));
        // Null means that the failure is not a missing runtime, so a damaged model is not
        // described as one.
        Assert.Null(VisionEngine.MissingRuntime(new InvalidDataException("damaged model")));
    }
}
