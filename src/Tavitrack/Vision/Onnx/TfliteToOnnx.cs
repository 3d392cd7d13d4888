/*
 * Walks the operators of a TFLite model in order and builds the ONNX nodes and initializers that
 * OnnxWriter turns into bytes. The _name map gives the ONNX value now holding each tensor, and
 * _channelsFirst tells which of them are in NCHW order. Emit fetches operands through
 * ChannelsFirst or Native, which insert transposes when the layout differs, adds its nodes and
 * hands the result to Output. Output applies the fused activation, notes the value for
 * calibration, quantizes it if a range is known and registers it for later operators. The state
 * builds up during Run, so an instance serves one conversion.
 */
using Tavitrack.Vision.Tflite;

namespace Tavitrack.Vision.Onnx;

/// <summary>
/// Converts a TFLite graph to ONNX. Inside, 4-D activations are kept channels-first (what ONNX Conv wants):
/// weights are transposed here once, and layouts change only at the graph's input and output and where a
/// reshape or fully-connected layer needs the original element order.
/// </summary>
internal sealed partial class TfliteToOnnx
{
    /// <summary>Bumped whenever the converter's output changes, so cached graphs are rebuilt.</summary>
    public const int Version = 5;

    private readonly TfliteModel _m;
    private readonly List<OnnxNode> _nodes = [];
    private readonly List<OnnxInitializer> _inits = [];
    /// <summary>
    /// Maps a tensor index to the value that holds it now. ChannelsFirst and Output overwrite
    /// entries, so a name fetched earlier may stand for another layout than the current entry.
    /// </summary>
    private readonly Dictionary<int, string> _name = [];
    /// <summary>
    /// Describes the value currently in _name. The two must change together, or a later reader
    /// transposes twice or not at all.
    /// </summary>
    private readonly HashSet<int> _channelsFirst = [];
    private readonly IReadOnlyDictionary<string, ActivationRange>? _ranges;
    /// <summary>
    /// Null unless calibrating, which turns the Add calls on it into no-ops. The values noted are
    /// the float ones, before any quantization.
    /// </summary>
    private readonly List<(string Key, string Value, bool ChannelsFirst)>? _exposed;
    /// <summary>
    /// One counter serves all hints, so generated names differ even when their hints are equal.
    /// </summary>
    private int _counter;

    /// <summary>
    /// Besides storing the options, this lists for each tensor the operators that read it. Negative
    /// indices stand for optional inputs left out and are skipped, and an operator that reads a
    /// tensor twice is listed twice.
    /// </summary>
    private TfliteToOnnx(TfliteModel m, IReadOnlyDictionary<string, ActivationRange>? ranges, bool expose)
    {
        _m = m;
        _ranges = ranges;
        _exposed = expose ? [] : null;
        foreach (var op in m.Operators)
        {
            foreach (var i in op.Inputs.Where(i => i >= 0))
            {
                (_consumers.TryGetValue(i, out var list) ? list : _consumers[i] = []).Add(op);
            }
        }
    }

    public static byte[] Convert(TfliteModel model, string graphName = "tflite") => new TfliteToOnnx(model, null, false).Run(graphName);

    /// <summary>The 8-bit graph: activations quantized over <paramref name="ranges"/> (by <see cref="RangeKey"/>).</summary>
    public static byte[] ConvertQuantized(TfliteModel model, IReadOnlyDictionary<string, ActivationRange> ranges, string graphName = "tflite") =>
        new TfliteToOnnx(model, ranges, false).Run(graphName);

    /// <summary>
    /// The float graph with every value that has a range key as an extra output named "cal_" + key, for
    /// measuring the ranges.
    /// </summary>
    public static (byte[] Onnx, IReadOnlyList<(string Key, bool ChannelsFirst)> Exposed) ConvertForCalibration(TfliteModel model, string graphName = "tflite")
    {
        // The list of exposed values fills up while Run emits nodes, so it can be read only
        // afterwards. Each key comes with its layout flag so the caller knows which axis holds the
        // channels.
        var c = new TfliteToOnnx(model, null, true);
        var onnx = c.Run(graphName);
        return (onnx, c._exposed!.Select(e => (e.Key, e.ChannelsFirst)).ToArray());
    }

