using System.Numerics;

namespace Tavitrack.Vision.Pipeline;

/// <summary>A rotated rectangle in upright-image pixels; rotation in radians, counter-clockwise in y-down pixels.</summary>
internal readonly record struct RotatedRect(float CenterX, float CenterY, float Width, float Height, float Rotation)
{
    /// <summary>Map from a size × size crop (continuous pixels) to upright-image pixels.</summary>
    public Affine CropToImage(int size)
    {
        var (c, s) = (MathF.Cos(Rotation), MathF.Sin(Rotation));
        float sx = Width / size, sy = Height / size;
        // p = centre + R · ((u − size/2)·sx, (v − size/2)·sy)
        var a = c * sx;
        var b = -s * sy;
        var d = s * sx;
        var e = c * sy;
        var half = size / 2f;
        return new Affine(a, b, CenterX - a * half - b * half, d, e, CenterY - d * half - e * half);
    }
}

/// <summary>The hand's region: from a palm detection, and from the landmarks of the previous frame.</summary>
internal static class HandRegion
{
    private const float TargetAngle = MathF.PI / 2;

    public static float NormalizeRadians(float a) => a - 2 * MathF.PI * MathF.Floor((a + MathF.PI) / (2 * MathF.PI));

    /// <summary>Rotation that turns the vector from <paramref name="from"/> to <paramref name="to"/> upright.</summary>
    public static float RotationOf(Vector2 from, Vector2 to) =>
        NormalizeRadians(TargetAngle - MathF.Atan2(-(to.Y - from.Y), to.X - from.X));

    /// <summary>
    /// Scales and shifts a region along its own axes, then squares it on its long side: the shift is in units of
    /// the region's size before scaling.
    /// </summary>
    public static RotatedRect Transform(RotatedRect r, float scale, float shiftY)
    {
        var (c, s) = (MathF.Cos(r.Rotation), MathF.Sin(r.Rotation));
        var dx = -r.Height * shiftY * s;
        var dy = r.Height * shiftY * c;
        var side = MathF.Max(r.Width, r.Height) * scale;
        return new RotatedRect(r.CenterX + dx, r.CenterY + dy, side, side, r.Rotation);
    }

    /// <summary>The landmark crop from a palm: box centre, turned so wrist → middle finger points up, enlarged 2.6×.</summary>
    public static RotatedRect FromPalm(in PalmDetection p)
    {
        var rot = RotationOf(p.Keypoint(0), p.Keypoint(2));
        var box = new RotatedRect((p.XMin + p.XMax) / 2, (p.YMin + p.YMax) / 2, p.XMax - p.XMin, p.YMax - p.YMin, rot);
        return Transform(box, 2.6f, -0.5f);
    }

    // The wrist and the bases of the fingers bound the hand's body; the tips move too much to steer the crop.
    private static readonly int[] RegionJoints = [0, 1, 2, 3, 5, 6, 9, 10, 13, 14, 17, 18];

    /// <summary>Next frame's crop from this frame's landmarks (upright pixels).</summary>
    public static RotatedRect FromLandmarks(ReadOnlySpan<Vector3> lm)
    {
        var wrist = new Vector2(lm[0].X, lm[0].Y);
        var mid = (new Vector2(lm[5].X, lm[5].Y) + new Vector2(lm[13].X, lm[13].Y)) / 2;
        mid = (mid + new Vector2(lm[9].X, lm[9].Y)) / 2;
        var rot = RotationOf(wrist, mid);

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var j in RegionJoints)
        {
            minX = MathF.Min(minX, lm[j].X); maxX = MathF.Max(maxX, lm[j].X);
            minY = MathF.Min(minY, lm[j].Y); maxY = MathF.Max(maxY, lm[j].Y);
        }
        var axisCenter = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        var (c, s) = (MathF.Cos(-rot), MathF.Sin(-rot));
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        foreach (var j in RegionJoints)
        {
            var o = new Vector2(lm[j].X, lm[j].Y) - axisCenter;
            var px = o.X * c - o.Y * s;
            var py = o.X * s + o.Y * c;
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
        }
        var pc = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        var (cr, sr) = (MathF.Cos(rot), MathF.Sin(rot));
        var center = new Vector2(pc.X * cr - pc.Y * sr, pc.X * sr + pc.Y * cr) + axisCenter;
        var rect = new RotatedRect(center.X, center.Y, maxX - minX, maxY - minY, rot);
        return Transform(rect, 2.0f, -0.1f);
    }
}
