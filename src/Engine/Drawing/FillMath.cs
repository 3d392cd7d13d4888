using System.Numerics;

namespace Engine.Drawing;

/// <summary>How much of an image a linear or radial fill amount shows; the same for every back end.</summary>
public static class FillMath
{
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