    private byte[] Run(string graphName)
    {
        var inputs = new List<(string, long[])>();
        foreach (var i in _m.Inputs)
        {
            var t = _m.Tensors[i];
            var name = Sanitize(t.Name);
            // The name must be registered before ChannelsFirst is called on the input below,
            // because that looks it up through Computed. The quantized value then takes its place,
            // so operators read that and not the raw input.
            _name[i] = name;
            _exposed?.Add((RangeKey(i), name, false));
            var dims = t.Shape.Select(d => (long)d).ToArray();
            if (Range(RangeKey(i)) is { } p)
            {
                dims = InputWithChannelsForIntegers(i, name, dims);
                // Quantized after the one transpose into channels-first, where the convolutions read it.
                _name[i] = QuantizeDequantize(ChannelsFirst(i), p);
            }

            inputs.Add((name, dims));
        }
        // File order is relied on: an operator that reads a tensor before its producer has been
        // emitted makes Computed throw.
        foreach (var op in _m.Operators)
        {
            Emit(op);
        }

        var outputs = new List<(string, long[]?)>();
        foreach (var o in _m.Outputs)
        {
            var t = _m.Tensors[o];
            var outName = Sanitize(t.Name);
            // Inside the graph the value has a generated name and perhaps another layout. Native
            // restores the TFLite order, and the Identity gives the result the tensor's own name.
            _nodes.Add(new OnnxNode("Identity", [Native(o)], [outName]));
            outputs.Add((outName, t.Shape.Select(d => (long)d).ToArray()));
        }
        // These outputs keep the layout they have inside the graph, so no shape is declared for
        // them.
        foreach (var (key, value, _) in _exposed ?? [])
        {
            _nodes.Add(new OnnxNode("Identity", [value], ["cal_" + key]));
            outputs.Add(("cal_" + key, null));
        }
        return OnnxWriter.Write(graphName, _nodes, _inits, inputs, outputs);
    }

