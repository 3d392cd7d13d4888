/*
 * Checks the 8-bit versions of the hand graphs, from the text table of activation ranges up to
 * their results on video. ActivationRanges.Parse turns a table into ranges by tensor key, and
 * TfliteToOnnx.ConvertQuantized uses them to build the quantized graph. The landmark test predicts
 * from the TFLite operators how many integer kernels and conversions there should be, then
 * compares that with what ProfiledOperators counts in a real run. The palm test runs the float and
 * 8-bit graphs on the same frames and compares their detections.
 */
using System.Text.Json;
using Microsoft.ML.OnnxRuntime;
using Microsoft.ML.OnnxRuntime.Tensors;
using Tavitrack.Vision.Models.Onnx;
using Tavitrack.Vision.Models.Tflite;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Tests.Vision.Models;

public class QuantizedGraphTests
{
    [Theory]
    [InlineData("t12 0 6.5 | 1 2 0.5\n# a comment\n\nt13.prelu -1.25 3\n", 2)]
    [InlineData("t7 -2 -1\n", 1)]
    public void RangesReadBackAsWritten(string table, int count)
    {
        // In the first table the comment and the blank line are skipped, which leaves 2 entries;
        // numbers after the bar are channel values, and an entry may have none.
        var ranges = ActivationRanges.Parse(table);
        Assert.Equal(count, ranges.Count);
        // Format also writes the header text, so it must come out in a form Parse skips, or this
        // second parse would throw.
        var again = ActivationRanges.Parse(ActivationRanges.Format(ranges.Select(kv => (kv.Key, kv.Value)), "header"));
        foreach (var (key, r) in ranges)
        {
            Assert.Equal((r.Lo, r.Hi), (again[key].Lo, again[key].Hi));
            Assert.Equal(r.ChannelHi, again[key].ChannelHi);
        }
    }

