/*
 * Checks how raw palm detector output becomes a list of palms: the anchor grid, decoding relative
 * to the anchors, the score threshold and the score-weighted merging of overlaps. The decoding
 * tests let Raw build an output in which just the given anchors stand out, then pass it through
 * PalmDecoding.Decode with empty candidate and result lists. Results are fractions of the
 * detector's 192-pixel input, so expected values divide pixel offsets by 192. WeightedNms and Iou
 * are also called directly, on hand-made boxes with easily computed overlaps.
 */
using System.Numerics;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

public class PalmDecodingTests
{
    [Fact]
    public void AnchorsCoverTheStride8AndStride16GridsWithTwoAndSixPerCell()
    {
        var a = PalmDecoding.GenerateAnchors();
        Assert.Equal(2016, a.Length);
        // 24 × 24 cells × 2, then 12 × 12 cells × 6 (three layers of stride 16 share the grid).
        Assert.Equal(new Vector2(0.5f / 24, 0.5f / 24), a[0]);
        Assert.Equal(a[0], a[1]);
        // Anchors run along a row first: the third one is in the next cell to the right, with y
        // unchanged.
        Assert.Equal(new Vector2(1.5f / 24, 0.5f / 24), a[2]);
        // The fine grid takes 24 × 24 × 2 = 1152 anchors, so 1151 is its last index and the coarse
        // grid starts at 1152. The order matters because boxes and scores are matched to anchors
        // by index.
        Assert.Equal(new Vector2(23.5f / 24, 23.5f / 24), a[1151]);
        for (var k = 0; k < 6; k++)
        {
            Assert.Equal(new Vector2(0.5f / 12, 0.5f / 12), a[1152 + k]);
        }

        Assert.Equal(new Vector2(1.5f / 12, 0.5f / 12), a[1158]);
        Assert.Equal(new Vector2(11.5f / 12, 11.5f / 12), a[2015]);
    }

    /// <summary>
    /// Inverse of the sigmoid, so tests can state scores as probabilities: 0.9 becomes ln 9, about
    /// 2.197. It needs p strictly between 0 and 1.
    /// </summary>
    private static float Logit(float p) => MathF.Log(p / (1 - p));

    /// <summary>Raw detector output with the given anchors set: offsets in detector pixels from the anchor.</summary>
    private static (float[] Boxes, float[] Scores) Raw(params (int Anchor, float Score, float Dx, float Dy, float W, float H)[] set)
    {
        var boxes = new float[2016 * 18];
        // The sigmoid of −20 is about 2e-9, so anchors that are not set stay far below the
        // threshold.
        var scores = Enumerable.Repeat(-20f, 2016).ToArray();
        foreach (var (i, score, dx, dy, w, h) in set)
        {
            scores[i] = Logit(score);
            boxes[i * 18] = dx;
            boxes[i * 18 + 1] = dy;
            boxes[i * 18 + 2] = w;
            boxes[i * 18 + 3] = h;
            // Each anchor has 18 values: four for the box, then seven x, y pairs. Keypoint k is
            // moved by (+k, −k) pixels, so a mixed-up index or axis shows in the result.
            for (var k = 0; k < 7; k++)
            {
                boxes[i * 18 + 4 + 2 * k] = dx + k;
                boxes[i * 18 + 5 + 2 * k] = dy - k;
            }
        }
        return (boxes, scores);
    }

    [Fact]
    public void DecodesBoxesAndKeypointsRelativeToTheirAnchorAndDropsLowScores()
    {
        var anchors = PalmDecoding.GenerateAnchors();
        var (boxes, scores) = Raw((1200, 0.9f, 9.6f, -19.2f, 48, 96), (300, 0.4f, 0, 0, 40, 40));
        List<PalmDetection> candidates = [], result = [];
        PalmDecoding.Decode(boxes, scores, anchors, candidates, result);

        var d = Assert.Single(result);
        var a = anchors[1200];
        Assert.Equal(0.9f, d.Score, 1e-5f);
        // The offset of 9.6 px is 9.6 / 192 = 0.05 and half the width of 48 px is 0.125;
        // vertically −19.2 px gives −0.1 and half of 96 px gives 0.25.
        Assert.Equal(a.X + 0.05f - 0.125f, d.XMin, 1e-5f);
        Assert.Equal(a.X + 0.05f + 0.125f, d.XMax, 1e-5f);
        Assert.Equal(a.Y - 0.1f - 0.25f, d.YMin, 1e-5f);
        Assert.Equal(a.Y - 0.1f + 0.25f, d.YMax, 1e-5f);
        Assert.Equal(a.X + (9.6f + 3) / 192, d.Keypoint(3).X, 1e-5f);
        Assert.Equal(a.Y + (-19.2f - 3) / 192, d.Keypoint(3).Y, 1e-5f);
    }