    /// <summary>
    /// Replaces everything except ASCII letters, digits and underscores, so "conv/Relu:0" becomes
    /// "conv_Relu_0".
    /// </summary>
    private static string Sanitize(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').ToArray());

    private string Fresh(string hint) => $"{hint}_{_counter++}";

    /// <summary>
    /// Turns a bad index from a damaged file into an InvalidDataException instead of an
    /// IndexOutOfRangeException.
    /// </summary>
    private TfTensor T(int index) =>
        index >= 0 && index < _m.Tensors.Length ? _m.Tensors[index] : throw new InvalidDataException("Damaged model file: tensor index");

    /// <summary>
    /// Each call adds a new initializer, even for equal data. Called without dims it makes a
    /// scalar, which is what the bounds of Clip have to be.
    /// </summary>
    private string Const(float[] data, params long[] dims)
    {
        var n = Fresh("c");
        _inits.Add(new OnnxInitializer { Name = n, Dims = dims, Floats = data });
        return n;
    }

    private string ConstLong(params long[] values)
    {
        var n = Fresh("i");
        _inits.Add(new OnnxInitializer { Name = n, Dims = [values.Length], Longs = values });
        return n;
    }

    private string Computed(int index) =>
        _name.TryGetValue(index, out var n) ? n : throw new InvalidDataException($"Tensor {T(index).Name} used before it is computed");

    /// <summary>The value of a tensor in channels-first layout (4-D only).</summary>
    private string ChannelsFirst(int index)
    {
        var t = T(index);
        // Constants are permuted at conversion time, so no Transpose node is spent on them and
        // they never enter _channelsFirst.
        if (t.Data is not null)
        {
            return ConstChannelsFirst(t);
        }

        var n = Computed(index);
        if (_channelsFirst.Contains(index) || t.Shape.Length != 4)
        {
            return n;
        }

        // The transposed value replaces the tensor's entry, so later readers share this one
        // Transpose. A shape of [1, 128, 96, 3] becomes [1, 3, 128, 96].
        var o = Fresh("nchw");
        Add("Transpose", [n], [o]).IntsAttrs.Add(("perm", [0, 3, 1, 2]));
        // Channel counts are kept by value name, so the new name needs its own entry.
        if (_channelCount.TryGetValue(n, out var channels))
        {
            _channelCount[o] = channels;
        }

        _name[index] = o;
        _channelsFirst.Add(index);
        return o;
    }

    /// <summary>The value of a tensor in the original TFLite layout.</summary>
    private string Native(int index)
    {
        var t = T(index);
        if (t.Data is not null)
        {
            return Const(t.Data, t.Shape.Select(d => (long)d).ToArray());
        }

        var n = Computed(index);
        if (!_channelsFirst.Contains(index))
        {
            return n;
        }

        // Unlike ChannelsFirst, this leaves the tensor's entry alone: convolutions further on
        // still find the channels-first value, and each call adds its own Transpose.
        var o = Fresh("nhwc");
        Add("Transpose", [n], [o]).IntsAttrs.Add(("perm", [0, 2, 3, 1]));
        return o;
    }

    // A constant broadcast against a channels-first activation: left-pad to 4-D (NHWC), then permute.
    private string ConstChannelsFirst(TfTensor t)
    {
        var s = t.Shape;
        var full = new int[4];
        for (var i = 0; i < 4; i++)
        {
            // Missing leading dimensions become 1, as in broadcasting. A shape of [16] is treated
            // as [1, 1, 1, 16] and comes out as [1, 16, 1, 1], which lines up with the channels of
            // an NCHW activation.
            full[i] = i < 4 - s.Length ? 1 : s[i - (4 - s.Length)];
        }

        var (n, h, w, c) = (full[0], full[1], full[2], full[3]);
        var d = new float[t.Data!.Length];
        for (var a = 0; a < n; a++)
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    for (var k = 0; k < c; k++)
                    {
                        // The right side counts in NHWC order, with the channel running fastest,
                        // and the left side in NCHW order, with the column running fastest.
                        d[((a * c + k) * h + y) * w + x] = t.Data[((a * h + y) * w + x) * c + k];
                    }
                }
            }
        }

        return Const(d, n, c, h, w);
    }

    private OnnxNode Add(string op, string[] ins, string[] outs)
    {
        var node = new OnnxNode(op, ins, outs);
        _nodes.Add(node);
        return node;
    }

    /// <param name="same">
    /// the quantization of the input, for operators whose output stays within their input's values (pooling,
    /// resizing, channel padding): the runtime keeps such an operator on integers only with equal parameters
    /// </param>
    private void Output(int index, string value, bool channelsFirst, TfActivation act, QuantParams? same = null)
    {
        // A quantization handed in by the caller wins over the measured range. Otherwise the range
        // is looked up with the activation, so that it can take over the clamp below.
        var quant = same ?? Range(RangeKey(index), act);
        // A ReLU or ReLU6 is the clamp of its quantization: the range starts at 0 and ends at most at 6.
        if (quant is not null && act is TfActivation.Relu or TfActivation.Relu6)
        {
            act = TfActivation.None;
        }

        if (act != TfActivation.None)
        {
            var o = Fresh("act");
            switch (act)
            {
                case TfActivation.Relu: Add("Relu", [value], [o]); break;
                case TfActivation.Relu6: Add("Clip", [value, Const([0f]), Const([6f])], [o]); break;
                case TfActivation.ReluN1To1: Add("Clip", [value, Const([-1f]), Const([1f])], [o]); break;
                case TfActivation.Tanh: Add("Tanh", [value], [o]); break;
                default: throw new NotSupportedException($"Fused activation {act}");
            }
            value = o;
        }
        // Noted after the activation and before quantization, because the range to measure is that
        // of the clamped float value.
        _exposed?.Add((RangeKey(index), value, channelsFirst));
        if (quant is { } p)
        {
            value = QuantizeDequantize(value, p);
        }

        // From here on readers of the tensor get this value, so the flag must be set or cleared to
        // match it, whatever it was before.
        _name[index] = value;
        if (channelsFirst)
        {
            _channelsFirst.Add(index);
        }
        else
        {
            _channelsFirst.Remove(index);
        }
    }

    /// <summary>
    /// Multiplies each channel by its own weight: with as many groups as channels, every 1 × 1
    /// filter sees one channel, and the bias is zero.
    /// </summary>
    private void Depthwise1x1(string x, float[] weights, string output)
    {
        var c = weights.Length;
        var node = Add("Conv", [x, Const(weights, c, 1, 1, 1), Const(new float[c], c)], [output]);
        node.IntsAttrs.Add(("kernel_shape", [1, 1]));
        node.IntAttrs.Add(("group", c));
    }

    private static long[] SamePads(bool same, int inH, int inW, int kh, int kw, int sh, int sw, int dh, int dw, int outH, int outW)
    {
        if (!same)
        {
            return [0, 0, 0, 0];
        }

        // SAME padding is whatever the kernel needs beyond the input, with the odd pixel at the
        // end. For input 128, kernel 3, stride 2 and output 64 the total is 63 * 2 + 2 + 1 - 128 =
        // 1, giving 0 before and 1 after. The result lists top, left, bottom, right, since ONNX
        // wants all begins before all ends.
        var th = Math.Max((outH - 1) * sh + (kh - 1) * dh + 1 - inH, 0);
        var tw = Math.Max((outW - 1) * sw + (kw - 1) * dw + 1 - inW, 0);
        return [th / 2, tw / 2, th - th / 2, tw - tw / 2];
    }

    private void Emit(TfOperator op)
    {
        var outT = T(op.Outputs[0]);
        var o = Fresh(op.Op.ToString());
        switch (op.Op)
        {
            case TfOp.Dequantize:
                // Parse has already put the widened values into the output tensor when the source
                // is constant, so there is no node to emit. Without those values the operator
                // would have to run, which is not supported.
                if (outT.Data is null)
                {
                    throw new NotSupportedException("DEQUANTIZE of a computed tensor");
                }

                return;
            case TfOp.Conv2D:
            case TfOp.DepthwiseConv2D:
                {
                    var x = ChannelsFirst(op.Inputs[0]);
                    // Shapes come from the TFLite tensor and stay in NHWC order even though x is
                    // now channels-first, so inS[1] is the height and inS[2] the width.
                    var inS = T(op.Inputs[0]).Shape;
                    var w = T(op.Inputs[1]);
                    if (w.Data is null)
                    {
                        throw new NotSupportedException("Convolution with computed weights");
                    }

                    var (kh, kw) = (w.Shape[1], w.Shape[2]);
                    float[] wd;
                    long[] wdims;
                    var depthwise = op.Op == TfOp.DepthwiseConv2D;
                    if (!depthwise)
                    {
                        // TFLite stores filters as (out, height, width, in) and ONNX wants (out,
                        // in, height, width). With 8 filters of 3 × 3 × 4, element a = 1, y = 0, z
                        // = 2, c = 3 moves from index 47 to 65.
                        var (oc, ic) = (w.Shape[0], w.Shape[3]);
                        wd = new float[w.Data.Length];
                        for (var a = 0; a < oc; a++)
                        {
                            for (var y = 0; y < kh; y++)
                            {
                                for (var z = 0; z < kw; z++)
                                {
                                    for (var c = 0; c < ic; c++)
                                    {
                                        wd[((a * ic + c) * kh + y) * kw + z] = w.Data[((a * kh + y) * kw + z) * ic + c];
                                    }
                                }
                            }
                        }

                        wdims = [oc, ic, kh, kw];
                    }
                    else
                    {
                        // Depthwise filters are stored as (1, height, width, out) and become (out,
                        // 1, height, width). With a 3 × 3 kernel and 16 channels, element y = 1, z
                        // = 2, c = 5 moves from index 85 to 50.
                        var oc = w.Shape[3];
                        wd = new float[w.Data.Length];
                        for (var y = 0; y < kh; y++)
                        {
                            for (var z = 0; z < kw; z++)
                            {
                                for (var c = 0; c < oc; c++)
                                {
                                    wd[(c * kh + y) * kw + z] = w.Data[(y * kw + z) * oc + c];
                                }
                            }
                        }

                        wdims = [oc, 1, kh, kw];
                    }
                    // The bias is optional and may be missing or given as a negative index. One
                    // that is present must be constant.
                    var bias = op.Inputs.Length > 2 && op.Inputs[2] >= 0
                        ? T(op.Inputs[2]).Data ?? throw new NotSupportedException("Computed bias")
                        : null;
                    var (ins, channels) = ConvInputs(op, x, wd, wdims, bias, depthwise);
                    var node = Add("Conv", [.. ins], [o]);
                    node.IntsAttrs.Add(("kernel_shape", [kh, kw]));
                    node.IntsAttrs.Add(("strides", [op.StrideH, op.StrideW]));
                    node.IntsAttrs.Add(("dilations", [op.DilationH, op.DilationW]));
                    node.IntsAttrs.Add(("pads", SamePads(op.PaddingSame, inS[1], inS[2], kh, kw, op.StrideH, op.StrideW,
                        op.DilationH, op.DilationW, outT.Shape[1], outT.Shape[2])));
                    // The 1 in wdims means that each filter reads a single input channel, which
                    // ONNX accepts only with a matching group count.
                    if (depthwise)
                    {
                        node.IntAttrs.Add(("group", channels));
                    }

                    Output(op.Outputs[0], o, true, op.Activation);
                    MarkChannels(op.Outputs[0]);
                    return;
                }
            case TfOp.MaxPool2D:
                {
                    var inS = T(op.Inputs[0]).Shape;
                    var x = ChannelsFirst(op.Inputs[0]);
                    var node = Add("MaxPool", [x], [o]);
                    node.IntsAttrs.Add(("kernel_shape", [op.FilterH, op.FilterW]));
                    node.IntsAttrs.Add(("strides", [op.StrideH, op.StrideW]));
                    node.IntsAttrs.Add(("pads", SamePads(op.PaddingSame, inS[1], inS[2], op.FilterH, op.FilterW,
                        op.StrideH, op.StrideW, 1, 1, outT.Shape[1], outT.Shape[2])));
                    // A fused activation can change the range of the values, so the input's
                    // quantization is reused only without one. Otherwise Output looks up the
                    // tensor's own range.
                    Output(op.Outputs[0], o, true, op.Activation, op.Activation == TfActivation.None ? Dequantized(x) : null);
                    return;
                }
            case TfOp.Prelu when T(op.Inputs[1]).Data is { } slope && outT.Shape.Length == 4 && slope.Length == outT.Shape[3]:
                {
                    // The runtime's blocked convolution layout has no per-channel PRelu, and leaving that layout
                    // around every PRelu costs more than the convolutions. PRelu(x) = x + (1 − a)·Relu(−x), with the
                    // negation and the slope as 1 × 1 depthwise convolutions, keeps the chain blocked and fused.
                    var x = ChannelsFirst(op.Inputs[0]);
                    var c = slope.Length;
                    // Slopes above 1 must take the float form. With a = 1.5 and x = 2 the inner
                    // term would be +1 and pass the ReLU, although a positive x has to come
                    // through unchanged.
                    if (Dequantized(x) is { } xq && Range(RangeKey(op.Outputs[0], "prelu"), TfActivation.Relu) is { } innerQ
                        && slope.All(a => a <= 1))
                    {
                        // On integers: PRelu(x) = x + Relu(−(1 − a)·x), one depthwise convolution whose ReLU is the
                        // clamp of its quantization, and an integer sum.
                        var conv = Fresh("prelu_inner");
                        // The weight is a - 1, which is −(1 − a). With a = 0.25, x = −2 gives 1.5
                        // and the sum −0.5, while x = 3 gives −2.25, which the quantization clamps
                        // to 0, leaving 3.
                        var node = Add("Conv", [x, DequantizedWeights(slope.Select(a => a - 1).ToArray(), [c, 1, 1, 1], out var ws),
                            DequantizedBias(new float[c], xq.Scale, ws)], [conv]);
                        node.IntsAttrs.Add(("kernel_shape", [1, 1]));
                        node.IntAttrs.Add(("group", c));
                        Add("Add", [x, QuantizeDequantize(conv, innerQ)], [o]);
                        Output(op.Outputs[0], o, true, TfActivation.None);
                        return;
                    }

                    // The float form negates, clips and scales in three steps. With a = 0.25 and x
                    // = −2 the values are 2, 2 and 1.5, and adding x gives −0.5. For positive x
                    // the ReLU yields 0 and x passes through.
                    var negIn = Fresh("prelu_negin");
                    Depthwise1x1(x, Enumerable.Repeat(-1f, c).ToArray(), negIn);
                    var neg = Fresh("prelu_neg");
                    Add("Relu", [negIn], [neg]);
                    var scaled = Fresh("prelu_scaled");
                    Depthwise1x1(neg, slope.Select(a => 1 - a).ToArray(), scaled);
                    // For slopes up to 1 this equals the clamped inner term of the integer form,
                    // so the range measured here under the "prelu" key is the one looked up there.
                    _exposed?.Add((RangeKey(op.Outputs[0], "prelu"), scaled, true));
                    Add("Add", [x, scaled], [o]);
                    Output(op.Outputs[0], o, true, TfActivation.None);
                    return;
                }
            case TfOp.Prelu:
            case TfOp.Add:
                {
                    var a = T(op.Inputs[0]);
                    var b = T(op.Inputs[1]);
                    // A 4-D result takes both operands channels-first, which also pads a constant
                    // of lower rank so that it broadcasts along the right axis. For other ranks
                    // the TFLite order is kept.
                    var cf = outT.Shape.Length == 4;
                    var an = cf ? ChannelsFirst(a.Index) : Native(a.Index);
                    var bn = cf ? ChannelsFirst(b.Index) : Native(b.Index);
                    Add(op.Op == TfOp.Add ? "Add" : "PRelu", [an, bn], [o]);
                    Output(op.Outputs[0], o, cf, op.Activation);
                    return;
                }
            case TfOp.Logistic:
                {
                    var i = op.Inputs[0];
                    // A sigmoid works on each element alone, so the input is used in whatever
                    // layout it has and the result inherits the flag.
                    var cf = _channelsFirst.Contains(i);
                    Add("Sigmoid", [Computed(i)], [o]);
                    Output(op.Outputs[0], o, cf, TfActivation.None);
                    return;
                }
            case TfOp.Pad when T(op.Inputs[1]).IntData is { } cp && T(op.Inputs[0]).Shape.Length == 4
                && cp[0] == 0 && cp[1] == 0 && cp[2] == 0 && cp[3] == 0 && cp[4] == 0 && cp[5] == 0:
                {
                    // Zero channels added for a residual sum: a 1 × 1 convolution with an embedding matrix does the
                    // same inside the blocked layout, where a Pad would leave it twice.
                    var inC = T(op.Inputs[0]).Shape[3];
                    var outC = outT.Shape[3];
                    // Row r, column k of the matrix says how much of input channel k goes to
                    // output channel r. With 2 channels in, 4 out and no padding in front, entries
                    // 0 and 3 are 1, so channels 0 and 1 are copied and 2 and 3 stay zero. Padding
                    // in front, cp[6], shifts the rows down.
                    var wts = new float[outC * inC];
                    for (var k = 0; k < inC; k++)
                    {
                        wts[(k + cp[6]) * inC + k] = 1;
                    }

                    var x = ChannelsFirst(op.Inputs[0]);
                    var xq = Dequantized(x);
                    // With a quantized input the weights are quantized too, and the input's
                    // parameters are passed on to Output for the result.
                    var node = Add("Conv", [x, xq is null ? Const(wts, outC, inC, 1, 1) : DequantizedWeights(wts, [outC, inC, 1, 1], out _)], [o]);
                    node.IntsAttrs.Add(("kernel_shape", [1, 1]));
                    Output(op.Outputs[0], o, true, TfActivation.None, xq);
                    return;
                }
            case TfOp.Pad:
                {
                    var p = T(op.Inputs[1]).IntData ?? throw new NotSupportedException("Computed paddings");
                    var rank = T(op.Inputs[0]).Shape.Length;
                    long[] pads;
                    string x;
                    bool cf;
                    if (rank == 4)
                    {
                        x = ChannelsFirst(op.Inputs[0]);
                        // TFLite lists a (before, after) pair for each NHWC dimension, while ONNX
                        // wants all befores and then all afters, here in NCHW order. Paddings of
                        // 0,0, 1,2, 1,2, 0,0 become 0,0,1,1, 0,0,2,2. No fill value is passed, so
                        // ONNX pads with zeros.
                        int[] order = [0, 3, 1, 2];
                        pads = [.. order.Select(d => (long)p[2 * d]), .. order.Select(d => (long)p[2 * d + 1])];
                        cf = true;
                    }
                    else
                    {
                        x = Native(op.Inputs[0]);
                        pads = [.. Enumerable.Range(0, rank).Select(d => (long)p[2 * d]), .. Enumerable.Range(0, rank).Select(d => (long)p[2 * d + 1])];
                        cf = false;
                    }
                    Add("Pad", [x, ConstLong(pads)], [o]).StringAttrs.Add(("mode", "constant"));
                    Output(op.Outputs[0], o, cf, TfActivation.None);
                    return;
                }
            case TfOp.ResizeBilinear:
                {
                    var s = outT.Shape;
                    var x = ChannelsFirst(op.Inputs[0]);
                    // The empty names leave out the region and the scales, so the output size
                    // alone decides, given in NCHW order.
                    var node = Add("Resize", [x, "", "", ConstLong(s[0], s[3], s[1], s[2])], [o]);
                    node.StringAttrs.Add(("mode", "linear"));
                    // Aligned corners take precedence if both flags are set.
                    node.StringAttrs.Add(("coordinate_transformation_mode",
                        op.AlignCorners ? "align_corners" : op.HalfPixelCenters ? "half_pixel" : "asymmetric"));
                    Output(op.Outputs[0], o, true, TfActivation.None, Dequantized(x));
                    return;
                }
            case TfOp.Reshape:
                {
                    // A reshape keeps the row-major element order, so it must see the TFLite
                    // layout. The target comes from the output tensor's shape, not from the
                    // operator's shape input. A 4-D result is transposed again only when a reader
                    // asks for channels first.
                    Add("Reshape", [Native(op.Inputs[0]), ConstLong(outT.Shape.Select(d => (long)d).ToArray())], [o]);
                    Output(op.Outputs[0], o, false, TfActivation.None);
                    return;
                }
            case TfOp.Concatenation:
                {
                    var rank = outT.Shape.Length;
                    // A negative axis counts from the end, so −1 becomes 3 for four dimensions.
                    var axis = op.Axis < 0 ? op.Axis + rank : op.Axis;
                    // One input in the TFLite layout, which includes any constant, is enough to
                    // join them all in that layout.
                    var cf = rank == 4 && op.Inputs.All(_channelsFirst.Contains);
                    var ins = op.Inputs.Select(i => cf ? ChannelsFirst(i) : Native(i)).ToArray();
                    var node = Add("Concat", ins, [o]);
                    // The table gives the NCHW position of each NHWC axis: joining along channels,
                    // axis 3, becomes axis 1.
                    node.IntAttrs.Add(("axis", cf ? new[] { 0, 2, 3, 1 }[axis] : axis));
                    Output(op.Outputs[0], o, cf, op.Activation);
                    return;
                }
            case TfOp.Mean:
                {
                    // Sorting lets axes given as [2, 1] match the height and width test below.
                    var axes = (T(op.Inputs[1]).IntData ?? throw new NotSupportedException("Computed axes"))
                        .Select(a => a < 0 ? a + 4 : a).OrderBy(a => a).ToArray();
                    var rank = T(op.Inputs[0]).Shape.Length;
                    // Pooling over height and width leaves (batch, channel) in the same order either way.
                    var spatial = rank == 4 && axes.SequenceEqual([1, 2]);
                    var node = spatial
                        ? Add("ReduceMean", [ChannelsFirst(op.Inputs[0])], [o])
                        : Add("ReduceMean", [Native(op.Inputs[0])], [o]);
                    // Height and width sit at 2 and 3 in the channels-first value. An input of [1,
                    // 7, 7, 64] is held as [1, 64, 7, 7], and either form reduces to [1, 64].
                    node.IntsAttrs.Add(("axes", spatial ? [2, 3] : axes.Select(a => (long)a).ToArray()));
                    node.IntAttrs.Add(("keepdims", op.KeepDims ? 1 : 0));
                    // Only with kept dimensions is the result still 4-D and channels-first, as [1,
                    // 64, 1, 1]. Without them it has two dimensions and no layout to track.
                    Output(op.Outputs[0], o, spatial && op.KeepDims, TfActivation.None);
                    return;
                }
            case TfOp.FullyConnected:
                {
                    var w = T(op.Inputs[1]);
                    if (w.Data is null)
                    {
                        throw new NotSupportedException("Fully connected with computed weights");
                    }

                    // The weights were trained against the TFLite element order, so flattening a
                    // channels-first value would pair them with the wrong inputs.
                    var x = Native(op.Inputs[0]);
                    if (T(op.Inputs[0]).Shape.Length != 2)
                    {
                        var flat = Fresh("flat");
                        // Gemm takes only matrices. The width comes from the weights and −1 lets
                        // the batch follow, so [1, 1, 1, 64] with 64 weights per unit becomes [1,
                        // 64].
                        Add("Reshape", [x, ConstLong(-1, w.Shape[1])], [flat]);
                        x = flat;
                    }
                    var ins = new List<string> { x, Const(w.Data, w.Shape[0], w.Shape[1]) };
                    if (op.Inputs.Length > 2 && op.Inputs[2] >= 0)
                    {
                        ins.Add(Const(T(op.Inputs[2]).Data ?? throw new NotSupportedException("Computed bias"), w.Shape[0]));
                    }

                    var node = Add("Gemm", [.. ins], [o]);
                    // The weights are stored as (units, inputs), so they are transposed to
                    // multiply a (batch, inputs) matrix from the right.
                    node.IntAttrs.Add(("transB", 1));
                    var value = o;
                    // Gemm returns (batch, units), so a result declared with another rank is
                    // reshaped before the activation is applied in Output.
                    if (outT.Shape.Length != 2)
                    {
                        value = Fresh("fcshape");
                        Add("Reshape", [o, ConstLong(outT.Shape.Select(d => (long)d).ToArray())], [value]);
                    }
                    Output(op.Outputs[0], value, false, op.Activation);
                    return;
                }
            default:
                // Reached by a TfOp member that has no case above, since ReadOperator lets every
                // defined code through.
                throw new NotSupportedException($"TFLite operator {op.Op}");
        }
    }
}
