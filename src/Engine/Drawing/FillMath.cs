using System.Numerics;

namespace Engine.Drawing;

/// <summary>How much of an image a linear or radial fill amount shows; the same for every back end.</summary>
public static class FillMath
{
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
    public static int RadialFan(float amount, Span<Vector2> points)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || points.Length < 7)
        {
            return 0;
        }

        var count = 0;
        points[count++] = new Vector2(0.5f, 0.5f);
        points[count++] = EdgePoint(0f);
        var end = a * 360f;
        for (var corner = 45f; corner < end; corner += 90f)
        {
            points[count++] = EdgePoint(corner);
        }

        points[count++] = EdgePoint(end);
        return count;
    }

    private static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var reach = 0.5f / MathF.Max(MathF.Abs(sin), MathF.Abs(cos));
        return new Vector2(Math.Clamp(0.5f + (sin * reach), 0f, 1f), Math.Clamp(0.5f + (cos * reach), 0f, 1f));
    }
}
