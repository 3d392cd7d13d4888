using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>
/// The calibrated range of one activation; <paramref name="ChannelHi"/> is the largest value in each channel,
/// for activations whose channels are evened out before quantization.
/// </summary>
internal sealed record ActivationRange(float Lo, float Hi, float[]? ChannelHi = null);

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
/// input scale times the weight scale, which is the pattern ONNX Runtime fuses into integer kernels. What has no
/// range (the heads) stays float.
/// </summary>
internal sealed partial class TfliteToOnnx
{
    private const int ChannelBlock = 16;

    private readonly Dictionary<int, List<TfOperator>> _consumers = [];

    // Where a value came out of a DequantizeLinear: its quantization, so the next operator can run on integers.
    private readonly Dictionary<string, QuantParams> _dequantized = [];

    // Values whose channels were scaled (each by its factor) or padded with zero channels; every convolution that
    // reads one undoes the scale in its weights and reads the extra channels with zero weights.
    private readonly Dictionary<string, float[]> _channelScale = [];
    private readonly Dictionary<string, int> _channelCount = [];

    // Set by ConvInputs for the output of the convolution being emitted; MarkChannels attaches them to its value.
    private float[]? _pendingScale;
    private int _pendingChannels;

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
        if (_channelCount.TryGetValue(value, out var n))
        {
            _channelCount[dq] = n;
        }

