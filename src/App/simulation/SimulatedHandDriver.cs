using System.Numerics;
using Engine;
using Engine.Ui;
using Tavitrack;
using Tavitrack.Simulated;

/// <summary>
/// Moves the simulated hand. With no input it plays the built-in demo; once the user moves the mouse the hand follows
/// it: the wheel brings it nearer or farther, keys set the continuous gestures, fire each trigger, turn the palm,
/// swap hands and toggle the battery-saving flag. F1 shows the keys.
/// </summary>
public sealed class SimulatedHandDriver : Component
{
    public const string HelpObjectName = "SimulatedHandHelp";

    public const string HelpText =
        "Simulated hand\n" +
        "Mouse: move the hand    Wheel: nearer / farther    Q / E: turn it\n" +
        "O open hand   F fist   N open pinch   I pointing   H hold\n" +
        "C click   G grab   R release   P pick   D drop   Arrow keys: swipes\n" +
        "T palm / back of the hand   L left / right hand   B battery saving\n" +
        "1-6 turn the device (1 portrait, 3 landscape left, 4 landscape right)   F1 hides this help";

    private const float GestureSeconds = 0.12f;
    private const float WheelStep = 0.08f;
    private const float TurnRadiansPerSecond = 2f;

    private static readonly (Key Key, TaviGestureContinuous Gesture)[] s_gestureKeys =
    [
        (Key.O, TaviGestureContinuous.OPEN_HAND_GESTURE),
        (Key.F, TaviGestureContinuous.CLOSED_HAND_GESTURE),
        (Key.N, TaviGestureContinuous.OPEN_PINCH_GESTURE),
        (Key.I, TaviGestureContinuous.POINTER_GESTURE),
        (Key.H, TaviGestureContinuous.HOLD_GESTURE),
    ];

    // A trigger key also moves the fingers into the shape the trigger ends in.
    private static readonly (Key Key, TaviGestureTrigger Trigger, TaviGestureContinuous EndsIn)[] s_triggerKeys =
    [
        (Key.C, TaviGestureTrigger.CLICK, TaviGestureContinuous.NO_GESTURE),
        (Key.G, TaviGestureTrigger.GRAB_GESTURE, TaviGestureContinuous.CLOSED_HAND_GESTURE),
        (Key.R, TaviGestureTrigger.RELEASE_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE),
        (Key.P, TaviGestureTrigger.PICK, TaviGestureContinuous.HOLD_GESTURE),
        (Key.D, TaviGestureTrigger.DROP, TaviGestureContinuous.OPEN_PINCH_GESTURE),
        (Key.Left, TaviGestureTrigger.SWIPE_LEFT, TaviGestureContinuous.NO_GESTURE),
        (Key.Right, TaviGestureTrigger.SWIPE_RIGHT, TaviGestureContinuous.NO_GESTURE),
        (Key.Up, TaviGestureTrigger.SWIPE_UP, TaviGestureContinuous.NO_GESTURE),
        (Key.Down, TaviGestureTrigger.SWIPE_DOWN, TaviGestureContinuous.NO_GESTURE),
    ];

    private readonly TimelinePlayer _demo;
    private HandPose _target;
    private HandPose _pose;
    private Vector2 _lastMouse;
    private bool _mouseKnown;
    private int _movingFrames;
    private SceneObject? _help;

    public SimulatedHandDriver()
        : this(new SimulatedHand())
    {
    }

    public SimulatedHandDriver(SimulatedHand hand, HandTimeline? demo = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Hand = hand;
        _demo = new TimelinePlayer(demo ?? HandTimeline.BuiltInDemo(), hand);
    }

    public SimulatedHand Hand { get; }

    /// <summary>False while the demo plays; true from the first mouse move on.</summary>
    public bool IsLive { get; private set; }

    public bool IsHelpShown => _help is { ActiveSelf: true };