    /// <summary>
    /// Covers a missing high value, a low above its high (3 over 2), a NaN and a channel value that
    /// is no number; lines are counted from 1.
    /// </summary>
    [Theory]
    [InlineData("t1 0\n", "Activation ranges, line 1: expected a key, a low and a high value")]
    [InlineData("t1 0 1\nt2 3 2\n", "Activation ranges, line 2: expected a key, a low and a high value")]
    [InlineData("t1 0 NaN\n", "Activation ranges, line 1: expected a key, a low and a high value")]
    [InlineData("t1 0 1 | 0.5 x\n", "Activation ranges, line 1: channel value 'x'")]
    public void ADamagedTableIsRefusedWithItsLine(string table, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => ActivationRanges.Parse(table)).Message);

    /// <summary>
    /// The runtime runs the 8-bit landmark graphs on integer kernels: every convolution between two quantized
    /// values becomes a QLinearConv and every quantized sum a QLinearAdd, and values change form only where the
    /// float layers meet the integer ones (a bias or weight left in float would keep the convolution float,
    /// silently, at float speed).
    /// </summary>
    [ModelTheory]
    [InlineData("hand_landmark_full.tflite")]
    [InlineData("hand_landmark_lite.tflite")]
    public void EightBitLandmarkGraphsRunOnIntegerKernels(string fileName)
    {
        var model = TfliteModel.Load(Path.Combine(HandModels.Paths.Folder, fileName));
        var ranges = ActivationRanges.Parse(ActivationRanges.Shipped(fileName)!);
        // A tensor counts as quantized exactly when the table has a range for it.
        bool Quantized(int t) => ranges.ContainsKey(TfliteToOnnx.RangeKey(t));
        // The pattern's "or" binds tighter than &&, so the range conditions apply to both kinds of
        // convolution.
        var integerConvs = model.Operators.Count(op => op.Op is TfOp.Conv2D or TfOp.DepthwiseConv2D && Quantized(op.Inputs[0]) && Quantized(op.Outputs[0]));
        var integerAdds = model.Operators.Count(op => op.Op == TfOp.Add && Quantized(op.Outputs[0]));
        // Float into integers: a quantized value made by an operator that reads a float one; and back.
        var computed = model.Operators.Select(op => op.Outputs[0]).Where(t => !model.Tensors[t].IsConstant).ToHashSet();
        // Constants and the graph's own inputs are not in computed, so reading them is no
        // crossing; an operator counts once however many float values it reads.
        var quantizations = model.Operators.Count(op => Quantized(op.Outputs[0]) && op.Inputs.Any(i => computed.Contains(i) && !Quantized(i)));
        // Distinct, because one conversion back to float serves every float operator that reads
        // the same tensor.
        var dequantizations = model.Operators.Where(op => !Quantized(op.Outputs[0])).SelectMany(op => op.Inputs).Where(Quantized).Distinct().Count();

        var ops = ProfiledOperators(TfliteToOnnx.ConvertQuantized(model, ranges));

        // Without this floor, a table whose keys matched nothing would give 0 expected and 0
        // found, and the next check would pass.
        Assert.True(integerConvs > 30, $"{integerConvs} convolutions on integers");
        // An operator absent from the profile reads as 0, so a missing kernel shows up as a count
        // mismatch and not as a missing key.
        Assert.Equal(integerConvs, ops.GetValueOrDefault("QLinearConv"));
        Assert.Equal(integerAdds, ops.GetValueOrDefault("QLinearAdd"));
        Assert.Equal((quantizations, dequantizations), (ops.GetValueOrDefault("QuantizeLinear"), ops.GetValueOrDefault("DequantizeLinear")));
    }

    /// <summary>
    /// The 8-bit palm detectors (written and measured, not used by the engine: a sixth faster than float, and less
    /// sure of a dark hand) find the video's hand in most of the frames where the float ones do, in about the same box.
    /// </summary>
    [VideoModelTheory]
    [InlineData("palm_detection_full.tflite")]
    [InlineData("palm_detection_lite.tflite")]
    public void EightBitPalmGraphsFindTheVideosHandMostlyWhereTheFloatOnesDo(string fileName)
    {
        var model = TfliteModel.Load(Path.Combine(HandModels.Paths.Folder, fileName));
        using var full = new OnnxRunner(TfliteToOnnx.Convert(model), new OnnxThreading(1));
        using var eight = new OnnxRunner(TfliteToOnnx.ConvertQuantized(model, ActivationRanges.Parse(ActivationRanges.Shipped(fileName)!)), new OnnxThreading(1));
        var anchors = PalmDecoding.GenerateAnchors();
        var (w, h) = RealHands.Probe(RealHands.Video);
        var square = ImageSampling.Letterbox(w, h, PalmDecoding.InputSize).SquareToUpright;
        int frames = 0, found = 0, same = 0;
        var worstBox = 0f;
        // Takes every fifth frame from index 3 on: 3, 8, 13 and so forth.
        foreach (var frame in RealHands.Frames(RealHands.Video).Where((_, n) => n % 5 == 3))
        {
            var (a, b) = (Detect(full), Detect(eight));
            frames++;
            found += a.Count > 0 ? 1 : 0;
            if (a.Count > 0 && b.Count > 0)
            {
                // Agreement needs a detection from both graphs; a hand that only the 8-bit graph
                // sees raises neither count.
                same++;
                // Adds the differences of two edges of the first detections, the left XMin and
                // YMax, and keeps the largest sum over the frames.
                worstBox = Math.Max(worstBox, Math.Abs(a[0].XMin - b[0].XMin) + Math.Abs(a[0].YMax - b[0].YMax));
            }

            List<PalmDetection> Detect(OnnxRunner r)
            {
                // Fills the runner's own input buffer, so it has to come before Run; the outputs
                // are read only after it.
                ImageSampling.Sample(frame, w, h, square, r.Input, PalmDecoding.InputSize, PalmDecoding.InputSize, replicate: false);
                r.Run();
                var (candidates, detections) = (new List<PalmDetection>(), new List<PalmDetection>());
                PalmDecoding.Decode(r.Output("Identity"), r.Output("Identity_1"), anchors, candidates, detections);
                return detections;
            }
        }

        Console.WriteLine($"{fileName}: a hand in {found} of {frames} frames in float, {same} of them in 8 bits; box corners apart by {worstBox:F4} at most");
        // The float graph must find a hand in each sampled frame, which makes the 0.9 below a
        // share of them all: of 20 frames, 18 must agree.
        Assert.Equal(frames, found);
        Assert.True(same >= 0.9 * found, $"{same} of {found}");
        Assert.True(worstBox < 0.1f, $"box corners {worstBox} apart");
    }

    // Kernels the runtime ran for one inference, by operator, from its profile.
    private static Dictionary<string, int> ProfiledOperators(byte[] onnx)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavitrack-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The profile goes into a folder of its own, so deleting that folder removes it
            // whatever name the runtime adds.
            using var options = new SessionOptions { IntraOpNumThreads = 1, EnableProfiling = true, ProfileOutputPathPrefix = Path.Combine(dir, "p") };
            using var session = new InferenceSession(onnx, options);
            var input = session.InputMetadata.Single();
            var dims = input.Value.Dimensions;
            // An all-zero input is enough since only the kernels that ran matter; the results are
            // disposed unread. The length is the product of the dimensions, 48 for 1x4x4x3, so
            // they must be fixed numbers.
            using (session.Run([NamedOnnxValue.CreateFromTensor(input.Key, new DenseTensor<float>(new float[dims.Aggregate(1, (a, b) => a * b)], dims))]))
            {
            }

            // EndProfiling finishes the file and returns its name, so it must run before the read.
            using var profile = JsonDocument.Parse(File.ReadAllBytes(session.EndProfiling()));
            // Keeps the kernel-time event of each node and drops session events and other node
            // events, which would inflate the counts.
            return profile.RootElement.EnumerateArray()
                .Where(e => e.GetProperty("cat").GetString() == "Node" && e.GetProperty("name").GetString()!.EndsWith("_kernel_time", StringComparison.Ordinal))
                .GroupBy(e => e.GetProperty("args").GetProperty("op_name").GetString()!)
                .ToDictionary(g => g.Key, g => g.Count());
        }
        finally
        {
            // Runs after the session and options in the try block are disposed, so they no longer
            // hold files in the folder.
            Directory.Delete(dir, true);
        }
    }
}
