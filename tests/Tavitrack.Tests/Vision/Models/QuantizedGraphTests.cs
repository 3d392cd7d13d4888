using System.Text.Json;
using Microsoft.ML.OnnxRuntime;
using Microsoft.ML.OnnxRuntime.Tensors;
using Tavitrack.Vision.Models.Onnx;
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Tests.Vision.Models;

public class QuantizedGraphTests
{
    [Theory]
    [InlineData("t12 0 6.5 | 1 2 0.5\n# a comment\n\nt13.prelu -1.25 3\n", 2)]
    [InlineData("t7 -2 -1\n", 1)]
    public void RangesReadBackAsWritten(string table, int count)
    {
        var ranges = ActivationRanges.Parse(table);
        Assert.Equal(count, ranges.Count);
        var again = ActivationRanges.Parse(ActivationRanges.Format(ranges.Select(kv => (kv.Key, kv.Value)), "header"));
        foreach (var (key, r) in ranges)
        {
            Assert.Equal((r.Lo, r.Hi), (again[key].Lo, again[key].Hi));
            Assert.Equal(r.ChannelHi, again[key].ChannelHi);
        }
    }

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
        bool Quantized(int t) => ranges.ContainsKey(TfliteToOnnx.RangeKey(t));
        var integerConvs = model.Operators.Count(op => op.Op is TfOp.Conv2D or TfOp.DepthwiseConv2D && Quantized(op.Inputs[0]) && Quantized(op.Outputs[0]));
        var integerAdds = model.Operators.Count(op => op.Op == TfOp.Add && Quantized(op.Outputs[0]));
        // Float into integers: a quantized value made by an operator that reads a float one; and back.
        var computed = model.Operators.Select(op => op.Outputs[0]).Where(t => !model.Tensors[t].IsConstant).ToHashSet();
        var quantizations = model.Operators.Count(op => Quantized(op.Outputs[0]) && op.Inputs.Any(i => computed.Contains(i) && !Quantized(i)));
        var dequantizations = model.Operators.Where(op => !Quantized(op.Outputs[0])).SelectMany(op => op.Inputs).Where(Quantized).Distinct().Count();

        var ops = ProfiledOperators(TfliteToOnnx.ConvertQuantized(model, ranges));

        Assert.True(integerConvs > 30, $"{integerConvs} convolutions on integers");
        Assert.Equal(integerConvs, ops.GetValueOrDefault("QLinearConv"));
        Assert.Equal(integerAdds, ops.GetValueOrDefault("QLinearAdd"));
        Assert.Equal((quantizations, dequantizations), (ops.GetValueOrDefault("QuantizeLinear"), ops.GetValueOrDefault("DequantizeLinear")));
    }

    // Kernels the runtime ran for one inference, by operator, from its profile.
    private static Dictionary<string, int> ProfiledOperators(byte[] onnx)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavitrack-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var options = new SessionOptions { IntraOpNumThreads = 1, EnableProfiling = true, ProfileOutputPathPrefix = Path.Combine(dir, "p") };
            using var session = new InferenceSession(onnx, options);
            var input = session.InputMetadata.Single();
            var dims = input.Value.Dimensions;
            using (session.Run([NamedOnnxValue.CreateFromTensor(input.Key, new DenseTensor<float>(new float[dims.Aggregate(1, (a, b) => a * b)], dims))]))
            {
            }

            using var profile = JsonDocument.Parse(File.ReadAllBytes(session.EndProfiling()));
            return profile.RootElement.EnumerateArray()
                .Where(e => e.GetProperty("cat").GetString() == "Node" && e.GetProperty("name").GetString()!.EndsWith("_kernel_time", StringComparison.Ordinal))
                .GroupBy(e => e.GetProperty("args").GetProperty("op_name").GetString()!)
                .ToDictionary(g => g.Key, g => g.Count());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
