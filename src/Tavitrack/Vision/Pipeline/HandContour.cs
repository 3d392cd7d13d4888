using System.Numerics;
using Tavitrack.Engines;

namespace Tavitrack.Vision.Pipeline;

/// <summary>
/// The hand's outline: the hand is modelled as the palm polygon plus one capsule per bone, drawn into a small
/// grid over the hand, whose border is followed once around and spaced evenly. Unlike rays from the palm, this
/// follows the dips between spread fingers.
/// </summary>
internal static class HandContour
{
    private const int Grid = 96;

    // Grid and border buffers per thread, made once: a frame allocates nothing.
    [ThreadStatic] private static bool[]? t_mask;
    [ThreadStatic] private static Vector2[]? t_border;

    private static readonly int[] PalmPolygon = [0, 1, 5, 9, 13, 17];

    // Clockwise on screen (y down), starting west.
    private static readonly int[] Dx = [-1, -1, 0, 1, 1, 1, 0, -1];
    private static readonly int[] Dy = [0, -1, -1, -1, 0, 1, 1, 1];

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector3> lm)
    {
        var inside = false;
        var poly = PalmPolygon;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = new(lm[poly[i]].X, lm[poly[i]].Y), b = new(lm[poly[j]].X, lm[poly[j]].Y);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Writes contour.Length points, counter-clockwise as the user sees them, as (1 − x, 1 − y up, 0).</summary>
    public static void Trace(ReadOnlySpan<Vector3> lm, Span<Vec3> contour, float width, float height)
    {
        var mask = t_mask ??= new bool[Grid * Grid];
        var border = t_border ??= new Vector2[4 * Grid * Grid];
        var radius = 0.11f * HandGeometry.PalmSize(lm);

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in lm)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // A square grid with an empty rim, so the border never touches the grid's edge.
        var side = MathF.Max(maxX - minX, maxY - minY) + 2 * radius;
        var cell = side / (Grid - 4);
        var ox = (minX + maxX) / 2 - cell * Grid / 2;
        var oy = (minY + maxY) / 2 - cell * Grid / 2;
        // Each shape marks only the cells of its own box, so the grid costs about the hand's area once.
        Array.Clear(mask);
        var parent = HandGeometry.Parent;
        for (var j = 1; j < 21; j++)
        {
            var r = j % 4 == 0 ? radius * 0.8f : radius;
            Vector2 p = new(lm[parent[j]].X, lm[parent[j]].Y), q = new(lm[j].X, lm[j].Y);
            MarkCapsule(mask, ox, oy, cell, p, q, r);
        }
        float px0 = float.MaxValue, py0 = float.MaxValue, px1 = float.MinValue, py1 = float.MinValue;
        foreach (var k in PalmPolygon)
        {
            px0 = MathF.Min(px0, lm[k].X); px1 = MathF.Max(px1, lm[k].X);
            py0 = MathF.Min(py0, lm[k].Y); py1 = MathF.Max(py1, lm[k].Y);
        }
        MarkPalm(mask, ox, oy, cell, px0, py0, px1, py1, lm);
        var start = Array.IndexOf(mask, true);

        var n = start < 0 ? 0 : FollowBorder(mask, start, border);
        if (n < 3)
        {
            contour.Clear();
            return;
        }
        for (var i = 0; i < n; i++)
        {
            border[i] = new Vector2(ox + (border[i].X + 0.5f) * cell, oy + (border[i].Y + 0.5f) * cell);
        }

        Resample(border, n, contour, width, height);
    }

    private static (int X0, int Y0, int X1, int Y1) Cells(float ox, float oy, float cell, float x0, float y0, float x1, float y1) => (
        Math.Clamp((int)MathF.Floor((x0 - ox) / cell), 0, Grid - 1), Math.Clamp((int)MathF.Floor((y0 - oy) / cell), 0, Grid - 1),
        Math.Clamp((int)MathF.Ceiling((x1 - ox) / cell), 0, Grid - 1), Math.Clamp((int)MathF.Ceiling((y1 - oy) / cell), 0, Grid - 1));

    private static void MarkCapsule(bool[] mask, float ox, float oy, float cell, Vector2 p, Vector2 q, float r)
    {
        var (cx0, cy0, cx1, cy1) = Cells(ox, oy, cell, MathF.Min(p.X, q.X) - r, MathF.Min(p.Y, q.Y) - r, MathF.Max(p.X, q.X) + r, MathF.Max(p.Y, q.Y) + r);
        for (var y = cy0; y <= cy1; y++)
        {
            for (var x = cx0; x <= cx1; x++)
            {
                if (!mask[y * Grid + x] && SegmentDistance(new Vector2(ox + (x + 0.5f) * cell, oy + (y + 0.5f) * cell), p, q) <= r)
                {
                    mask[y * Grid + x] = true;
                }
            }
        }
    }

    private static void MarkPalm(bool[] mask, float ox, float oy, float cell, float x0, float y0, float x1, float y1, ReadOnlySpan<Vector3> lm)
    {
        var (cx0, cy0, cx1, cy1) = Cells(ox, oy, cell, x0, y0, x1, y1);
        for (var y = cy0; y <= cy1; y++)
        {
            for (var x = cx0; x <= cx1; x++)
            {
                if (!mask[y * Grid + x] && InPolygon(new Vector2(ox + (x + 0.5f) * cell, oy + (y + 0.5f) * cell), lm))
                {
                    mask[y * Grid + x] = true;
                }
            }
        }
    }

    /// <summary>Moore-neighbour tracing from the first cell in raster order; returns the number of border cells.</summary>
    private static int FollowBorder(bool[] mask, int start, Vector2[] border)
    {
        int cx = start % Grid, cy = start / Grid;
        int sx = cx, sy = cy;
        // The cell west of the first one in raster order is outside.
        var back = 0;
        var n = 0;
        border[n++] = new Vector2(cx, cy);
        for (var guard = 0; guard < border.Length - 1; guard++)
        {
            var found = false;
            for (var k = 1; k <= 8; k++)
            {
                var d = (back + k) % 8;
                int nx = cx + Dx[d], ny = cy + Dy[d];
                if ((uint)nx >= Grid || (uint)ny >= Grid || !mask[ny * Grid + nx])
                {
                    continue;
                }
                // Next search starts from the outside neighbour just before this one, seen from the new cell.
                var prev = (d + 7) % 8;
                int bx = cx + Dx[prev] - nx, by = cy + Dy[prev] - ny;
                back = DirectionOf(bx, by);
                (cx, cy) = (nx, ny);
                found = true;
                break;
            }
            if (!found || (cx == sx && cy == sy))
            {
                break;
            }

            border[n++] = new Vector2(cx, cy);
        }
        return n;
    }

    private static int DirectionOf(int dx, int dy)
    {
        for (var d = 0; d < 8; d++)
        {
            if (Dx[d] == dx && Dy[d] == dy)
            {
                return d;
            }
        }

        return 0;
    }

    /// <summary>Evenly spaced points along the closed border, counter-clockwise as the user sees them.</summary>
    private static void Resample(Vector2[] border, int n, Span<Vec3> contour, float width, float height)
    {
        var total = 0f;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var (a, b) = (border[i], border[(i + 1) % n]);
            total += Vector2.Distance(a, b);
            area += a.X * b.Y - b.X * a.Y;
        }
        // Moore tracing runs clockwise on screen (negative area with y down means counter-clockwise).
        var reverse = area > 0;
        var step = total / contour.Length;
        var seg = 0;
        var segStart = 0f;
        for (var k = 0; k < contour.Length; k++)
        {
            var target = k * step;
            while (true)
            {
                var len = Vector2.Distance(At(seg), At(seg + 1));
                if (segStart + len >= target || seg >= n - 1)
                {
                    break;
                }

                segStart += len;
                seg++;
            }
            var l = Vector2.Distance(At(seg), At(seg + 1));
            var t = l > 0 ? Math.Clamp((target - segStart) / l, 0, 1) : 0;
            var p = Vector2.Lerp(At(seg), At(seg + 1), t);
            contour[k] = HandReport.ContourPoint(p, 0, width, height);
        }

        Vector2 At(int i)
        {
            i %= n;
            return reverse ? border[(n - i) % n] : border[i];
        }
    }
}