    public override void Awake()
    {
        var canvas = UiFactory.CreateCanvas(Scene, HelpObjectName, sortOrder: 1000);
        _help = canvas.SceneObject;
        var panel = UiFactory.CreateImage(_help, "Panel", new Vector2(560, 124), new ColorF(0, 0, 0, 0.7f), Sprites.RoundedRect(8));
        panel.RaycastTarget = false;
        panel.SceneObject.Rect!.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(12, 12);
        var text = UiFactory.CreateText(panel.SceneObject, "Keys", HelpText, 15, ColorF.White, TextAlign.UpperLeft);
        text.SceneObject.Rect!.Stretch(10);
        _help.SetActive(false);
    }

    public override void Start()
    {
        Log.Info("Simulated hand: playing the demo; move the mouse to take the hand, F1 shows the keys");
        _demo.Advance(0);
    }

    public override void Update()
    {
        var input = Services.Input;
        if (input.KeyPressed(Key.F1))
        {
            _help?.SetActive(!_help.ActiveSelf);
        }

        var mouse = input.MousePosition;
        // A window reports the pointer's first position as one jump (a virtual display always does), so only
        // movement on two frames in a row counts as a user taking the hand.
        bool step = _mouseKnown && Vector2.DistanceSquared(mouse, _lastMouse) > 0.25f;
        _movingFrames = step ? _movingFrames + 1 : 0;
        bool moved = _movingFrames >= 2;
        _lastMouse = mouse;
        _mouseKnown = true;
        if (!IsLive)
        {
            if (!moved)
            {
                _demo.Advance(Time.DeltaTime);
                return;
            }

            TakeOver();
        }

        Steer(input, mouse);
    }

    private void TakeOver()
    {
        IsLive = true;
        Hand.ClearTriggers();
        Hand.SaveBattery = false;
        _pose = Hand.Pose;
        _pose.Hidden = false;
        _target = _pose;
        Log.Info("Simulated hand: following the mouse");
    }

    private void Steer(IInput input, Vector2 mouse)
    {
        float dt = Math.Max(0, Time.DeltaTime);
        foreach (var (key, gesture) in s_gestureKeys)
        {
            if (input.KeyPressed(key))
            {
                _target = _target.WithGesture(gesture);
            }
        }

        foreach (var (key, trigger, endsIn) in s_triggerKeys)
        {
            if (!input.KeyPressed(key))
            {
                continue;
            }

            _target = _target.WithGesture(endsIn);
            Hand.Fire(trigger);
        }

        if (input.KeyPressed(Key.T))
        {
            _target.Tilt = _target.Side == HandSide.Palmside ? MathF.PI : 0;
        }

        if (input.KeyPressed(Key.L))
        {
            _target.IsRight = !_target.IsRight;
        }

        if (input.KeyPressed(Key.B))
        {
            Hand.SaveBattery = !Hand.SaveBattery;
        }

        if (input.KeyDown(Key.Q))
        {
            _target.Rotation += TurnRadiansPerSecond * dt;
        }

        if (input.KeyDown(Key.E))
        {
            _target.Rotation -= TurnRadiansPerSecond * dt;
        }

        if (input.MouseWheel != 0)
        {
            _target.Distance = Math.Clamp(_target.Distance - (input.MouseWheel * WheelStep), 0, 2);
        }

        // Fingers and turns ease in over a moment, so a key press looks like a hand moving.
        float follow = 1 - MathF.Exp(-dt / GestureSeconds);
        var eased = HandPose.Lerp(_pose, _target, follow);
        eased.IsRight = _target.IsRight;
        eased.Hidden = false;
        int width = Math.Max(1, Services.Device.ScreenWidth);
        int height = Math.Max(1, Services.Device.ScreenHeight);
        _pose = eased.WithPalmAt(mouse.X / width, mouse.Y / height, width, height);
        _target.X = _pose.X;
        _target.Y = _pose.Y;
        Hand.Pose = _pose;
    }
}
