using System.Numerics;

namespace Tavitrack.Vision.Pipeline;

/// <summary>A palm: its box and 7 keypoints (0 wrist, 2 middle-finger base), in whatever units the caller uses.</summary>
internal struct PalmDetection
{
    public const int KeypointCount = 7;

    public float Score;
    public float XMin, YMin, XMax, YMax;
    public Keypoints7 Points;

    public readonly Vector2 Keypoint(int i) => Points[i];

    public readonly float Area => MathF.Max(0, XMax - XMin) * MathF.Max(0, YMax - YMin);

    [System.Runtime.CompilerServices.InlineArray(KeypointCount)]
    public struct Keypoints7
    {
        private Vector2 _e0;
    }
}

/// <summary>The detector's anchors and the decoding of its raw output: boxes, sigmoid scores, weighted NMS.</summary>
internal static class PalmDecoding
{
    public const int InputSize = 192;
    public const int AnchorCount = 2016;
    private const int Coords = 18;
    public const float MinScore = 0.5f;
    private const float MinSuppressionIou = 0.3f;

    /// <summary>
    /// SSD anchor centres in [0, 1] for the 192 × 192 detector: strides 8, 16, 16, 16 with two anchors per cell
    /// and layer (layers of the same stride share one grid), fixed size 1.
    /// </summary>
    public static Vector2[] GenerateAnchors()
    {
        int[] strides = [8, 16, 16, 16];
        var anchors = new List<Vector2>(AnchorCount);
        var layer = 0;
        while (layer < strides.Length)
        {
            var last = layer;
            while (last < strides.Length && strides[last] == strides[layer])
            {
                last++;
            }

            var perCell = 2 * (last - layer);
            var cells = (int)MathF.Ceiling((float)InputSize / strides[layer]);
            for (var y = 0; y < cells; y++)
            {
                for (var x = 0; x < cells; x++)
                {
                    for (var k = 0; k < perCell; k++)
                    {
                        anchors.Add(new Vector2((x + 0.5f) / cells, (y + 0.5f) / cells));
                    }
                }
            }

            layer = last;
        }
        return [.. anchors];
    }

    private static float Sigmoid(float x) => 1f / (1f + MathF.Exp(-Math.Clamp(x, -100f, 100f)));

    /// <summary>
    /// Decodes every anchor whose score passes <see cref="MinScore"/> into <paramref name="candidates"/> (in the
    /// detector's normalised square), then merges overlapping ones into <paramref name="result"/> by weighted
    /// non-maximum suppression, best first. Both lists are cleared first; nothing is allocated once they are sized.
    /// </summary>
    public static void Decode(ReadOnlySpan<float> boxes, ReadOnlySpan<float> scores, ReadOnlySpan<Vector2> anchors,
        List<PalmDetection> candidates, List<PalmDetection> result)
    {
        candidates.Clear();
        result.Clear();
        for (var i = 0; i < anchors.Length; i++)
        {
            var score = Sigmoid(scores[i]);
            if (score < MinScore)
            {
                continue;
            }

            var r = boxes.Slice(i * Coords, Coords);
            var a = anchors[i];
            float cx = r[0] / InputSize + a.X, cy = r[1] / InputSize + a.Y;
            float w = r[2] / InputSize, h = r[3] / InputSize;
            // A box turned inside out is no palm: dropped before suppression, as MediaPipe drops it, so it can
            // neither lead nor join a blend.
            if (!(w >= 0 && h >= 0))
            {
                continue;
            }

            var d = new PalmDetection { Score = score, XMin = cx - w / 2, YMin = cy - h / 2, XMax = cx + w / 2, YMax = cy + h / 2 };
            for (var k = 0; k < PalmDetection.KeypointCount; k++)
            {
                d.Points[k] = new Vector2(r[4 + 2 * k] / InputSize + a.X, r[5 + 2 * k] / InputSize + a.Y);
            }

            candidates.Add(d);
        }
        candidates.Sort(static (p, q) => q.Score.CompareTo(p.Score));
        WeightedNms(candidates, result);
    }

    public static float Iou(in PalmDetection a, in PalmDetection b)
    {
        var ix = MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin));
        var iy = MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin));
        var inter = ix * iy;
        var union = a.Area + b.Area - inter;
        return union <= 0 ? 0 : inter / union;
    }

    /// <summary>
    /// Takes the best remaining candidate, averages it with every remaining one that overlaps it by more than
    /// the threshold (weights are the scores; the best one's score is kept), and removes them. Input sorted by score.
    /// </summary>
    public static void WeightedNms(List<PalmDetection> sorted, List<PalmDetection> result)
    {
        while (sorted.Count > 0)
        {
            var best = sorted[0];
            float total = 0, x0 = 0, y0 = 0, x1 = 0, y1 = 0;
            var pts = default(PalmDetection.Keypoints7);
            var kept = 0;
            for (var i = 0; i < sorted.Count; i++)
            {
                var c = sorted[i];
                // The best one always goes: a box of no area overlaps nothing, not even itself, and would stay forever.
                if (i > 0 && Iou(best, c) <= MinSuppressionIou)
                {
                    sorted[kept++] = c;
                    continue;
                }
                total += c.Score;
                x0 += c.XMin * c.Score; y0 += c.YMin * c.Score; x1 += c.XMax * c.Score; y1 += c.YMax * c.Score;
                for (var k = 0; k < PalmDetection.KeypointCount; k++)
                {
                    pts[k] += c.Points[k] * c.Score;
                }
            }
            sorted.RemoveRange(kept, sorted.Count - kept);
            var merged = new PalmDetection { Score = best.Score, XMin = x0 / total, YMin = y0 / total, XMax = x1 / total, YMax = y1 / total };
            for (var k = 0; k < PalmDetection.KeypointCount; k++)
            {
                merged.Points[k] = pts[k] / total;
            }

            result.Add(merged);
        }
    }
}
