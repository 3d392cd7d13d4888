using System.Numerics;

namespace Engine.Window;

/// <summary>
/// Conversions between the engine's frames and the window library's: the engine's screen has y up from the bottom
/// left and its world is left-handed (camera looking +z); the window's screen has y down from the top left and its
/// world is right-handed. Flipping z turns one world into the other without mirroring the picture.
/// </summary>
public static class WindowMath
{
    public static Vector2 ToEngineScreen(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public static Vector2 ToWindowScreen(Vector2 enginePoint, int screenHeight) => new(enginePoint.X, screenHeight - enginePoint.Y);

    public static Vector3 ToRightHanded(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A rectangle given by its bottom-left corner (y up) as the window's top-left x, y, width, height.</summary>
    public static (float X, float Y, float W, float H) ToWindowRect(float x, float y, float width, float height, int screenHeight) =>
        (x, screenHeight - (y + height), width, height);

    /// <summary>The fraction of a horizontal or vertical fill that shows, as the part of the rect kept (0..1 each side).</summary>
    public static (float S0, float S1, float T0, float T1) FillBounds(bool horizontal, bool vertical, float amount)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        return (0f, horizontal ? a : 1f, 0f, vertical ? a : 1f);
    }

    /// <summary>
    /// Whether the point (s, t) of a rect (0..1 each, t up) is inside a radial fill of <paramref name="amount"/>
    /// that starts at the top and runs clockwise.
    /// </summary>
    public static bool InRadialFill(float s, float t, float amount)
    {
        if (amount >= 1f)
        {
            return true;
        }

        if (amount <= 0f)
        {
            return false;
        }

        var angle = MathF.Atan2(s - 0.5f, t - 0.5f);
        if (angle < 0f)
        {
            angle += MathF.Tau;
        }

        return angle <= amount * MathF.Tau;
    }

    /// <summary>
    /// The outline of a radial fill as a fan: the centre, then points on the rect's edge (s, t in 0..1, t up) from
    /// the top clockwise to <paramref name="amount"/> of a turn. Returns the number of points written.
    /// </summary>
    public static int RadialFan(float amount, Span<System.Numerics.Vector2> points)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || points.Length < 7)
        {
            return 0;
        }

        var count = 0;
        points[count++] = new System.Numerics.Vector2(0.5f, 0.5f);
        points[count++] = EdgePoint(0f);
        var end = a * 360f;
        for (var corner = 45f; corner < end; corner += 90f)
        {
            points[count++] = EdgePoint(corner);
        }

        points[count++] = EdgePoint(end);
        return count;
    }

    private static System.Numerics.Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var reach = 0.5f / MathF.Max(MathF.Abs(sin), MathF.Abs(cos));
        return new System.Numerics.Vector2(Math.Clamp(0.5f + (sin * reach), 0f, 1f), Math.Clamp(0.5f + (cos * reach), 0f, 1f));
    }
}
