/*
 * Turns a computed hand layout into pixels, keeping the depth of the nearest surface at each one.
 * Rasterise clears the depth buffer within the hand's bounds, fills the palm polygon and then each
 * capsule; both send their candidates to Plot, which does the depth test and passes the winners to
 * the sink. Region and depths stay until the next pass, so Covered and DepthAt describe the last
 * layout.
 */
using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>Receives each pixel where the hand is in front of what was drawn before.</summary>
internal interface IHandPixelSink
{
    /// <param name="index">row × width + column, row 0 at the top of the frame.</param>
    /// <param name="normal">Unit surface normal facing the camera (z negative), frame axes with y up.</param>
    public void Plot(int index, Vector3 normal);
}

/// <summary>
/// Scan-converts the hand's palm and capsules with a depth test. The painter and the engine's contour share it, so
/// the contour follows exactly the pixels the painter fills.
/// </summary>
internal sealed class HandRaster
{
    private float[] _depth = [];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The cleared region of the last pass, columns [Left, Right) and rows [Top, Bottom).</summary>
    public int Left { get; private set; }
    public int Right { get; private set; }
    public int Top { get; private set; }
    public int Bottom { get; private set; }

    /// <summary>
    /// The region test comes first: it keeps the index in range and shuts out cells outside the
    /// region, which may still hold depths from earlier passes.
    /// </summary>
    public bool Covered(int column, int row) =>
        column >= Left && column < Right && row >= Top && row < Bottom && _depth[(row * Width) + column] < float.PositiveInfinity;

    /// <summary>Depth (pixels, away from the camera, relative to the wrist) of the hand's front at a covered pixel.</summary>
    public float DepthAt(int column, int row) => _depth[(row * Width) + column];

    public void Rasterise<TSink>(HandLayout g, ref TSink sink) where TSink : IHandPixelSink, allows ref struct
    {
        int w = g.Width, h = g.Height;
        // Only the pixel count matters here: 640 × 480 and 480 × 640 share one array, as Width
        // sets the row length.
        if (w * h != _depth.Length)
        {
            _depth = new float[w * h];
        }

        Width = w;
        Height = h;

        // Rows count down while y counts up, so Top comes from the largest y: h = 480 and
        // BoundsMax.Y = 300.5 give floor(179.5) - 1 = 178.
        Left = Math.Clamp((int)MathF.Floor(g.BoundsMin.X) - 1, 0, w);
        Right = Math.Clamp((int)MathF.Ceiling(g.BoundsMax.X) + 1, 0, w);
        Top = Math.Clamp((int)MathF.Floor(h - g.BoundsMax.Y) - 1, 0, h);
        Bottom = Math.Clamp((int)MathF.Ceiling(h - g.BoundsMin.Y) + 1, 0, h);
        // A hand wholly outside the frame leaves an empty region: no sink calls, and Covered is
        // false everywhere.
        if (Left >= Right || Top >= Bottom)
        {
            Left = Right = Top = Bottom = 0;
            return;
        }

        for (int row = Top; row < Bottom; row++)
        {
            _depth.AsSpan((row * w) + Left, Right - Left).Fill(float.PositiveInfinity);
        }

        FillPalm(g, ref sink);
        foreach (ref readonly var c in g.Capsules.AsSpan())
        {
            FillCapsule(c, ref sink);
        }
    }

    private void FillPalm<TSink>(HandLayout g, ref TSink sink) where TSink : IHandPixelSink, allows ref struct
    {
        var n = g.PalmNormal;
        var centre = Vector3.Zero;
        foreach (var p in g.Palm)
        {
            centre += p;
        }

        centre /= g.Palm.Length;
        var facing = n.Z < 0 ? n : -n;
        // Close to edge-on, dividing by n.Z would blow the depth up, so the palm takes its
        // centre's depth throughout.
        bool edgeOn = MathF.Abs(n.Z) < 0.05f;

        for (int row = Top; row < Bottom; row++)
        {
            float y = Height - row - 0.5f;
            float xMin = float.MaxValue, xMax = float.MinValue;
            for (int i = 0; i < g.Palm.Length; i++)
            {
                var a = g.Palm[i];
                var b = g.Palm[(i + 1) % g.Palm.Length];
                // Counting only one end of each edge makes a shared corner count once and skips
                // horizontal edges, so the division below never meets zero.
                if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                {
                    float x = a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                    xMin = MathF.Min(xMin, x);
                    xMax = MathF.Max(xMax, x);
                }
            }

            if (xMin > xMax)
            {
                continue;
            }

            // Takes pixels whose centres lie inside the span: xMin = 10.7 starts at column 11
            // (centre 11.5).
            int c0 = Math.Max(Left, (int)MathF.Ceiling(xMin - 0.5f));
            int c1 = Math.Min(Right - 1, (int)MathF.Floor(xMax - 0.5f));
            for (int col = c0; col <= c1; col++)
            {
                float x = col + 0.5f;
                float z = edgeOn ? centre.Z : centre.Z - (((n.X * (x - centre.X)) + (n.Y * (y - centre.Y))) / n.Z);
                Plot(ref sink, col, row, z - g.PalmEdge, facing);
            }
        }
    }

    private void FillCapsule<TSink>(in Capsule c, ref TSink sink) where TSink : IHandPixelSink, allows ref struct
    {
        float r = MathF.Max(c.RadiusA, c.RadiusB);
        int c0 = Math.Max(Left, (int)MathF.Floor(MathF.Min(c.A.X, c.B.X) - r));
        int c1 = Math.Min(Right - 1, (int)MathF.Ceiling(MathF.Max(c.A.X, c.B.X) + r));
        int r0 = Math.Max(Top, (int)MathF.Floor(Height - MathF.Max(c.A.Y, c.B.Y) - r));
        int r1 = Math.Min(Bottom - 1, (int)MathF.Ceiling(Height - MathF.Min(c.A.Y, c.B.Y) + r));
        var a = new Vector2(c.A.X, c.A.Y);
        var ab = new Vector2(c.B.X, c.B.Y) - a;
        float len2 = ab.LengthSquared();

        for (int row = r0; row <= r1; row++)
        {
            float y = Height - row - 0.5f;
            for (int col = c0; col <= c1; col++)
            {
                var p = new Vector2(col + 0.5f, y);
                // A bone pointing straight at the camera has no length in the image and becomes a
                // disc around A.
                float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
                float radius = c.RadiusA + ((c.RadiusB - c.RadiusA) * t);
                var off = p - (a + (ab * t));
                float d2 = off.LengthSquared();
                float r2 = radius * radius;
                if (d2 > r2 || r2 <= 0)
                {
                    continue;
                }

                // Height of the round surface above the axis, as a share of the radius: 6 pixels
                // off the axis with radius 10 gives 0.8, so z comes 8 pixels nearer.
                float bulge = MathF.Sqrt(1 - (d2 / r2));
                float z = c.A.Z + ((c.B.Z - c.A.Z) * t) - (radius * bulge);
                Plot(ref sink, col, row, z, new Vector3(off / radius, -bulge));
            }
        }
    }

    private void Plot<TSink>(ref TSink sink, int col, int row, float z, Vector3 normal) where TSink : IHandPixelSink, allows ref struct
    {
        int i = (row * Width) + col;
        // Ties keep the earlier surface. A pixel may reach the sink several times, each time
        // nearer, so a sink that overwrites ends with the front one.
        if (z >= _depth[i])
        {
            return;
        }

        _depth[i] = z;
        sink.Plot(i, normal);
    }
}
