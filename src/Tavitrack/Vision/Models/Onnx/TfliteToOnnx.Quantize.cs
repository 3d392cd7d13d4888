using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>Scale and zero point of an 8-bit activation: value = Scale · (q − ZeroPoint).</summary>
internal readonly record struct QuantParams(float Scale, byte ZeroPoint)
{
    /// <summary>Asymmetric uint8 over [lo, hi], widened to hold 0 exactly (zero padding and ReLU need it).</summary>
    public static QuantParams For(float lo, float hi)
    {
        lo = Math.Min(lo, 0);
        hi = Math.Max(hi, 0);
        var scale = (hi - lo) / 255f;
        if (!(scale > 0) || !float.IsFinite(scale))
        {
            scale = 1f / 255f;
        }

        return new QuantParams(scale, (byte)Math.Clamp((int)MathF.Round(-lo / scale), 0, 255));
    }
}

/// <summary>
/// The 8-bit form: every activation with a calibrated range is followed by QuantizeLinear and DequantizeLinear,
/// convolution weights are int8 per output channel (symmetric) behind a DequantizeLinear, and biases int32 at the
/// input scale times the weight scale, which is the pattern ONNX Runtime fuses into integer kernels (a float bias or
/// a convolution's output read by anything but its QuantizeLinear would keep it float). What has no range stays
/// float: in the shipped tables, the first layers and the heads.
/// </summary>
internal sealed partial class TfliteToOnnx
{
    private readonly Dictionary<int, List<TfOperator>> _consumers = [];

    // Where a value came out of a DequantizeLinear: its quantization, so the next operator can run on integers.
    private readonly Dictionary<string, QuantParams> _dequantized = [];

    // Values whose channels were scaled, each by its factor; every convolution that reads one undoes it in its weights.
    private readonly Dictionary<string, float[]> _channelScale = [];

    // Set by ConvInputs for the output of the convolution being emitted; MarkChannels attaches it to its value.
    private float[]? _pendingScale;

    /// <summary>The range key of a TFLite tensor; the PReLU's inner value has a key of its own.</summary>
    public static string RangeKey(int tensor, string? part = null) => part is null ? $"t{tensor}" : $"t{tensor}.{part}";

    private QuantParams? Range(string key, TfActivation act = TfActivation.None)
    {
        if (_ranges is null || !_ranges.TryGetValue(key, out var r))
        {
            return null;
        }

        var (lo, hi) = (r.Lo, r.Hi);
        if (act is TfActivation.Relu or TfActivation.Relu6)
        {
            lo = 0;
            hi = act == TfActivation.Relu6 ? Math.Min(hi, 6) : hi;
        }

        return QuantParams.For(lo, hi);
    }

    private QuantParams? Dequantized(string value) => _dequantized.TryGetValue(value, out var p) ? p : null;

    private string QuantizeDequantize(string value, QuantParams p)
    {
        var scale = Const([p.Scale]);
        var zero = ConstBytes([p.ZeroPoint]);
        var q = Fresh("q");
        var dq = Fresh("dq");
        Add("QuantizeLinear", [value, scale, zero], [q]);
        Add("DequantizeLinear", [q, scale, zero], [dq]);
        _dequantized[dq] = p;
        return dq;
    }

    // Whether every reader of the tensor is a convolution that takes it as its input.
    private bool AllConvolutions(int tensor)
    {
        if (_m.Outputs.Contains(tensor) || !_consumers.TryGetValue(tensor, out var readers))
        {
            return false;
        }

        return readers.All(r => r.Op is TfOp.Conv2D or TfOp.DepthwiseConv2D && r.Inputs[0] == tensor && r.Inputs.Skip(1).All(i => i != tensor));
    }

