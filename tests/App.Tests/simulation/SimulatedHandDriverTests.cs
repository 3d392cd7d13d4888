/*
 * Drives SimulatedHandDriver with a scripted mouse and keyboard and checks when it leaves the
 * built-in demo, and what each input then does to the simulated hands. Time moves only through
 * Frames, which advances the clock, polls the input and steps the scene. Press and MoveTo are
 * built on it. Results are read from the hand's pose and its queue of triggers, or by passing the
 * hand through a SimulatedEngine to see what the library would report.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Tavitrack.Simulated;

namespace App.Tests.Simulation;

/// <summary>
/// xunit makes a new instance for each test, so the clock, input, scene and hands start afresh
/// every time.
/// </summary>
public sealed class SimulatedHandDriverTests
{
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _log = new();
    private readonly ScriptedInput _input = new();
    private readonly Scene _scene;
    private readonly SimulatedHand _hand = new();
    private readonly SimulatedHandDriver _driver;

    public SimulatedHandDriverTests()
    {
        // The scene runs on the fake services, with the test's own clock, log and input in place,
        // so no real time or device takes part.
        _scene = new Scene(EngineServices.CreateFakes(_clock, _log).With(input: _input));
        _driver = _scene.CreateObject("SimulatedHand").AddComponent(new SimulatedHandDriver(_hand));
    }

    /// <summary>
    /// The order matters: input set by a test takes effect at Poll, which must come before the Step
    /// that reads it. At the default rate 30 frames make one second.
    /// </summary>
    private void Frames(int count, double seconds = 1 / 30.0)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(seconds);
            _input.Poll();
            _scene.Step();
        }
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next press of the same
    /// key counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        _input.SetKey(key, true);
        Frames(1);
        _input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>
    /// Empties the hand's queue and returns the triggers in the order taken. Tests also call it
    /// just to throw away what the demo has fired so far.
    /// </summary>
    private List<TaviGestureTrigger> TakeTriggers()
    {
        var list = new List<TaviGestureTrigger>();
        while (_hand.TryTakeTrigger(out var t))
        {
            list.Add(t);
        }

        return list;
    }

    [Fact]
    public void Without_input_the_demo_plays_and_fires_a_trigger_within_ten_seconds()
    {
        // A second copy of the demo timeline serves as the reference for where the hand should be.
        var demo = HandTimeline.BuiltInDemo();
        Frames(1);
        Assert.Contains("Simulated hand: playing the demo; move the mouse to take the hand, F1 shows the keys", _log.Lines.Select(l => l.Text));

        // With the frame already run this makes 300 frames, or ten seconds, which matches the time
        // sampled below.
        Frames(299);

        Assert.False(_driver.IsLive);
        Assert.NotEmpty(TakeTriggers());
        Assert.Equal(demo.Sample(10).X, _hand.Pose.X, 2);
    }

    [Fact]
    public void A_single_pointer_jump_as_a_window_opens_leaves_the_demo_playing()
    {
        Frames(2);
        // One change of position followed by a still pointer does not count as moving the mouse.
        _input.MousePosition = new Vector2(640, 360);
        Frames(30);

        Assert.False(_driver.IsLive);
    }

    [Fact]
    public void Moving_the_mouse_takes_the_hand_and_its_palm_follows_the_pointer()
    {
        // The pointer gets a first position, then a large move and a small one; a single jump
        // would leave the demo in charge.
        _input.MousePosition = new Vector2(640, 360);
        Frames(2);
        _input.MousePosition = new Vector2(330, 530);
        Frames(1);
        _input.MousePosition = new Vector2(320, 540);
        Frames(1);

        Assert.True(_driver.IsLive);
        Assert.Contains("Simulated hand: following the mouse", _log.Lines.Select(l => l.Text));
        var engine = new SimulatedEngine(_hand);
        var session = Session.CreateDefault(3);
        // Smoothing is off so that one processed frame gives the palm's true place: 320 of 1280 is
        // 0.25, and 540 of 720 is 0.75.
        session.smoothing_controller = 0;
        var result = HandInfo.CreateInitial();
        engine.ProcessFrame(new Tavitrack.Records.Rgba32[1280 * 720], 1280, 720, ref session, ref result);
        Assert.Equal(0.25f, result.tracking_info.palm_center.x, 2);
        Assert.Equal(0.75f, result.tracking_info.palm_center.y, 2);
    }

    [Fact]
    public void Keys_set_gestures_fire_triggers_turn_and_swap_the_hand_and_the_battery_flag()
    {
        _input.MousePosition = new Vector2(100, 100);
        Frames(1);
        _input.MousePosition = new Vector2(590, 190);
        Frames(1);
        _input.MousePosition = new Vector2(600, 200);
        Frames(1);
        // Drops whatever the demo fired before the mouse took over, so that the list compared
        // below holds only the keys' triggers.
        TakeTriggers();

        Press(Key.F);
        // The fingers take some frames to close, so the pose is classified only after they have
        // had time to move.
        Frames(20);
        Assert.Equal(TaviGestureContinuous.CLOSED_HAND_GESTURE, SimulatedGestures.Classify(_hand.Pose.Curls, _hand.Pose.Pinch).Gesture);

        // The order of the keys matches the expected triggers one for one, and each key must fire
        // exactly once.
        foreach (var key in new[] { Key.C, Key.G, Key.R, Key.P, Key.D, Key.Left, Key.Right, Key.Up, Key.Down })
        {
            Press(key);
        }

        Assert.Equal(
            [TaviGestureTrigger.CLICK, TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.RELEASE_GESTURE, TaviGestureTrigger.PICK, TaviGestureTrigger.DROP,
             TaviGestureTrigger.SWIPE_LEFT, TaviGestureTrigger.SWIPE_RIGHT, TaviGestureTrigger.SWIPE_UP, TaviGestureTrigger.SWIPE_DOWN],
            TakeTriggers());

        bool right = _hand.Pose.IsRight;
        Press(Key.T);
        Press(Key.L);
        Press(Key.B);
        Frames(30);
        Assert.Equal(HandSide.Backside, _hand.Pose.Side);
        Assert.NotEqual(right, _hand.Pose.IsRight);
        Assert.True(_hand.SaveBattery);

        float distance = _hand.Pose.Distance;
        _input.ScrollWheel(2);
        // The distance changes over several frames after the wheel turns, so time passes before it
        // is compared.
        Frames(30);
        Assert.True(_hand.Pose.Distance < distance, "wheel up brings the hand nearer");
    }

    [Fact]
    public void The_demo_brings_in_the_second_hand_and_S_brings_it_in_beside_the_first_and_takes_it_away()
    {
        Frames(1);
        Assert.True(_driver.SecondHand.Pose.Hidden);
        // Together with the frame before, this takes the demo just past 65 seconds at 30 frames
        // per second.
        Frames(65 * 30);
        Assert.False(_driver.IsLive);
        Assert.False(_driver.SecondHand.Pose.Hidden, "the demo shows the second hand at 65 s");

        // S takes the hand from the demo, whose second hand leaves with it, and brings one in at once.
        Press(Key.S);
        Assert.True(_driver.IsLive);
        var (first, second) = (_hand.Pose, _driver.SecondHand.Pose);
        Assert.False(second.Hidden);
        // The hand brought in is the opposite one of the pair. It stands in the other half of the
        // image at the same height, so the two do not cover each other.
        Assert.NotEqual(first.IsRight, second.IsRight);
        Assert.True(first.X <= 0.5f ? second.X > 0.5f : second.X < 0.5f, $"first at {first.X}, second at {second.X}");
        Assert.Equal(first.Y, second.Y);

        // It stays where it came in while the first hand moves, and S takes it away again.
        Press(Key.F);
        Frames(10);
        Assert.Equal(second.X, _driver.SecondHand.Pose.X);
        Press(Key.S);
        Assert.True(_driver.SecondHand.Pose.Hidden);
    }

    [Fact]
    public void The_hand_follows_the_pointer_only_where_no_control_takes_it()
    {
        var canvas = UiFactory.CreateCanvas(_scene, "Canvas");
        var clicks = 0;
        // The button is centred in the view and 200 wide, so on a 1280 by 720 screen it spans x
        // from 540 to 740 around (640, 360), and all three pointer positions used for it below lie
        // on it.
        UiFactory.CreateButton(canvas.SceneObject, "Continue", "Continue", new Vector2(200, 60), () => clicks++, new Vector2(0, 0));
        UiFactory.CreateSlider(canvas.SceneObject, "Slider", new Vector2(300, 20), anchoredPosition: new Vector2(0, -200));
        Frames(1);
        // Several positions in a row, because the driver does not take the hand on a single jump.
        MoveTo(new Vector2(300, 500), new Vector2(310, 505), new Vector2(320, 510));
        Assert.True(_driver.FollowsMouse);
        // Remembers the pose from before the pointer reaches any control; the checks below compare
        // the waiting hand with it.
        var free = _hand.Pose;

        // Onto the button and click it: the press goes to the button, the hand waits where it was.
        MoveTo(new Vector2(600, 360), new Vector2(630, 360), new Vector2(640, 360));
        _input.TapMouseButton(MouseButton.Left);
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.False(_driver.FollowsMouse);
        Assert.Equal(free.X, _hand.Pose.X, 3);
        Assert.Equal(free.Y, _hand.Pose.Y, 3);

        // A slider dragged off its track keeps the pointer until released.
        MoveTo(new Vector2(640, 160));
        _input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        MoveTo(new Vector2(700, 100), new Vector2(900, 60), new Vector2(950, 40));
        Assert.False(_driver.FollowsMouse);
        Assert.Equal(free.X, _hand.Pose.X, 3);
        // Releasing the button ends the slider's hold on the pointer; until then the hand would
        // not follow, even over the bare image.
        _input.SetMouseButton(MouseButton.Left, false);
        Frames(1);

        // Back over the image, it follows again.
        MoveTo(new Vector2(320, 500), new Vector2(330, 505));
        Assert.True(_driver.FollowsMouse);
        Assert.NotEqual(free.X, _hand.Pose.X, 3);
    }

    [Fact]
    public void A_key_takes_the_hand_before_the_mouse_has_moved_and_the_hand_stays_where_the_demo_had_it()
    {
        // Lets the demo run for two seconds, so the hand has a place of its own to be kept.
        Frames(60);
        var demo = _hand.Pose;
        TakeTriggers();

        _input.TapKey(Key.C);
        Frames(1);

        Assert.True(_driver.IsLive);
        Assert.False(_driver.FollowsMouse);
        Assert.Equal([TaviGestureTrigger.CLICK], TakeTriggers());
        Assert.Contains("Simulated hand: following the keys", _log.Lines.Select(l => l.Text));
        // Four more seconds pass without a trigger or a move, which shows that the demo no longer
        // drives the hand.
        Frames(120);
        Assert.Empty(TakeTriggers());
        Assert.Equal(demo.X, _hand.Pose.X, 3);
        Assert.Equal(demo.Y, _hand.Pose.Y, 3);
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.75f)]
    public void In_the_mirrored_view_the_hand_is_under_the_pointer_as_shown(bool mirrored, float inImage)
    {
        // The mirror setting is reached through static state, so it is cleared before the test and
        // again in the finally block. A failed check then cannot leave a mirrored view for later
        // tests.
        App.Startup.AppStatics.ResetAll();
        try
        {
            _scene.CreateObject("TaviUtils").AddComponent<TaviUtils>().mirrorView = mirrored;
            // The pointer ends at 320 of 1280, or 0.25 of the view. Unmirrored, the palm is at
            // 0.25 in the image too; mirrored, it must be at 1 - 0.25 = 0.75 there to appear under
            // the pointer.
            MoveTo(new Vector2(640, 360), new Vector2(640, 360), new Vector2(330, 530), new Vector2(320, 540));

            var palm = Track().palm_center;

            // The library sees the camera's own image; the view shows it mirrored, with the palm where the pointer is.
            Assert.Equal(inImage, palm.x, 2);
            Assert.Equal(0.25f, BackgroundFitting.Mirror(new Vector3(palm.x, palm.y, 0f), mirrored).X, 2);
        }
        finally
        {
            App.Startup.AppStatics.ResetAll();
        }
    }

    [Fact]
    public void A_key_pressed_while_the_demo_has_the_hand_outside_the_image_brings_it_into_view()
    {
        var hand = new SimulatedHand();
        // A timeline with one pose at x = 1.35, beyond the image's right edge at 1, so the engine
        // reports no hand.
        var driver = _scene.CreateObject("OutsideDemo").AddComponent(new SimulatedHandDriver(hand, HandTimeline.Parse("0 pose x=1.35\n")));
        // The driver from the constructor shares the same input, so it is switched off to leave
        // only the new one to react to the key.
        _driver.Enabled = false;
        Frames(30);
        Assert.Equal((int)TaviClass.NO_HAND, Report(hand).gesture_info.tavi_class);

        _input.TapKey(Key.F);
        Frames(1);

        var seen = Report(hand);
        Assert.True(driver.IsLive);
        Assert.Equal((int)TaviClass.GRAB_GESTURE, seen.gesture_info.tavi_class);
        // The hand comes in at the centre of the image, rather than staying where the demo had it
        // as a visible hand does.
        Assert.Equal((0.5f, 0.5f), (MathF.Round(seen.tracking_info.palm_center.x, 2), MathF.Round(seen.tracking_info.palm_center.y, 2)));
    }

    private TrackingInfo Track() => Report(_hand).tracking_info;

    // What the library reports for the hand as it is now, without smoothing.
    private static HandInfo Report(SimulatedHand hand)
    {
        // A new engine for every call, so no state from an earlier report affects this one. The
        // image is blank; the result comes from the simulated hand.
        var engine = new SimulatedEngine(hand);
        var session = Session.CreateDefault(3);
        session.smoothing_controller = 0;
        var result = HandInfo.CreateInitial();
        engine.ProcessFrame(new Tavitrack.Records.Rgba32[1280 * 720], 1280, 720, ref session, ref result);
        return result;
    }

    /// <summary>
    /// Runs one frame for each point, so the driver sees each as a separate move. The pointer stays
    /// at the last one.
    /// </summary>
    private void MoveTo(params Vector2[] points)
    {
        foreach (var p in points)
        {
            _input.MousePosition = p;
            Frames(1);
        }
    }
}
