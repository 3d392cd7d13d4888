/*
 * Builds an icon by sampling distance functions at pixel centres and keeping the result as
 * coverage from 0 to 1. The static factories return Sdf delegates that can be nested, and each
 * drawing method ends in Paint, which merges one shape into the shared coverage array. Shapes only
 * add to the mask, so a hole has to be part of the Sdf itself. When drawing is done, ToPixels
 * makes a new image from the mask, or CompositeOnto blends it over an existing one.
 */
using System.Numerics;

/// <summary>
/// Draws anti-aliased symbols into a square coverage mask from signed distance functions, in a 24-unit design grid
/// with y down. Used once at start, so clarity wins over speed.
/// </summary>
public sealed class IconPainter
{
    public const float Grid = 24f;

    private readonly float[] _coverage;

    public IconPainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
        _coverage = new float[size * size];
    }

    /// <summary>A signed distance in grid units: negative inside, positive outside.</summary>
    public delegate float Sdf(Vector2 p);

    public int Size { get; }

    public ReadOnlySpan<float> Coverage => _coverage;

    public static Vector2 P(float x, float y) => new(x, y);

    public void Fill(Sdf shape) => Paint(shape, 0f);

    public void Stroke(Sdf shape, float width)
    {
        var half = width * 0.5f;
        // The absolute value turns the outline into the zero line, and subtracting half makes a
        // band around it: with width 2, points up to 1 unit on either side are inside.
        Paint(p => MathF.Abs(shape(p)) - half, 0f);
    }

    public void Line(Vector2 a, Vector2 b, float width) => Fill(Capsule(a, b, width * 0.5f));

    public void Polyline(float width, params ReadOnlySpan<Vector2> points)
    {
        // Fewer than two points draw nothing. The round capsule ends overlap at each corner and so
        // close the joints.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Line(points[i], points[i + 1], width);
        }
    }

    public void Disk(Vector2 c, float r) => Fill(Circle(c, r));

    public void Ring(Vector2 c, float r, float width) => Stroke(Circle(c, r), width);

    /// <summary>An arc stroke; angles in degrees, 0 to the right and growing clockwise on screen (y down).</summary>
    public void Arc(Vector2 c, float r, float fromDegrees, float toDegrees, float width)
    {
        // One segment per 6 degrees but at least 8: a 90 degree arc gets 15 segments, a 30 degree
        // arc 8 instead of 5.
        var steps = Math.Max(8, (int)(MathF.Abs(toDegrees - fromDegrees) / 6f));
        var previous = OnCircle(c, r, fromDegrees);
        for (var i = 1; i <= steps; i++)
        {
            var next = OnCircle(c, r, fromDegrees + ((toDegrees - fromDegrees) * i / steps));
            Line(previous, next, width);
            previous = next;
        }
    }

    /// <summary>White (or the given colour) pixels, top row first, with the coverage as alpha.</summary>
    public Rgba32[] ToPixels(Rgba32? color = null)
    {
        var c = color ?? new Rgba32(255, 255, 255, 255);
        var pixels = new Rgba32[_coverage.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Rgba32(c.R, c.G, c.B, (byte)MathF.Round(_coverage[i] * c.A));
        }

        return pixels;
    }

    /// <summary>Lays this mask in the colour over existing pixels (source over).</summary>
    public void CompositeOnto(Span<Rgba32> pixels, Rgba32 color)
    {
        for (var i = 0; i < pixels.Length && i < _coverage.Length; i++)
        {
            var a = _coverage[i] * color.A / 255f;
            // Besides saving work, this keeps oa above zero, which Mix divides by.
            if (a <= 0f)
            {
                continue;
            }

            var d = pixels[i];
            var da = d.A / 255f;
            // Pixels hold colour not multiplied by alpha, so Mix weights both colours by their
            // alpha and divides by this combined alpha.
            var oa = a + (da * (1f - a));
            pixels[i] = new Rgba32(
                Mix(color.R, d.R, a, da, oa),
                Mix(color.G, d.G, a, da, oa),
                Mix(color.B, d.B, a, da, oa),
                (byte)MathF.Round(oa * 255f));
        }
    }

    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, 0 at a and 1 at b. The floor of 1e-6
        // avoids dividing by zero when a equals b, where the shape becomes a circle.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - (ba * h)).Length() - r;
    };

    public static Sdf Box(Vector2 min, Vector2 max, float radius) => p =>
    {
        var center = (min + max) * 0.5f;
        // The box is shrunk by the radius and grown back at the end, which rounds the corners but
        // keeps the outer size. From 2 to 10 with radius 2, half is 2, and the point (10, 6) gives
        // 2 + 0 - 2 = 0, on the edge.
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        // Needs at least one vertex, and neighbouring vertices must differ because the squared
        // edge length is a divisor below.
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            // True when the edge crosses the point's horizontal line on one particular side. Each
            // crossing flips the sign, so an odd number means inside, whichever way the vertices
            // run.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    };

    public static Sdf Union(params Sdf[] shapes) => p =>
    {
        // With no shapes this value stays, and paints as zero coverage.
        var d = float.MaxValue;
        foreach (var shape in shapes)
        {
            d = MathF.Min(d, shape(p));
        }

        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape scaled about a centre and moved, keeping distances in grid units.</summary>
    public static Sdf Scaled(Sdf shape, Vector2 center, float scale, Vector2 offset) =>
        p => shape(((p - center - offset) / scale) + center) * scale;

    public static Vector2 OnCircle(Vector2 c, float r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void Paint(Sdf shape, float grow)
    {
        var unitsPerPixel = Grid / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                // Distance in pixels, so the soft edge is one pixel wide at any Size. At Size 48 a
                // pixel is 0.5 units: a distance of 0 gives coverage 0.5, -0.25 gives 1 and 0.25
                // gives 0.
                var pixels = (shape(p) - grow) / unitsPerPixel;
                var coverage = Math.Clamp(0.5f - pixels, 0f, 1f);
                ref var cell = ref _coverage[(y * Size) + x];
                // The maximum, not the sum, keeps overlapping strokes from building up along their
                // soft edges and makes the drawing order irrelevant.
                cell = MathF.Max(cell, coverage);
            }
        }
    }

    private static byte Mix(byte src, byte dst, float a, float da, float oa) =>
        (byte)MathF.Round(((src * a) + (dst * da * (1f - a))) / oa);
}