    /// <summary>
    /// The weight and bias inputs of a convolution (OIHW weights). A convolution between two quantized values gets
    /// int8 weights, and its output channels are evened out where the calibration measured them: for ReLU-family
    /// outputs read only by convolutions, scaling a channel by s before the activation and its readers' weights by
    /// 1/s changes nothing in float, but lets one 8-bit scale resolve the weak channels as well as the strong.
    /// </summary>
    private List<string> ConvInputs(TfOperator op, string x, float[] w, long[] dims, float[]? bias, bool depthwise)
    {
        var outIndex = op.Outputs[0];
        var quantized = Dequantized(x) is not null && Range(RangeKey(outIndex), op.Activation) is not null;
        var channels = (int)dims[0];
        var per = w.Length / channels;

        // The reader's side of an earlier scaling.
        if (_channelScale.GetValueOrDefault(x) is { } inScale)
        {
            var inputs = (int)dims[1];
            var spatial = (int)(dims[2] * dims[3]);
            for (var o = 0; o < channels; o++)
            {
                for (var c = 0; c < inputs; c++)
                {
                    var s = inScale[depthwise ? o : c];
                    for (var k = (o * inputs + c) * spatial; k < (o * inputs + c + 1) * spatial; k++)
                    {
                        w[k] /= s;
                    }
                }
            }
        }

        _pendingScale = null;
        if (quantized && op.Activation is TfActivation.Relu or TfActivation.Relu6
            && _ranges![RangeKey(outIndex)].ChannelHi is { } hi && hi.Length == channels && AllConvolutions(outIndex))
        {
            var scale = Equalize(hi);
            // A copy: the model's own arrays are read by every conversion.
            bias = bias is null ? new float[channels] : (float[])bias.Clone();
            for (var o = 0; o < channels; o++)
            {
                for (var k = o * per; k < (o + 1) * per; k++)
                {
                    w[k] *= scale[o];
                }

                bias[o] *= scale[o];
            }

            _pendingScale = scale;
        }

        if (!quantized)
        {
            return bias is null ? [x, Const(w, dims)] : [x, Const(w, dims), Const(bias, bias.Length)];
        }

        var inputScale = Dequantized(x)!.Value.Scale;
        var weights = DequantizedWeights(w, dims, out var wScales);
        return bias is null ? [x, weights] : [x, weights, DequantizedBias(bias, inputScale, wScales)];
    }

    /// <summary>Attaches the channel scale of the convolution just emitted to its output value.</summary>
    private void MarkChannels(int tensor)
    {
        if (_pendingScale is not null)
        {
            _channelScale[_name[tensor]] = _pendingScale;
        }

        _pendingScale = null;
    }

    // Scales that bring every channel's largest value up to the largest of all, so one 8-bit scale fits each;
    // a channel that barely fires keeps a bounded factor.
    private static float[] Equalize(float[] channelHi)
    {
        var max = channelHi.Max();
        return channelHi.Select(h => h > 0 && max > 0 ? Math.Min(max / h, 1000f) : 1f).ToArray();
    }

    private string ConstBytes(byte[] data, params long[] dims)
    {
        var n = Fresh("u8");
        _inits.Add(new OnnxInitializer { Name = n, Dims = dims, Bytes = data });
        return n;
    }

    /// <summary>Weights with the output channel first, as int8 with one symmetric scale per output channel.</summary>
    private string DequantizedWeights(float[] w, long[] dims, out float[] scales)
    {
        var oc = (int)dims[0];
        var per = w.Length / oc;
        scales = new float[oc];
        var q = new sbyte[w.Length];
        for (var c = 0; c < oc; c++)
        {
            var max = 0f;
            for (var i = c * per; i < (c + 1) * per; i++)
            {
                max = Math.Max(max, Math.Abs(w[i]));
            }

            var s = max > 0 ? max / 127f : 1f;
            scales[c] = s;
            for (var i = c * per; i < (c + 1) * per; i++)
            {
                q[i] = (sbyte)Math.Clamp((int)MathF.Round(w[i] / s), -127, 127);
            }
        }

        var name = Fresh("w8");
        _inits.Add(new OnnxInitializer { Name = name, Dims = dims, SBytes = q });
        var zero = Fresh("w8zero");
        _inits.Add(new OnnxInitializer { Name = zero, Dims = [oc], SBytes = new sbyte[oc] });
        var dq = Fresh("wdq");
        Add("DequantizeLinear", [name, Const(scales, oc), zero], [dq]).IntAttrs.Add(("axis", 0));
        return dq;
    }

    /// <summary>A bias as int32 at input scale × weight scale, so the integer convolution adds it exactly.</summary>
    private string DequantizedBias(float[] b, float inputScale, float[] weightScales)
    {
        var scales = new float[b.Length];
        var q = new int[b.Length];
        for (var c = 0; c < b.Length; c++)
        {
            scales[c] = inputScale * weightScales[c];
            q[c] = (int)Math.Clamp(Math.Round(b[c] / (double)scales[c]), int.MinValue, int.MaxValue);
        }

        var name = Fresh("b32");
        _inits.Add(new OnnxInitializer { Name = name, Dims = [b.Length], Ints = q });
        var zero = Fresh("b32zero");
        _inits.Add(new OnnxInitializer { Name = zero, Dims = [b.Length], Ints = new int[b.Length] });
        var dq = Fresh("bdq");
        Add("DequantizeLinear", [name, Const(scales, b.Length), zero], [dq]).IntAttrs.Add(("axis", 0));
        return dq;
    }
}
