using System.Numerics;

namespace Tavitrack.Vision;

/// <summary>
/// The hand's outline as seen from the palm centre: the hand is modelled as the palm polygon plus one capsule
/// per bone, and each of the rays at evenly spaced angles ends where it last leaves that shape.
/// </summary>
internal static class HandContour
{
    static ReadOnlySpan<int> PalmPolygon => [0, 1, 5, 9, 13, 17];

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool InPolygon(Vector2 p, ReadOnlySpan<Vector3> lm)
    {
        var inside = false;
        var poly = PalmPolygon;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = new(lm[poly[i]].X, lm[poly[i]].Y), b = new(lm[poly[j]].X, lm[poly[j]].Y);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static bool Inside(Vector2 p, ReadOnlySpan<Vector3> lm, float radius)
    {
        if (InPolygon(p, lm)) return true;
        var parent = HandGeometry.Parent;
        for (var j = 1; j < 21; j++)
        {
            // Fingers taper towards the tips.
            var r = j % 4 == 0 ? radius * 0.8f : radius;
            if (SegmentDistance(p, new(lm[parent[j]].X, lm[parent[j]].Y), new(lm[j].X, lm[j].Y)) <= r) return true;
        }
        return false;
    }

    /// <summary>Writes contour.Length points, counter-clockwise as the user sees them, as (1 − x, 1 − y, 0).</summary>
    public static void Trace(ReadOnlySpan<Vector3> lm, Span<Vec3> contour, float width, float height)
    {
        var palm = HandGeometry.PalmSize(lm);
        var radius = 0.11f * palm;
        var c = new Vector2(lm[0].X + lm[5].X + lm[9].X + lm[13].X + lm[17].X, lm[0].Y + lm[5].Y + lm[9].Y + lm[13].Y + lm[17].Y) / 5;
        var reach = 0f;
        foreach (var p in lm) reach = MathF.Max(reach, Vector2.Distance(c, new(p.X, p.Y)));
        reach += radius * 2;
        const int Steps = 48;
        for (var k = 0; k < contour.Length; k++)
        {
            var angle = 2 * MathF.PI * k / contour.Length;
            var dir = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
            var last = 0f;
            for (var s = 1; s <= Steps; s++)
            {
                var r = reach * s / Steps;
                if (Inside(c + dir * r, lm, radius)) last = r;
            }
            // Refine the edge between the last inside step and the next one.
            float lo = last, hi = MathF.Min(reach, last + reach / Steps);
            for (var i = 0; i < 5; i++)
            {
                var mid = (lo + hi) / 2;
                if (Inside(c + dir * mid, lm, radius)) lo = mid; else hi = mid;
            }
            var e = c + dir * lo;
            contour[k] = new Vec3(1 - e.X / width, e.Y / height, 0);
        }
    }
}
