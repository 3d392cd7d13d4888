using System.Numerics;
using Tavitrack.Engines;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

public class RegionAndCropTests
{
    private const float Tol = 1e-3f;

    private static PalmDetection Palm(Vector2 wrist, Vector2 middle, float xMin, float yMin, float xMax, float yMax)
    {
        var p = new PalmDetection { Score = 1, XMin = xMin, YMin = yMin, XMax = xMax, YMax = yMax };
        p.Points[0] = wrist;
        p.Points[2] = middle;
        return p;
    }

    [Theory]
    // Fingers up: no turn, the region moves half a box towards the fingers (up).
    [InlineData(0f, 200f, 150f, 0f)]
    // Fingers pointing right on screen: a quarter turn, moved to the right.
    [InlineData(90f, 250f, 200f, 1.5707964f)]
    // Fingers pointing left.
    [InlineData(-90f, 150f, 200f, -1.5707964f)]
    public void PalmRegionIsTurnedFromWristToMiddleFingerEnlargedAndShiftedTowardsTheFingers(float fingerAngleDeg, float cx, float cy, float rotation)
    {
        var a = fingerAngleDeg * MathF.PI / 180;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var palm = Palm(new Vector2(200, 200) - dir * 40, new Vector2(200, 200) + dir * 40, 150, 150, 250, 250);
        var r = HandRegion.FromPalm(palm);
        Assert.Equal(rotation, r.Rotation, Tol);
        Assert.Equal(cx, r.CenterX, 0.01f);
        Assert.Equal(cy, r.CenterY, 0.01f);
        Assert.Equal(260f, r.Width, Tol);
        Assert.Equal(260f, r.Height, Tol);
    }

    [Fact]
    public void CropMapsItsCentreAndTopToTheRegionAsTurned()
    {
        var r = new RotatedRect(300, 200, 100, 100, MathF.PI / 2);
        var m = r.CropToImage(224);
        var centre = m.Apply(new Vector2(112, 112));
        Assert.Equal(300f, centre.X, Tol);
        Assert.Equal(200f, centre.Y, Tol);
        // The crop's top edge (the fingers) lies to the right of the centre for a quarter turn.
        var top = m.Apply(new Vector2(112, 0));
        Assert.Equal(350f, top.X, Tol);
        Assert.Equal(200f, top.Y, Tol);
        var corner = m.Apply(new Vector2(0, 0));
        Assert.Equal(350f, corner.X, Tol);
        Assert.Equal(150f, corner.Y, Tol);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(-2.5f)]
    public void RegionFromLandmarksFollowsTheHandsTurnAndEnclosesIt(float angle)
    {
        var lm = SyntheticHands.Transform(SyntheticHands.RightPalm(SyntheticHands.Shape.Open), 1, Vector2.Zero, angle);
        var r = HandRegion.FromLandmarks(lm);
        // The synthetic hand leans slightly right (wrist → finger bases); a counter-clockwise turn on screen
        // is a negative region rotation (y down).
        var upright = HandRegion.FromLandmarks(SyntheticHands.RightPalm(SyntheticHands.Shape.Open)).Rotation;
        Assert.Equal(0.0997f, upright, 1e-3f);
        Assert.Equal(HandRegion.NormalizeRadians(upright - angle), r.Rotation, 1e-3f);
        Assert.Equal(r.Width, r.Height, Tol);
        // Every landmark, fingertips included, falls inside the crop.
        var toCrop = Invert(r.CropToImage(224));
        foreach (var p in lm)
        {
            var c = toCrop.Apply(new Vector2(p.X, p.Y));
            Assert.InRange(c.X, 0, 224);
            Assert.InRange(c.Y, 0, 224);
        }
    }

    private static Affine Invert(Affine m)
    {
        var det = m.A * m.E - m.B * m.D;
        var (a, b, d, e) = (m.E / det, -m.B / det, -m.D / det, m.A / det);
        return new Affine(a, b, -(a * m.C + b * m.F), d, e, -(d * m.C + e * m.F));
    }

    [Fact]
    public void LandmarksProjectFromCropPixelsToImagePixels()
    {
        var r = new RotatedRect(300, 200, 112, 112, 0);
        var raw = new float[63];
        raw[0] = 112; raw[1] = 112; raw[2] = 10;
        raw[3] = 0; raw[4] = 224; raw[5] = -20;
        var lm = new Vector3[21];
        HandLandmarker.ProjectLandmarks(raw, r.CropToImage(224), 112f / 224, lm);
        Assert.Equal(new Vector3(300, 200, 5), lm[0]);
        Assert.Equal(new Vector3(244, 256, -10), lm[1]);
    }

    [Fact]
    public void LetterboxFitsAndCentresTheImage()
    {
        var (toUpright, scale, ox, oy) = ImageSampling.Letterbox(640, 480, 192);
        Assert.Equal(0.3f, scale, 1e-6f);
        Assert.Equal(0f, ox);
        Assert.Equal(24f, oy);
        Assert.Equal(new Vector2(320, 0), toUpright.Apply(new Vector2(96, 24)));
        Assert.Equal(new Vector2(640, 480), toUpright.Apply(new Vector2(192, 168)));
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(4, 2)]
    [InlineData(2, 3)]
    public void DeviceOrientationGivesTheTurnOfTheCameraBackground(int orientation, int clockwiseQuarterTurns) =>
        Assert.Equal(clockwiseQuarterTurns, HandReport.QuarterTurns(orientation));

    [Theory]
    // A 4 × 2 frame; the upright image's top-left corner comes from this frame corner.
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 2f)]
    [InlineData(2, 4f, 2f)]
    [InlineData(3, 4f, 0f)]
    public void UprightCornerComesFromTheTurnedFrameCorner(int turns, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Affine.UprightToFrame(turns, 4, 2).Apply(Vector2.Zero));

    [Fact]
    public void SamplingReadsPixelsBilinearlyWithZeroOrReplicatedBorder()
    {
        // 2 × 1 frame: red 255 on the left, 0 on the right.
        Rgba32[] frame = [new(255, 10, 0), new(0, 10, 0)];
        var t = new float[3 * 4];
        // Samples at frame x = -0.25, 0.25, 0.75, 1.25; pixel centres sit at 0.5 and 1.5.
        var map = new Affine(0.5f, 0, -0.5f, 0, 1, 0);
        ImageSampling.Sample(frame, 2, 1, map, t, 4, 1, replicate: true);
        Assert.Equal([1f, 1f, 0.75f, 0.25f], [t[0], t[3], t[6], t[9]], (a, b) => Math.Abs(a - b) < 1e-6f);
        ImageSampling.Sample(frame, 2, 1, map, t, 4, 1, replicate: false);
        // Beyond the left edge the frame fades into black.
        Assert.Equal(0.25f, t[0], 1e-6f);
        Assert.Equal(0.75f, t[3], 1e-6f);
        Assert.Equal(0.75f * 10 / 255, t[4], 1e-6f);
    }
}
