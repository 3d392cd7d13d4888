/*
 * Compares two runs of the whole engine on the same inputs, one per landmark precision. Inputs
 * loads a set's frames together with their reference hands, Run feeds them to a new engine and
 * records one Result per frame, and the theory compares the two lists index by index. Hands found
 * and hand sides are held against the float run, joint errors against the reference. The float
 * errors are only printed, for comparison.
 */
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Pipeline;

/// <summary>
/// The 8-bit landmark graphs against the float ones and MediaPipe's own results, on the shared video (tracked),
/// the photos and the hard detector frames (each from scratch): a hand in exactly the frames the float graphs find
/// one, the same hand side, and landmarks within 0.3 % of the image's larger side on average and 1 % in the
/// worst frame from MediaPipe's.
/// </summary>
public class PrecisionTests
{
    private sealed record Result(bool Found, bool IsRight, double Error);

    private sealed record Input(Rgba32[] Pixels, int Width, int Height, RealHands.Hand[] Reference);

    public static TheoryData<string> Sets => new() { "video", "photos", "hard frames" };

    [VideoModelTheory]
    [MemberData(nameof(Sets))]
    public void EightBitLandmarksKeepTheFloatGraphsHandsSidesAndAccuracy(string set)
    {
        // Video frames follow one another, so tracking may carry over; the pictures of the other
        // sets are unrelated and each needs a fresh start.
        var fromScratch = set != "video";
        var inputs = Inputs(set);
        var full = Run(ModelPrecision.Float, inputs, fromScratch);
        var eight = Run(ModelPrecision.Int8, inputs, fromScratch);

        // A difference either way counts: a hand that only the 8-bit run finds fails the test just
        // like one it loses.
        var foundDiffer = Enumerable.Range(0, inputs.Count).Where(i => full[i].Found != eight[i].Found).ToList();
        // Errors mean something only where both runs found a hand and the reference has one to
        // measure against; in other frames Run records 0, which would pull the mean down.
        var both = Enumerable.Range(0, inputs.Count).Where(i => full[i].Found && eight[i].Found && inputs[i].Reference.Length > 0).ToList();
        var sideDiffer = both.Where(i => full[i].IsRight != eight[i].IsRight).ToList();
        var (floatMean, floatWorst) = Stats(both.Select(i => full[i].Error));
        var (mean, worst) = Stats(both.Select(i => eight[i].Error));
        Console.WriteLine($"| {set} | {inputs.Count} | {eight.Count(r => r.Found)} of {full.Count(r => r.Found)} ({foundDiffer.Count} differ) "
            + $"| {floatMean:P3} / {floatWorst:P3} | {mean:P3} / {worst:P3} | {both.Count - sideDiffer.Count} of {both.Count} |");

        if (Environment.GetEnvironmentVariable("TAVI_DETAIL") == "1")
        {
            foreach (var i in both)
            {
                Console.WriteLine($"  {i}: float {full[i].Error:P3} int8 {eight[i].Error:P3}");
            }
        }

        Assert.Empty(foundDiffer);
        Assert.Empty(sideDiffer);
        Assert.True(mean <= 0.003, $"{set}: mean joint error {mean:P3} of the image's larger side");
        Assert.True(worst <= 0.01, $"{set}: worst frame's joint error {worst:P3}");
    }

    private static (double Mean, double Worst) Stats(IEnumerable<double> errors)
    {
        var e = errors.ToList();
        // Average and Max throw on an empty sequence, so a set without comparable frames gives
        // zeros.
        return e.Count == 0 ? (0, 0) : (e.Average(), e.Max());
    }

    private static List<Result> Run(ModelPrecision precision, List<Input> inputs, bool fromScratch)
    {
        // The engine's clock reads this variable through the lambda, so adding to it below is what
        // moves the engine's time on.
        var t = 0.0;
        using var engine = new VisionEngine(new VisionEngineOptions(HandModels.Paths, Clock: () => t, Precision: precision));
        var session = RealHands.DefaultSession();
        var hand = HandInfo.CreateInitial();
        var grey = Enumerable.Repeat(new Rgba32(128, 128, 128), 640 * 480).ToArray();
        var results = new List<Result>();
        foreach (var input in inputs)
        {
            // An even grey picture shows no hand, so the engine drops the one it was tracking and
            // has to find the next from nothing. Session and hand info still pass from call to
            // call.
            if (fromScratch)
            {
                engine.ProcessFrame(grey, 640, 480, ref session, ref hand);
                t += 0.04;
            }

            engine.ProcessFrame(input.Pixels, input.Width, input.Height, ref session, ref hand);
            t += 0.04;
            var found = hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;
            var copy = hand;
            // The engine reports one hand while the reference may list several, so the nearest one
            // counts.
            var error = found && input.Reference.Length > 0
                ? input.Reference.Min(r => RealHands.JointError(copy, r.Landmarks, input.Width, input.Height))
                : 0;
            results.Add(new Result(found, hand.gesture_info.is_right != 0, error));
        }

        return results;
    }

    private static List<Input> Inputs(string set)
    {
        using var doc = RealHands.Reference();
        if (set == "video")
        {
            var frames = doc.RootElement.GetProperty("video").GetProperty("frames").EnumerateArray().ToArray();
            var (w, h) = RealHands.Probe(RealHands.Video);
            // The list has to be complete before returning: the reference document is disposed
            // then, and its elements can no longer be read. Both runs also go through the same
            // list.
            return RealHands.Frames(RealHands.Video).Select((f, n) => new Input(f, w, h, RealHands.Hands(frames[n].GetProperty("hands")))).ToList();
        }

        var folder = set == "photos" ? RealHands.Folder : Path.Combine(RealHands.Folder, "detector");
        // The photos are described in the shared reference document, the hard frames in one of
        // their own; null here means falling back to the shared one.
        using var reference = set == "photos" ? null : System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "mediapipe-reference.json")));
        var images = (reference ?? doc).RootElement.GetProperty("images");
        return images.EnumerateObject().Select(e =>
        {
            var file = Path.Combine(folder, e.Name);
            var (w, h) = RealHands.Probe(file);
            return new Input(RealHands.Frames(file).First(), w, h, RealHands.Hands(e.Value));
        }).ToList();
    }
}