        return dq;
    }

    /// <summary>
    /// The dims of a quantized graph input: its channels rounded up to a multiple of four, which the runtime's fast
    /// integer convolution needs (the caller fills the extra channel with anything; its weights are zero).
    /// </summary>
    private long[] InputWithChannelsForIntegers(int index, string name, long[] dims)
    {
        var c = (int)dims[3];
        var padded = (c + 3) / 4 * 4;
        if (dims.Length != 4 || padded == c || !AllConvolutions(index, throughDepthwise: false))
        {
            return dims;
        }

        _channelCount[name] = padded;
        return [dims[0], dims[1], dims[2], padded];
    }

    // Whether every reader of the tensor is a convolution that takes it as its input (and, for padding, whether the
    // extra channels a depthwise convolution passes on end in convolutions too).
    private bool AllConvolutions(int tensor, bool throughDepthwise)
    {
        if (_m.Outputs.Contains(tensor) || !_consumers.TryGetValue(tensor, out var readers))
        {
            return false;
        }

        return readers.All(r => r.Op is TfOp.Conv2D or TfOp.DepthwiseConv2D && r.Inputs[0] == tensor
            && r.Inputs.Skip(1).All(i => i != tensor)
            && (!throughDepthwise || r.Op != TfOp.DepthwiseConv2D || AllConvolutions(r.Outputs[0], true)));
    }

    /// <summary>
    /// The weight and bias inputs of a convolution (OIHW weights), and its channel count. A convolution between two
    /// quantized values gets int8 weights; its output channels are evened out when the calibration measured them
    /// (ReLU-family outputs read only by convolutions: scaling a channel by s before the activation and its readers'
    /// weights by 1/s changes nothing but lets the quantization resolve the weak channels), and padded to a multiple
    /// of 16 where the runtime's fast kernels need it.
    /// </summary>
    private (List<string> Inputs, int Channels) ConvInputs(TfOperator op, string x, float[] w, long[] dims, float[]? bias, bool depthwise)
    {
        var outIndex = op.Outputs[0];
        var quantized = Dequantized(x) is not null && Range(RangeKey(outIndex), op.Activation) is not null;
        var inScale = _channelScale.GetValueOrDefault(x);
        var inChannels = _channelCount.GetValueOrDefault(x, (int)(depthwise ? dims[0] : dims[1]));
        var per = (int)(dims[2] * dims[3]);

        // Undo the reader side of an earlier scaling, then read padded channels with zero weights.
        if (inScale is not null)
        {
            var oc = (int)dims[0];
            var ic = (int)dims[1];
            for (var o = 0; o < oc; o++)
            {
                for (var c = 0; c < ic; c++)
                {
                    var s = inScale[depthwise ? o : c];
                    for (var k = 0; k < per; k++)
                    {
                        w[(o * ic + c) * per + k] /= s;
                    }
                }
            }
        }

        if (depthwise && inChannels > dims[0])
        {
            (w, bias) = (Resize(w, inChannels * per), bias is null ? null : Resize(bias, inChannels));
            dims = [inChannels, 1, dims[2], dims[3]];
        }
        else if (!depthwise && inChannels > dims[1])
        {
            w = PadInputs(w, (int)dims[0], (int)dims[1], inChannels, per);
            dims = [dims[0], inChannels, dims[2], dims[3]];
        }

        _pendingScale = null;
        var channels = (int)dims[0];
        var outRange = _ranges?.GetValueOrDefault(RangeKey(outIndex));
        if (op.Activation is TfActivation.Relu or TfActivation.Relu6 && outRange?.ChannelHi is { } hi
            && AllConvolutions(outIndex, throughDepthwise: false))
        {
            var scale = Equalize(hi, channels);
            // A copy: the model's own arrays are read by every conversion.
            bias = bias is null ? new float[channels] : (float[])bias.Clone();
            for (var o = 0; o < channels; o++)
            {
                for (var k = o * (w.Length / channels); k < (o + 1) * (w.Length / channels); k++)
                {
                    w[k] *= scale[o];
                }

                bias[o] *= scale[o];
            }

            _pendingScale = scale;
        }

        if (outRange is not null && !depthwise && channels % ChannelBlock != 0 && AllConvolutions(outIndex, throughDepthwise: true))
        {
            var padded = (channels + ChannelBlock - 1) / ChannelBlock * ChannelBlock;
            (w, bias) = (Resize(w, padded * (w.Length / channels)), Resize(bias ?? new float[channels], padded));
            if (_pendingScale is not null)
            {
                _pendingScale = [.. _pendingScale, .. Enumerable.Repeat(1f, padded - channels)];
            }

            dims = [padded, dims[1], dims[2], dims[3]];
            channels = padded;
        }

        _pendingChannels = channels;
        if (!quantized)
        {
            return (bias is null ? [x, Const(w, dims)] : [x, Const(w, dims), Const(bias, bias.Length)], channels);
        }

        var inputScale = Dequantized(x)!.Value.Scale;
        var weights = DequantizedWeights(w, dims, out var wScales);
        return (bias is null ? [x, weights] : [x, weights, DequantizedBias(bias, inputScale, wScales)], channels);
    }

    /// <summary>Attaches the channel scale and count of the convolution just emitted to its output value.</summary>
    private void MarkChannels(int tensor)
    {
        var value = _name[tensor];
        if (_pendingScale is not null)
        {
            _channelScale[value] = _pendingScale;
        }

        if (_pendingChannels != T(tensor).Shape[3])
        {
            _channelCount[value] = _pendingChannels;
        }

        _pendingScale = null;
    }

    // Scales that bring every channel's largest value up to the largest of all, so one 8-bit scale fits each;
    // a channel that barely fires keeps a bounded factor.
    private static float[] Equalize(float[] channelHi, int channels)
    {
        var max = channelHi.Max();
        var scale = new float[channels];
        for (var c = 0; c < channels; c++)
        {
            var h = c < channelHi.Length ? channelHi[c] : 0;
            scale[c] = h > 0 && max > 0 ? Math.Min(max / h, 1000f) : 1f;
        }

        return scale;
    }

    private static float[] Resize(float[] a, int length)
    {
        var r = new float[length];
        Array.Copy(a, r, Math.Min(a.Length, length));
        return r;
    }

    private static float[] PadInputs(float[] w, int oc, int ic, int padded, int per)
    {
        var r = new float[oc * padded * per];
        for (var o = 0; o < oc; o++)
        {
            Array.Copy(w, o * ic * per, r, o * padded * per, ic * per);
        }

        return r;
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
