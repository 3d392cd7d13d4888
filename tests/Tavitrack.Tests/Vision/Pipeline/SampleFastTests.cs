using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

/// <summary>The vectorised sampling against the scalar one, which stays the reference.</summary>
public class SampleFastTests
{
    private static Rgba32[] Noise(int w, int h, int seed)
    {
        var f = new Rgba32[w * h];
        new Random(seed).NextBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(f.AsSpan()));
        return f;
    }

    public static TheoryData<string, int, int, int, bool> Cases => new()
    {
        // The landmark crop: turned, scaled, partly off the frame (edge pixels replicated).
        { "crop inside", 640, 480, 224, true },
        { "crop over the corner", 640, 480, 224, true },
        { "crop turned upside down", 1280, 720, 224, true },
        // The detector's letterbox: padding read as zero; an odd tensor width leaves a tail after the runs of eight.
        { "letterbox", 640, 480, 192, false },
        { "letterbox of a tall frame", 620, 1080, 192, false },
        { "odd width", 97, 61, 37, false },
        { "odd width replicated", 97, 61, 37, true },
        { "tiny frame", 2, 2, 16, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MatchesTheScalarSampleToAFixedPointStep(string name, int w, int h, int size, bool replicate)
    {
        var frame = Noise(w, h, name.Length);
        var map = name switch
        {
            "crop inside" => new RotatedRect(w / 2f, h / 2f, 200, 200, 0.4f).CropToImage(size),
            "crop over the corner" => new RotatedRect(30, h - 20, 300, 300, -0.9f).CropToImage(size),
            "crop turned upside down" => Affine.UprightToFrame(2, w, h).After(new RotatedRect(700, 300, 400, 400, 3.0f).CropToImage(size)),
            "tiny frame" => new Affine(0.2f, 0.05f, -0.5f, -0.03f, 0.15f, 0.2f),
            _ => ImageSampling.Letterbox(w, h, size).SquareToUpright,
        };
        var expected = new float[size * size * 3];
        var actual = new float[size * size * 3 + 1];
        actual[^1] = 42;
        ImageSampling.Sample(frame, w, h, map, expected, size, size, replicate);
        ImageSampling.SampleFast(frame, w, h, map, actual.AsSpan(0, expected.Length), size, size, replicate);

        Assert.Equal(42, actual[^1]);
        // The scalar walk adds up its steps, which drifts its weights by a step or two of 1/256 across a row; on
        // noise that moves a value by as much. A wrong neighbour, channel or offset moves it by a tenth or more.
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(expected[i] - actual[i]));
        }
        Assert.True(worst <= 2.5f / 256, $"{name}: largest difference {worst}");
    }
}
