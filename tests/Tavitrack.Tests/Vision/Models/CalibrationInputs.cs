using System.Numerics;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Models;

/// <summary>
/// The model inputs the 8-bit graphs are calibrated on, made from the shared photographs and video and from frames
/// made from them. Landmark models: the crop MediaPipe's own landmarks give (the region tracking would use) for
/// every even video frame (163) and each photographed hand (5), and for every eighth frame (41) the same crop of
/// the frame mirrored, darkened to 30 %, in low contrast, and turned by 25° (164), and the photographed hands
/// mirrored (5): 337 crops. Palm detectors: the letterboxed frame for every even video frame (163) and photo (4),
/// for every eighth frame the frame darkened, in low contrast, mirrored, and turned a quarter (164), the photos
/// mirrored (4) and a grey frame: 336 frames. The odd video frames and the hard detector frames are left out, so
/// the accuracy checks see frames the calibration did not.
/// </summary>
internal static class CalibrationInputs
{
    public const int EveryOther = 2, Derived = 8;

    public static IEnumerable<float[]> Landmarks()
    {
        const int S = HandLandmarker.InputSize;
        foreach (var (frame, w, h, hands, derive) in Sources())
        {
            foreach (var hand in hands)
            {
                var lm = hand.Landmarks.Select(p => new Vector3(p[0] * w, p[1] * h, p[2] * w)).ToArray();
                yield return Crop(frame, w, h, lm, 0);
                if (derive == Derive.None)
                {
                    continue;
                }

                yield return Crop(Mirrored(frame, w, h), w, h, lm.Select(p => p with { X = w - p.X }).ToArray(), 0);
                if (derive == Derive.All)
                {
                    yield return Crop(Mapped(frame, v => v * 0.3f), w, h, lm, 0);
                    yield return Crop(Mapped(frame, v => 75 + v * 0.3f), w, h, lm, 0);
                    yield return Crop(frame, w, h, lm, 25 * MathF.PI / 180);
                }
            }
        }

        static float[] Crop(Rgba32[] frame, int w, int h, Vector3[] lm, float turn)
        {
            var region = HandRegion.FromLandmarks(lm);
            region = region with { Rotation = region.Rotation + turn };
            var input = new float[S * S * 3];
            ImageSampling.Sample(frame, w, h, region.CropToImage(S), input, S, S, replicate: true);
            return input;
        }
    }

    public static IEnumerable<float[]> Palms()
    {
        foreach (var (frame, w, h, _, derive) in Sources())
        {
            yield return Letterbox(frame, w, h, 0);
            if (derive == Derive.None)
            {
                continue;
            }

            yield return Letterbox(Mirrored(frame, w, h), w, h, 0);
            if (derive == Derive.All)
            {
                yield return Letterbox(Mapped(frame, v => v * 0.3f), w, h, 0);
                yield return Letterbox(Mapped(frame, v => 75 + v * 0.3f), w, h, 0);
                yield return Letterbox(frame, w, h, 1);
            }
        }

        yield return Letterbox(Enumerable.Repeat(new Rgba32(128, 128, 128), 640 * 480).ToArray(), 640, 480, 0);

        static float[] Letterbox(Rgba32[] frame, int w, int h, int turns)
        {
            const int S = PalmDecoding.InputSize;
            var (uw, uh) = (turns & 1) == 1 ? (h, w) : (w, h);
            var input = new float[S * S * 3];
            var map = Affine.UprightToFrame(turns, w, h).After(ImageSampling.Letterbox(uw, uh, S).SquareToUpright);
            ImageSampling.Sample(frame, w, h, map, input, S, S, replicate: false);
            return input;
        }
    }

    private enum Derive { None, MirroredOnly, All }

    // The even video frames, every eighth with all its derived frames, and the photos with their mirror images.
    private static IEnumerable<(Rgba32[] Frame, int W, int H, RealHands.Hand[] Hands, Derive Derive)> Sources()
    {
        using var doc = RealHands.Reference();
        var frames = doc.RootElement.GetProperty("video").GetProperty("frames").EnumerateArray().ToArray();
        var (w, h) = RealHands.Probe(RealHands.Video);
        var n = 0;
        foreach (var frame in RealHands.Frames(RealHands.Video))
        {
            if (n % EveryOther == 0)
            {
                yield return (frame, w, h, RealHands.Hands(frames[n].GetProperty("hands")), n % Derived == 0 ? Derive.All : Derive.None);
            }

            n++;
        }

        foreach (var photo in doc.RootElement.GetProperty("images").EnumerateObject())
        {
            var file = Path.Combine(RealHands.Folder, photo.Name);
            var (pw, ph) = RealHands.Probe(file);
            yield return (RealHands.Frames(file).First(), pw, ph, RealHands.Hands(photo.Value), Derive.MirroredOnly);
        }
    }

    private static Rgba32[] Mirrored(Rgba32[] frame, int w, int h)
    {
        var m = new Rgba32[frame.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                m[y * w + x] = frame[y * w + w - 1 - x];
            }
        }

        return m;
    }

    private static Rgba32[] Mapped(Rgba32[] frame, Func<float, float> f)
    {
        var lut = Enumerable.Range(0, 256).Select(v => (byte)Math.Clamp(MathF.Round(f(v)), 0, 255)).ToArray();
        return frame.Select(p => new Rgba32(lut[p.R], lut[p.G], lut[p.B], p.A)).ToArray();
    }
}