    [Fact]
    public void WeightedSuppressionAveragesOverlapsByScoreAndKeepsSeparatePalms()
    {
        var anchors = PalmDecoding.GenerateAnchors();
        // Two anchors of the same cell with slightly different boxes, and one palm far away.
        var (boxes, scores) = Raw((1152, 0.9f, 0, 0, 40, 40), (1153, 0.6f, 3, 0, 40, 40), (2015, 0.7f, 0, 0, 30, 30));
        List<PalmDetection> candidates = [], result = [];
        PalmDecoding.Decode(boxes, scores, anchors, candidates, result);

        Assert.Equal(2, result.Count);
        var merged = result[0];
        Assert.Equal(0.9f, merged.Score, 1e-5f);
        // The boxes share 37 of 43 px in width, an overlap of about 0.86, so they merge. The
        // second one's 3 px shift counts by its share of the scores, 0.6 / (0.9 + 0.6) = 0.4,
        // which is 1.2 px.
        var expectedShift = 3f / 192 * 0.6f / 1.5f;
        Assert.Equal(anchors[1152].X - 20f / 192 + expectedShift, merged.XMin, 1e-5f);
        Assert.Equal(0.7f, result[1].Score, 1e-5f);
        Assert.Equal(anchors[2015].X, (result[1].XMin + result[1].XMax) / 2, 1e-5f);
    }

    [Theory]
    [InlineData(0f, 40f, new[] { 0.95f, 0.9f, 0.7f })]
    [InlineData(40f, 0f, new[] { 0.95f, 0.9f, 0.7f })]
    // Inside out: no palm at all, so the next best leads.
    [InlineData(-8f, 40f, new[] { 0.9f, 0.7f })]
    [InlineData(40f, -0.5f, new[] { 0.9f, 0.7f })]
    public void ABestBoxOfNoAreaIsReportedAloneAndTheOtherPalmsStillFollow(float w, float h, float[] expected)
    {
        // A box of no area overlaps nothing, not even itself: suppression must still move on past it.
        var anchors = PalmDecoding.GenerateAnchors();
        var (boxes, scores) = Raw((1152, 0.95f, 0, 0, w, h), (1153, 0.9f, 0, 0, 40, 40), (2015, 0.7f, 0, 0, 30, 30));
        List<PalmDetection> candidates = [], result = [];
        PalmDecoding.Decode(boxes, scores, anchors, candidates, result);

        // Rounding removes the small error of going through the logit and back. The 0.9 box lies
        // on the same centre as the one of no area, yet must come out as a palm of its own.
        Assert.Equal(expected, result.Select(d => MathF.Round(d.Score, 5)));
    }

    [Theory]
    // Blended only past the overlap threshold, by score; the best box keeps its own score.
    [InlineData(0.29f, 1f)]
    [InlineData(0.31f, (0.9f + 0.6f * 0.31f) / 1.5f)]
    public void OnlyCandidatesOverlappingPastTheThresholdAreBlended(float overlap, float xMax)
    {
        var best = new PalmDetection { Score = 0.9f, XMin = 0, YMin = 0, XMax = 1, YMax = 1 };
        var other = new PalmDetection { Score = 0.6f, XMin = 0, YMin = 0, XMax = overlap, YMax = 1 };
        // The best box comes first, as it leads the merge. The second lies inside it, so their
        // overlap equals its width: at 0.31 the right edge becomes (0.9 + 0.186) / 1.5 = 0.724, at
        // 0.29 it stays 1.
        List<PalmDetection> sorted = [best, other], result = [];
        PalmDecoding.WeightedNms(sorted, result);
        Assert.Equal(xMax, result[0].XMax, 1e-6f);
        Assert.Equal(0.9f, result[0].Score);
    }

    [Fact]
    public void AScoreExactlyAtTheThresholdIsACandidate()
    {
        var anchors = PalmDecoding.GenerateAnchors();
        // These two anchors are far apart, so suppression cannot merge them and the threshold
        // alone decides whether the second appears.
        var (boxes, scores) = Raw((1200, 0.9f, 0, 0, 40, 40), (300, 0.9f, 0, 0, 40, 40));
        // A logit of 0 is a score of exactly 0.5.
        scores[300] = 0;
        List<PalmDetection> candidates = [], result = [];
        PalmDecoding.Decode(boxes, scores, anchors, candidates, result);
        Assert.Equal([0.9f, 0.5f], result.Select(d => MathF.Round(d.Score, 5)));
    }

    [Fact]
    public void IouOfBoxes()
    {
        var a = new PalmDetection { XMin = 0, YMin = 0, XMax = 2, YMax = 2 };
        var b = new PalmDetection { XMin = 1, YMin = 0, XMax = 3, YMax = 2 };
        var c = new PalmDetection { XMin = 5, YMin = 5, XMax = 6, YMax = 6 };
        // Each box has area 4 and they share 2, so the union is 4 + 4 − 2 = 6 and the ratio 2 / 6.
        Assert.Equal(1f / 3, PalmDecoding.Iou(a, b), 1e-6f);
        Assert.Equal(0f, PalmDecoding.Iou(a, c));
        Assert.Equal(1f, PalmDecoding.Iou(a, a));
    }
}
