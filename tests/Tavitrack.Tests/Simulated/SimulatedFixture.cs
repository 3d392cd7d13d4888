/*
 * Ties one hand, painter, engine, frame buffer, session and result together for the tests. Step
 * paints the hand's pose and has the engine process the same frame, overwriting the one stored
 * result. The pixel helpers then answer whether a reported position lies on painted skin, and Pose
 * supplies the named poses that several tests share.
 */
using Tavitrack.Simulated;

namespace Tavitrack.Tests.Simulated;

/// <summary>A painted frame and the engine's answer for it, with everything switched on and no smoothing.</summary>
internal sealed class SimulatedFixture
{
    /// <summary>
    /// With both smoothing values at 0, a frame's positions depend on its own pose and not on
    /// earlier steps. Hand is ready for the engine here because property initializers run before
    /// the constructor's body.
    /// </summary>
    public SimulatedFixture(int width = 640, int height = 480)
    {
        Width = width;
        Height = height;
        Frame = new Rgba32[width * height];
        Session = Session.CreateDefault(orientation: 3);
        Session.smoothing_controller = 0;
        Session.gesture_smoothing_controller = 0;
        Session.enabled_features = AllFeatures;
        Engine = new SimulatedEngine(Hand);
    }

    /// <summary>
    /// Builds a new value on each read, so a test that switches something off cannot affect
    /// another. fast_mode is left at 0.
    /// </summary>
    public static Features AllFeatures => new() { skeleton_3d = 1, gestures = 1, wrist_info = 1, finger_info = 1, contour = 1 };

    public int Width { get; }
    public int Height { get; }
    public Rgba32[] Frame { get; }
    public SimulatedHand Hand { get; } = new();
    public SimulatedEngine Engine { get; }
    public HandPainter Painter { get; } = new();
    /// <summary>
    /// Session and Result are fields because ProcessFrame takes them by ref, which C# does not
    /// allow for such properties.
    /// </summary>
    public Session Session;
    public HandInfo Result = HandInfo.CreateInitial();

    /// <summary>
    /// Returns a reference to Result, so the next step changes what the caller sees; assign it to a
    /// plain variable to keep a copy.
    /// </summary>
    public ref HandInfo Step(in HandPose pose)
    {
        Hand.Pose = pose;
        return ref Step();
    }

    /// <summary>
    /// Repeats the pose the hand already has, for tests that change only the session, a trigger or
    /// the battery state.
    /// </summary>
    public ref HandInfo Step()
    {
        Painter.DrawFrame(Frame, Width, Height, Hand.Pose);
        Engine.ProcessFrame(Frame, Width, Height, ref Session, ref Result);
        return ref Result;
    }

    // The painter's skin never has as little red over blue as the background does.
    public static bool IsHand(Rgba32 c) => c.R > 90 && c.R - c.B > 30;

    /// <summary>
    /// Positions outside the image count as not hand, so callers can probe neighbours without
    /// checking bounds.
    /// </summary>
    public bool HandAt(int column, int row) =>
        column >= 0 && column < Width && row >= 0 && row < Height && IsHand(Frame[(row * Width) + column]);

    /// <summary>Pixel for a position with y up from the bottom.</summary>
    public (int Column, int Row) Pixel(float x, float yUp) => ((int)MathF.Floor(x * Width), (int)MathF.Floor((1 - yUp) * Height));

    public bool HandNear(float x, float yUp, int radius)
    {
        // A y of 0.75 in 480 rows gives row 120. An x of exactly 1 gives column Width, which
        // HandAt rejects.
        var (c, r) = Pixel(x, yUp);
        // Searches a square of 2 * radius + 1 pixels a side; radius 0 tests the one pixel.
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
            {
                if (HandAt(c + dx, r + dy))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// A misspelt name throws, so it cannot pass unnoticed as the default pose.
    /// </summary>
    public static HandPose Pose(string name) => name switch
    {
        "open" => HandPose.Default,
        "closed" => HandPose.Default.WithGesture(TaviGestureContinuous.CLOSED_HAND_GESTURE),
        "pointer" => HandPose.Default.WithGesture(TaviGestureContinuous.POINTER_GESTURE),
        "pinch" => HandPose.Default.WithGesture(TaviGestureContinuous.OPEN_PINCH_GESTURE),
        "hold" => HandPose.Default.WithGesture(TaviGestureContinuous.HOLD_GESTURE),
        "back" => HandPose.Default with { Tilt = MathF.PI },
        "left turned" => HandPose.Default with { IsRight = false, Rotation = 0.5f, Tilt = 0.6f, X = 0.4f },
        "near" => HandPose.Default with { Distance = 0.3f, Y = 0.1f },
        "far" => HandPose.Default with { Distance = 1.5f, X = 0.7f, Y = 0.6f },
        "upside down" => HandPose.Default with { Rotation = MathF.PI, Y = 0.8f, Spread = 1 },
        _ => throw new ArgumentException(name),
    };
}
