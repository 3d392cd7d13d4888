using System.Numerics;
using Tavitrack.Simulated;

/// <summary>
/// Moves the simulated hand. With no input it plays the built-in demo; the user takes the hand by moving the mouse
/// over the image or by pressing one of its keys. The hand follows the pointer only where no control has it, so a
/// press on a button or a drag of a slider leaves the hand where it was; in the mirrored view the hand stays under the
/// pointer, mirrored with the image. The wheel brings it nearer or farther, keys set the continuous gestures, fire each
/// trigger, turn the palm, swap hands and toggle the battery-saving flag; a key that takes the hand while the demo has
/// it outside the image brings it to the middle.
/// A key brings a second hand in beside the first and takes it away again; it stays where it came in.
/// </summary>
public sealed class SimulatedHandDriver : Component
{
    /// <summary>The hand's keys, for the key help; the same keys as the tables below.</summary>
    public static readonly KeyRow[] HelpRows =
    [
        KeyRow.Heading("Simulated hand"),
        new("Mouse", "moves the hand (not over buttons)"),
        new("Wheel", "brings it nearer or farther"),
        new("Q  E", "turn it"),
        new("O F N I H", "open hand, fist, open pinch, pointing, hold"),
        new("C G R P D", "click, grab, release, pick, drop"),
        new("Arrow keys", "swipe left, right, up, down"),
        new("T", "palm or back of the hand to the camera"),
        new("L", "left or right hand"),
        new("B", "battery saving on or off"),
        new("S", "a second hand: bring it in or take it away"),
    ];

    public const Key TurnKey = Key.T;

    /// <summary>Brings the second hand in, or takes it away.</summary>
    public const Key SecondHandKey = Key.S;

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
    private bool _followsMouse;

    public SimulatedHandDriver()
        : this(new SimulatedHand())
    {
    }

    /// <param name="second">the second hand, which the timeline's second-hand lines and <see cref="SecondHandKey"/> move</param>
    public SimulatedHandDriver(SimulatedHand hand, HandTimeline? demo = null, SimulatedHand? second = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Hand = hand;
        SecondHand = second ?? new SimulatedHand { Pose = HandPose.SecondHidden };
        _demo = new TimelinePlayer(demo ?? HandTimeline.BuiltInDemo(), hand, second: SecondHand);
    }

    public SimulatedHand Hand { get; }

    public SimulatedHand SecondHand { get; }

    /// <summary>False while the demo plays; true from the first mouse move or key press on.</summary>
    public bool IsLive { get; private set; }

    /// <summary>True while the hand follows the pointer: it has moved over the image, and no control has it.</summary>
    public bool FollowsMouse => _followsMouse;

    /// <summary>The key that fires a trigger, or <see cref="Key.None"/> for triggers without one.</summary>
    public static Key KeyFor(TaviGestureTrigger trigger)
    {
        foreach (var (key, t, _) in s_triggerKeys)
        {
            if (t == trigger)
            {
                return key;
            }
        }

        return Key.None;
    }

    public override void Start()
    {
        Log.Info("Simulated hand: playing the demo; move the mouse to take the hand, F1 shows the keys");
        _demo.Advance(0);
    }

    public override void Update()
    {
        var input = Services.Input;
        var mouse = input.MousePosition;
        // A window reports the pointer's first position as one jump (a virtual display always does), so only
        // movement on two frames in a row counts as a user taking the hand.
        bool step = _mouseKnown && Vector2.DistanceSquared(mouse, _lastMouse) > 0.25f;
        _movingFrames = step ? _movingFrames + 1 : 0;
        bool moved = _movingFrames >= 2;
        _lastMouse = mouse;
        _mouseKnown = true;

        // Over a button, a slider or a dialog the pointer is the interface's; the hand waits where it is.
        bool free = !Scene.Ui.TakesPointer(mouse);
        if (moved && free)
        {
            _followsMouse = true;
        }
        else if (!free)
        {
            _followsMouse = false;
        }

        if (!IsLive)
        {
            if (!_followsMouse && !AnyHandKey(input, free))
            {
                _demo.Advance(Time.DeltaTime);
                return;
            }

            TakeOver();
        }

        Steer(input, mouse, free);
    }

    /// <summary>Where the pointer is in the camera's image: the mirrored view shows the image flipped, so the pointer flips too.</summary>
    public static (float X, float Y) PointerInImage(Vector2 pointer, int width, int height, bool mirrored)
    {
        var x = pointer.X / Math.Max(1, width);
        return (mirrored ? 1f - x : x, pointer.Y / Math.Max(1, height));
    }

    /// <summary>The demo takes the hand out of the image to show "No Hand"; its wrist is then outside the image or the hand hidden.</summary>
    public static bool InView(in HandPose pose) => !pose.Hidden && pose.X is >= 0f and <= 1f && pose.Y is >= 0f and <= 1f;

    private static bool AnyHandKey(IInput input, bool free)
    {
        foreach (var (key, _) in s_gestureKeys)
        {
            if (input.KeyPressed(key))
            {
                return true;
            }
        }

        foreach (var (key, _, _) in s_triggerKeys)
        {
            if (input.KeyPressed(key))
            {
                return true;
            }
        }

        return input.KeyPressed(TurnKey) || input.KeyPressed(Key.L) || input.KeyPressed(Key.B) || input.KeyPressed(SecondHandKey)
            || input.KeyDown(Key.Q) || input.KeyDown(Key.E) || (free && input.MouseWheel != 0);
    }

    private void TakeOver()
    {
        IsLive = true;
        Hand.ClearTriggers();
        Hand.SaveBattery = false;
        _pose = Hand.Pose;
        if (!_followsMouse && !InView(_pose))
        {
            // A key acts on the hand only where the camera sees it; the pointer, when it takes the hand, places it itself.
            _pose = _pose.WithPalmAt(0.5f, 0.5f, Math.Max(1, Services.Device.ScreenWidth), Math.Max(1, Services.Device.ScreenHeight));
        }

        _pose.Hidden = false;
        _target = _pose;

        // The demo's second hand leaves with the demo; the key brings one back.
        SecondHand.Pose = HandPose.SecondHidden;
        SecondHand.ClearTriggers();
        Log.Info(_followsMouse ? "Simulated hand: following the mouse" : "Simulated hand: following the keys");
    }

    private void Steer(IInput input, Vector2 mouse, bool free)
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

        if (input.KeyPressed(TurnKey))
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

        if (input.KeyPressed(SecondHandKey))
        {
            SecondHand.Pose = SecondHand.Pose.Hidden ? BesideFirst(_pose) : HandPose.SecondHidden;
        }

        if (input.KeyDown(Key.Q))
        {
            _target.Rotation += TurnRadiansPerSecond * dt;
        }

        if (input.KeyDown(Key.E))
        {
            _target.Rotation -= TurnRadiansPerSecond * dt;
        }

        if (free && input.MouseWheel != 0)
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
        var (x, y) = PointerInImage(mouse, width, height, TaviUtils.Instance is { mirrorView: true });
        _pose = _followsMouse ? eased.WithPalmAt(x, y, width, height) : eased;
        _target.X = _pose.X;
        _target.Y = _pose.Y;
        Hand.Pose = _pose;
    }

    /// <summary>The second hand as it comes in: open, the other hand than the first, at its height, on the other half of the image.</summary>
    internal static HandPose BesideFirst(in HandPose first) => HandPose.SecondDefault with
    {
        X = first.X <= 0.5f ? 0.75f : 0.25f,
        Y = first.Y,
        Distance = first.Distance,
        IsRight = !first.IsRight,
        Tilt = first.Tilt,
    };
}
