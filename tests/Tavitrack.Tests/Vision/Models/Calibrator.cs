using Microsoft.ML.OnnxRuntime;
using Microsoft.ML.OnnxRuntime.Tensors;
using Tavitrack.Vision.Models.Onnx;
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Tests.Vision.Models;

/// <summary>
/// Measures activation ranges: the float graph runs on every calibration input with its values as outputs, and
/// each value's lowest and highest result is kept (and each channel's highest where nothing is negative, the
/// ReLU-family outputs whose channels the converter evens out). The model input keeps its full range, [0, 1], if
/// it is quantized at all.
/// Two kinds of value get no range and so stay float: what leads to the outputs only (pooling, fully-connected
/// layers, reshapes and the detector's heads), so the outputs keep their precision; and the values at half the
/// input's resolution or more, the first layers, which locate the fine detail the landmarks are read from (in 8
/// bits they doubled the landmark error of close-ups and dark hands) and cost no more in float there.
/// </summary>
internal static class Calibrator
{
    public static (Dictionary<string, ActivationRange> Ranges, int Inputs) Measure(TfliteModel model, IEnumerable<float[]> inputs)
    {
        var (onnx, exposed) = TfliteToOnnx.ConvertForCalibration(model);
        var floatKeys = FloatKeys(model);
        var keys = exposed.Where(e => !floatKeys.Contains(e.Key)).ToArray();
        var lo = new Dictionary<string, float>();
        var hi = new Dictionary<string, float>();
        var channelHi = new Dictionary<string, float[]>();
        var count = 0;
        using var options = new SessionOptions { IntraOpNumThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        using var session = new InferenceSession(onnx, options);
        var inputName = session.InputMetadata.Keys.Single();
        int[] dims = [.. model.Tensors[model.Inputs[0]].Shape];
        var outputNames = keys.Select(k => "cal_" + k.Key).ToArray();
        foreach (var input in inputs)
        {
            count++;
            using var results = session.Run([NamedOnnxValue.CreateFromTensor(inputName, new DenseTensor<float>(input, dims))], outputNames);
            foreach (var (result, (key, channelsFirst)) in results.Zip(keys))
            {
                var tensor = (DenseTensor<float>)result.AsTensor<float>();
                var values = tensor.Buffer.Span;
                float l = float.MaxValue, h = float.MinValue;
                foreach (var v in values)
                {
                    l = Math.Min(l, v);
                    h = Math.Max(h, v);
                }

                lo[key] = Math.Min(lo.GetValueOrDefault(key, float.MaxValue), l);
                hi[key] = Math.Max(hi.GetValueOrDefault(key, float.MinValue), h);
                if (channelsFirst && tensor.Dimensions.Length == 4)
                {
                    var (channels, plane) = (tensor.Dimensions[1], tensor.Dimensions[2] * tensor.Dimensions[3]);
                    var ch = channelHi.TryGetValue(key, out var c) ? c : channelHi[key] = Enumerable.Repeat(float.MinValue, channels).ToArray();
                    for (var k = 0; k < channels; k++)
                    {
                        foreach (var v in values.Slice(k * plane, plane))
                        {
                            ch[k] = Math.Max(ch[k], v);
                        }
                    }
                }
            }
        }

        var ranges = new Dictionary<string, ActivationRange>();
        foreach (var (key, _) in keys)
        {
            ranges[key] = new ActivationRange(lo[key], hi[key], lo[key] >= 0 ? channelHi.GetValueOrDefault(key) : null);
        }

        // The input is quantized only where its readers run on integers.
        var graphInput = model.Inputs[0];
        if (model.Operators.Where(op => op.Inputs.Contains(graphInput)).Any(op => ranges.ContainsKey(TfliteToOnnx.RangeKey(op.Outputs[0]))))
        {
            ranges[TfliteToOnnx.RangeKey(graphInput)] = new ActivationRange(0, 1);
        }

        return (ranges, count);
    }

    private static HashSet<string> FloatKeys(TfliteModel model)
    {
        var inputSide = model.Tensors[model.Inputs[0]].Shape[1];
        var readers = model.Operators.SelectMany(op => op.Inputs.Where(i => i >= 0).Select(i => (i, op))).ToLookup(p => p.i, p => p.op);
        var keys = new HashSet<string>();
        foreach (var op in model.Operators)
        {
            var output = op.Outputs[0];
            var head = op.Op is TfOp.Mean or TfOp.FullyConnected or TfOp.Logistic or TfOp.Reshape or TfOp.Concatenation
                || (op.Op == TfOp.Conv2D && readers[output].Any() && readers[output].All(r => r.Op == TfOp.Reshape));
            var shape = model.Tensors[output].Shape;
            var early = shape.Length == 4 && 2 * shape[1] >= inputSide;
            if (head || early)
            {
                keys.Add(TfliteToOnnx.RangeKey(output));
            }
        }

        return keys;
    }
}
