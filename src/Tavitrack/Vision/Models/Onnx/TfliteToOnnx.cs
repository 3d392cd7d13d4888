using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Vision.Models.Onnx;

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
    private readonly Dictionary<int, string> _name = [];
    private readonly HashSet<int> _channelsFirst = [];
    private readonly IReadOnlyDictionary<string, ActivationRange>? _ranges;
    private readonly List<(string Key, string Value, bool ChannelsFirst)>? _exposed;
    private int _counter;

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
    /// measuring the ranges; each key says whether its value is channels-first.
    /// </summary>
    public static (byte[] Onnx, IReadOnlyList<(string Key, bool ChannelsFirst)> Exposed) ConvertForCalibration(TfliteModel model, string graphName = "tflite")
    {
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
            _name[i] = name;
            _exposed?.Add((RangeKey(i), name, false));
            inputs.Add((name, Dims(t.Shape)));
            if (Range(RangeKey(i)) is { } p)
            {
                // Quantized after the one transpose into channels-first, where the convolutions read it.
                _name[i] = QuantizeDequantize(ChannelsFirst(i), p);
            }
        }
        foreach (var op in _m.Operators)
        {
            Emit(op);
        }

        var outputs = new List<(string, long[]?)>();
        foreach (var o in _m.Outputs)
        {
            var t = _m.Tensors[o];
            var outName = Sanitize(t.Name);
            _nodes.Add(new OnnxNode("Identity", [Native(o)], [outName]));
            outputs.Add((outName, Dims(t.Shape)));
        }
        foreach (var (key, value, _) in _exposed ?? [])
        {
            _nodes.Add(new OnnxNode("Identity", [value], ["cal_" + key]));
            outputs.Add(("cal_" + key, null));
        }
        return OnnxWriter.Write(graphName, _nodes, _inits, inputs, outputs);
    }

    private static string Sanitize(string name) => new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').ToArray());

    private static long[] Dims(int[] shape) => shape.Select(d => (long)d).ToArray();

    private string Fresh(string hint) => $"{hint}_{_counter++}";

    private TfTensor T(int index) =>
        index >= 0 && index < _m.Tensors.Length ? _m.Tensors[index] : throw new InvalidDataException("Damaged model file: tensor index");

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
        if (t.Data is not null)
        {
            return ConstChannelsFirst(t);
        }

        var n = Computed(index);
        if (_channelsFirst.Contains(index) || t.Shape.Length != 4)
        {
            return n;
        }

        var o = Fresh("nchw");
        Add("Transpose", [n], [o]).IntsAttrs.Add(("perm", [0, 3, 1, 2]));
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
            return Const(t.Data, Dims(t.Shape));
        }

        var n = Computed(index);
        if (!_channelsFirst.Contains(index))
        {
            return n;
        }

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
        _exposed?.Add((RangeKey(index), value, channelsFirst));
        if (quant is { } p)
        {
            value = QuantizeDequantize(value, p);
        }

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
}
