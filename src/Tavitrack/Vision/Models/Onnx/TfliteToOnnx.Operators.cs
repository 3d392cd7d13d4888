/*
 * Translates TFLite operators, one per call of Emit, into ONNX nodes. Emit picks a method by
 * operator kind; that method asks for its inputs channels first or in TFLite's own channels-last
 * order, adds its nodes, and hands the result to Output with a flag for its layout and the
 * activation still to be applied. Image operators work channels first, while those that depend on
 * element order, such as Reshape, take the native order. Sigmoid and Concatenation look up the
 * layout of their inputs in _channelsFirst, so operators have to be emitted after the ones that
 * feed them.
 */
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Vision.Models.Onnx;

// One method per TFLite operator: each adds the ONNX nodes for it and records its output's name and layout.
internal sealed partial class TfliteToOnnx
{
    /// <summary>
    /// The order of the cases matters: the guarded Prelu and Pad cases must stand before the
    /// general ones, which would otherwise take every such operator. An operator that is not listed
    /// stops the conversion.
    /// </summary>
    private void Emit(TfOperator op)
    {
        var outT = T(op.Outputs[0]);
        var o = Fresh(op.Op.ToString());
        switch (op.Op)
        {
            case TfOp.Dequantize:
                // A constant already has its float data on the output tensor, so it needs no node.
                if (outT.Data is null)
                {
                    throw new NotSupportedException("DEQUANTIZE of a computed tensor");
                }

                return;
            case TfOp.Conv2D:
            case TfOp.DepthwiseConv2D:
                Convolution(op, outT, o);
                return;
            case TfOp.MaxPool2D:
                MaxPool(op, outT, o);
                return;
            // The convolution form needs constant slopes, exactly one per channel: 24 slopes for
            // an output of (1, 16, 16, 24). Shared or per-pixel slopes go to Binary.
            case TfOp.Prelu when T(op.Inputs[1]).Data is { } slope && outT.Shape.Length == 4 && slope.Length == outT.Shape[3]:
                PreluAsConvolutions(op, slope, o);
                return;
            case TfOp.Prelu:
            case TfOp.Add:
                Binary(op, outT, o);
                return;
            case TfOp.Logistic:
                Sigmoid(op, o);
                return;
            // Paddings are (before, after) pairs for batch, height, width and channel. With the
            // first six zero only channels are added, and cp[6] is the number put in front; the
            // number behind follows from the output's shape.
            case TfOp.Pad when T(op.Inputs[1]).IntData is { } cp && T(op.Inputs[0]).Shape.Length == 4
                && cp[0] == 0 && cp[1] == 0 && cp[2] == 0 && cp[3] == 0 && cp[4] == 0 && cp[5] == 0:
                ChannelPadAsConvolution(op, outT, cp[6], o);
                return;
            case TfOp.Pad:
                Pad(op, o);
                return;
            case TfOp.ResizeBilinear:
                ResizeBilinear(op, outT, o);
                return;
            case TfOp.Reshape:
                // Reshape keeps the elements in sequence and only regroups them, so it must see
                // them in TFLite's order; on a channels-first tensor it would mix up the values.
                Add("Reshape", [Native(op.Inputs[0]), ConstLong(Dims(outT.Shape))], [o]);
                Output(op.Outputs[0], o, false, TfActivation.None);
                return;
            case TfOp.Concatenation:
                Concatenation(op, outT, o);
                return;
            case TfOp.Mean:
                Mean(op, o);
                return;
            case TfOp.FullyConnected:
                FullyConnected(op, outT, o);
                return;
            default:
                throw new NotSupportedException($"TFLite operator {op.Op}");
        }
    }

    private void Convolution(TfOperator op, TfTensor outT, string o)
    {
        var x = ChannelsFirst(op.Inputs[0]);
        var inS = T(op.Inputs[0]).Shape;
        var w = T(op.Inputs[1]);
        if (w.Data is null)
        {
            throw new NotSupportedException("Convolution with computed weights");
        }

        // Height and width of the kernel are at places 1 and 2 in both the ordinary and the
        // depthwise weight layout.
        var (kh, kw) = (w.Shape[1], w.Shape[2]);
        var depthwise = op.Op == TfOp.DepthwiseConv2D;
        var (wd, wdims) = depthwise ? DepthwiseWeightsChannelsFirst(w) : ConvWeightsChannelsFirst(w);
        // The bias is optional: it may be left off the input list or given a negative index. A
        // bias that is present but computed is refused.
        var bias = op.Inputs.Length > 2 && op.Inputs[2] >= 0
            ? T(op.Inputs[2]).Data ?? throw new NotSupportedException("Computed bias")
            : null;
        var ins = ConvInputs(op, x, wd, wdims, bias, depthwise);
        var node = Add("Conv", [.. ins], [o]);
        node.IntsAttrs.Add(("kernel_shape", [kh, kw]));
        node.IntsAttrs.Add(("strides", [op.StrideH, op.StrideW]));
        node.IntsAttrs.Add(("dilations", [op.DilationH, op.DilationW]));
        node.IntsAttrs.Add(("pads", SamePads(op.PaddingSame, inS[1], inS[2], kh, kw, op.StrideH, op.StrideW,
            op.DilationH, op.DilationW, outT.Shape[1], outT.Shape[2])));
        if (depthwise)
        {
            // One group per input channel, so each filter sees a single channel. The output may
            // have more channels than the input, as the weights carry the output count.
            node.IntAttrs.Add(("group", inS[3]));
        }

        Output(op.Outputs[0], o, true, op.Activation);
        MarkChannels(op.Outputs[0]);
    }

    // TFLite keeps convolution weights as (out, kh, kw, in); ONNX wants (out, in, kh, kw).
    private static (float[] Data, long[] Dims) ConvWeightsChannelsFirst(TfTensor w)
    {
        var (oc, kh, kw, ic) = (w.Shape[0], w.Shape[1], w.Shape[2], w.Shape[3]);
        var data = w.Data!;
        var wd = new float[data.Length];
        for (var a = 0; a < oc; a++)
        {
            for (var y = 0; y < kh; y++)
            {
                for (var z = 0; z < kw; z++)
                {
                    for (var c = 0; c < ic; c++)
                    {
                        // With a 2 × 2 kernel and 3 input channels, the weight a=1, y=0, z=1, c=0
                        // moves from index 15 to index 13.
                        wd[((a * ic + c) * kh + y) * kw + z] = data[((a * kh + y) * kw + z) * ic + c];
                    }
                }
            }
        }

        return (wd, [oc, ic, kh, kw]);
    }

    // Depthwise weights come as (1, kh, kw, channels); ONNX wants (channels, 1, kh, kw).
    private static (float[] Data, long[] Dims) DepthwiseWeightsChannelsFirst(TfTensor w)
    {
        var (kh, kw, oc) = (w.Shape[1], w.Shape[2], w.Shape[3]);
        var data = w.Data!;
        var wd = new float[data.Length];
        for (var y = 0; y < kh; y++)
        {
            for (var z = 0; z < kw; z++)
            {
                for (var c = 0; c < oc; c++)
                {
                    // With a 3 × 3 kernel and 8 channels, the weight y=1, z=2, c=5 moves from
                    // index 45 to index 50.
                    wd[(c * kh + y) * kw + z] = data[(y * kw + z) * oc + c];
                }
            }
        }

        return (wd, [oc, 1, kh, kw]);
    }

    private void MaxPool(TfOperator op, TfTensor outT, string o)
    {
        var inS = T(op.Inputs[0]).Shape;
        var x = ChannelsFirst(op.Inputs[0]);
        var node = Add("MaxPool", [x], [o]);
        node.IntsAttrs.Add(("kernel_shape", [op.FilterH, op.FilterW]));
        node.IntsAttrs.Add(("strides", [op.StrideH, op.StrideW]));
        node.IntsAttrs.Add(("pads", SamePads(op.PaddingSame, inS[1], inS[2], op.FilterH, op.FilterW,
            op.StrideH, op.StrideW, 1, 1, outT.Shape[1], outT.Shape[2])));
        // A maximum is one of the input's own values, so the result fits the input's quantization
        // and can share it. That is not claimed once an activation follows.
        Output(op.Outputs[0], o, true, op.Activation, op.Activation == TfActivation.None ? Dequantized(x) : null);
    }

    // The runtime's blocked convolution layout has no per-channel PRelu, and leaving that layout around every PRelu
    // costs more than the convolutions. PRelu(x) = x + (1 − a)·Relu(−x), with the negation and the slope as 1 × 1
    // depthwise convolutions, keeps the chain blocked and fused.
    private void PreluAsConvolutions(TfOperator op, float[] slope, string o)
    {
        var x = ChannelsFirst(op.Inputs[0]);
        var c = slope.Length;
        // The integer form needs both the input's quantization and a calibrated range for the
        // scaled part; if either is missing, the float form below is built.
        if (Dequantized(x) is { } xq && Range(RangeKey(op.Outputs[0], "prelu")) is { } scaledQ)
        {
            // The same on integers: Relu(−x) is exact at x's own scale from zero, (1 − a)·Relu(−x) is quantized
            // over its calibrated range, and the sum is an integer addition.
            var negQ = new QuantParams(xq.Scale, 0);
            // No Relu node is added in this branch: quantizing with zero point 0 takes its place.
            var negative = QuantizeDequantize(IntegerDepthwise1x1(x, xq, Enumerable.Repeat(-1f, c).ToArray()), negQ);
            var scaledInt = QuantizeDequantize(IntegerDepthwise1x1(negative, negQ, slope.Select(a => 1 - a).ToArray()), scaledQ);
            Add("Add", [x, scaledInt], [o]);
            Output(op.Outputs[0], o, true, TfActivation.None);
            return;
        }

        // Float form. For a = 0.25 and x = −4, Relu(−x) is 4, times 0.75 is 3, and −4 + 3 gives
        // −1, which is a·x. For x = 2 the Relu gives 0 and x passes unchanged.
        var negIn = Fresh("prelu_negin");
        Depthwise1x1(x, Enumerable.Repeat(-1f, c).ToArray(), negIn);
        var neg = Fresh("prelu_neg");
        Add("Relu", [negIn], [neg]);
        var scaled = Fresh("prelu_scaled");
        Depthwise1x1(neg, slope.Select(a => 1 - a).ToArray(), scaled);
        // When values are being exposed, the scaled part is listed under the same key that the
        // integer form looks its range up by, so the two "prelu" keys must stay alike.
        _exposed?.Add((RangeKey(op.Outputs[0], "prelu"), scaled, true));
        Add("Add", [x, scaled], [o]);
        Output(op.Outputs[0], o, true, TfActivation.None);
    }

    private string IntegerDepthwise1x1(string x, QuantParams xq, float[] weights)
    {
        var c = weights.Length;
        var o = Fresh("dw1x1");
        // The bias is all zeros, but its quantization depends on the input scale and the weight
        // scales. DequantizedWeights sets ws and must therefore stand before DequantizedBias in
        // this list.
        var node = Add("Conv", [x, DequantizedWeights(weights, [c, 1, 1, 1], out var ws), DequantizedBias(new float[c], xq.Scale, ws)], [o]);
        node.IntsAttrs.Add(("kernel_shape", [1, 1]));
        node.IntAttrs.Add(("group", c));
        return o;
    }

    /// <summary>
    /// Multiplies each channel by its own weight: with c groups, filter k reads only channel k. The
    /// caller supplies the output name, so it can refer to the result afterwards.
    /// </summary>
    private void Depthwise1x1(string x, float[] weights, string output)
    {
        var c = weights.Length;
        var node = Add("Conv", [x, Const(weights, c, 1, 1, 1), Const(new float[c], c)], [output]);
        node.IntsAttrs.Add(("kernel_shape", [1, 1]));
        node.IntAttrs.Add(("group", c));
    }

    // Add, and a PRelu whose slope does not fit the convolution form: both sides in the output's layout.
    private void Binary(TfOperator op, TfTensor outT, string o)
    {
        var a = T(op.Inputs[0]);
        var b = T(op.Inputs[1]);
        // ONNX lines shapes up from the last axis when it broadcasts, so both operands have to be
        // in the same layout; the rank of the output decides which.
        var cf = outT.Shape.Length == 4;
        var an = cf ? ChannelsFirst(a.Index) : Native(a.Index);
        var bn = cf ? ChannelsFirst(b.Index) : Native(b.Index);
        Add(op.Op == TfOp.Add ? "Add" : "PRelu", [an, bn], [o]);
        Output(op.Outputs[0], o, cf, op.Activation);
    }

    private void Sigmoid(TfOperator op, string o)
    {
        var i = op.Inputs[0];
        // The function works on each value alone, so the input is taken in whatever layout it has
        // and the output is recorded with the same one.
        var cf = _channelsFirst.Contains(i);
        Add("Sigmoid", [Computed(i)], [o]);
        Output(op.Outputs[0], o, cf, TfActivation.None);
    }

    // Zero channels added for a residual sum: a 1 × 1 convolution with an embedding matrix does the same inside the
    // blocked layout, where a Pad would leave it twice.
    private void ChannelPadAsConvolution(TfOperator op, TfTensor outT, int channelsBefore, string o)
    {
        var inC = T(op.Inputs[0]).Shape[3];
        var outC = outT.Shape[3];
        var wts = new float[outC * inC];
        for (var k = 0; k < inC; k++)
        {
            // Row is the output channel, column the input channel. With 2 channels in, 4 out and 1
            // in front, the ones are at indices 2 and 5: outputs 1 and 2 copy inputs 0 and 1,
            // while outputs 0 and 3 stay zero.
            wts[(k + channelsBefore) * inC + k] = 1;
        }

        var x = ChannelsFirst(op.Inputs[0]);
        var xq = Dequantized(x);
        var node = Add("Conv", [x, xq is null ? Const(wts, outC, inC, 1, 1) : DequantizedWeights(wts, [outC, inC, 1, 1], out _)], [o]);
        node.IntsAttrs.Add(("kernel_shape", [1, 1]));
        // The output holds only the input's values and zeros, so it is given the input's
        // quantization.
        Output(op.Outputs[0], o, true, TfActivation.None, xq);
    }

    private void Pad(TfOperator op, string o)
    {
        var p = T(op.Inputs[1]).IntData ?? throw new NotSupportedException("Computed paddings");
        var rank = T(op.Inputs[0]).Shape.Length;
        long[] pads;
        string x;
        bool cf;
        if (rank == 4)
        {
            x = ChannelsFirst(op.Inputs[0]);
            int[] order = [0, 3, 1, 2];
            // TFLite pairs before and after for each axis; ONNX wants all the befores, then all
            // the afters, here also reordered to channels first. [0,0, 1,2, 3,4, 0,0] becomes
            // [0,0,1,3, 0,0,2,4].
            pads = [.. order.Select(d => (long)p[2 * d]), .. order.Select(d => (long)p[2 * d + 1])];
            cf = true;
        }
        else
        {
            x = Native(op.Inputs[0]);
            pads = [.. Enumerable.Range(0, rank).Select(d => (long)p[2 * d]), .. Enumerable.Range(0, rank).Select(d => (long)p[2 * d + 1])];
            cf = false;
        }
        // No fill value is passed, and ONNX then pads with zero.
        Add("Pad", [x, ConstLong(pads)], [o]).StringAttrs.Add(("mode", "constant"));
        Output(op.Outputs[0], o, cf, TfActivation.None);
    }

    private void ResizeBilinear(TfOperator op, TfTensor outT, string o)
    {
        var s = outT.Shape;
        var x = ChannelsFirst(op.Inputs[0]);
        // The target is given as a full size, in fourth place, rather than as scale factors, so
        // the result has exactly TFLite's shape: (1, 32, 32, 8) is passed as 1, 8, 32, 32.
        var node = Add("Resize", [x, "", "", ConstLong(s[0], s[3], s[1], s[2])], [o]);
        node.StringAttrs.Add(("mode", "linear"));
        // This decides where the samples are taken, so a wrong choice shifts the image slightly
        // without any error. Aligned corners win if both flags are set.
        node.StringAttrs.Add(("coordinate_transformation_mode",
            op.AlignCorners ? "align_corners" : op.HalfPixelCenters ? "half_pixel" : "asymmetric"));
        // Blending stays between the smallest and largest input value, so the input's quantization
        // still covers the result.
        Output(op.Outputs[0], o, true, TfActivation.None, Dequantized(x));
    }

    private void Concatenation(TfOperator op, TfTensor outT, string o)
    {
        var rank = outT.Shape.Length;
        var axis = op.Axis < 0 ? op.Axis + rank : op.Axis;
        // Channels first is used only if all the inputs already are; a single native one brings
        // the whole join back to the native order, since the inputs of a Concat must share a
        // layout.
        var cf = rank == 4 && op.Inputs.All(_channelsFirst.Contains);
        var ins = op.Inputs.Select(i => cf ? ChannelsFirst(i) : Native(i)).ToArray();
        var node = Add("Concat", ins, [o]);
        // Maps a channels-last axis to its channels-first place: height 1 to 2, width 2 to 3,
        // channel 3 to 1. An axis of −1 on four dimensions has become 3 by now and so ends as 1.
        node.IntAttrs.Add(("axis", cf ? new[] { 0, 2, 3, 1 }[axis] : axis));
        Output(op.Outputs[0], o, cf, op.Activation);
    }

    private void Mean(TfOperator op, string o)
    {
        var axes = (T(op.Inputs[1]).IntData ?? throw new NotSupportedException("Computed axes"))
            .Select(a => a < 0 ? a + 4 : a).OrderBy(a => a).ToArray();
        var rank = T(op.Inputs[0]).Shape.Length;
        // Pooling over height and width leaves (batch, channel) in the same order either way.
        var spatial = rank == 4 && axes.SequenceEqual([1, 2]);
        var node = spatial
            ? Add("ReduceMean", [ChannelsFirst(op.Inputs[0])], [o])
            : Add("ReduceMean", [Native(op.Inputs[0])], [o]);
        // At opset 13, which the writer declares, ReduceMean takes its axes as an attribute; later
        // opsets make them an input, so raising the version means changing this too.
        node.IntsAttrs.Add(("axes", spatial ? [2, 3] : axes.Select(a => (long)a).ToArray()));
        node.IntAttrs.Add(("keepdims", op.KeepDims ? 1 : 0));
        // Only a spatial mean that keeps its dimensions is still a channels-first image, (batch,
        // channel, 1, 1). Without them it is a plain (batch, channel) table.
        Output(op.Outputs[0], o, spatial && op.KeepDims, TfActivation.None);
    }

    private void FullyConnected(TfOperator op, TfTensor outT, string o)
    {
        var w = T(op.Inputs[1]);
        if (w.Data is null)
        {
            throw new NotSupportedException("Fully connected with computed weights");
        }

        // Native order, because the weights match the elements as TFLite flattens them.
        var x = Native(op.Inputs[0]);
        if (T(op.Inputs[0]).Shape.Length != 2)
        {
            var flat = Fresh("flat");
            // Gemm takes only matrices. The row length comes from the weights and the batch from
            // what is left: (1, 4, 4, 8) with 128 weight columns becomes (1, 128).
            Add("Reshape", [x, ConstLong(-1, w.Shape[1])], [flat]);
            x = flat;
        }
        var ins = new List<string> { x, Const(w.Data, w.Shape[0], w.Shape[1]) };
        if (op.Inputs.Length > 2 && op.Inputs[2] >= 0)
        {
            ins.Add(Const(T(op.Inputs[2]).Data ?? throw new NotSupportedException("Computed bias"), w.Shape[0]));
        }

        var node = Add("Gemm", [.. ins], [o]);
        // The weights are kept as (out, in), so Gemm has to transpose them to multiply (batch, in)
        // by (in, out).
        node.IntAttrs.Add(("transB", 1));
        var value = o;
        // Gemm gives two dimensions, so an output of any other rank gets its shape back before the
        // activation is handled.
        if (outT.Shape.Length != 2)
        {
            value = Fresh("fcshape");
            Add("Reshape", [o, ConstLong(Dims(outT.Shape))], [value]);
        }
        Output(op.Outputs[0], value, false, op.Activation);
    }

    /// <summary>
    /// Pads in ONNX order: top, left, bottom, right. The total is what the last window needs beyond
    /// the input: for 224 pixels, kernel 3, stride 2 and 112 outputs it is 111·2 + 2 + 1 − 224 = 1.
    /// An odd pixel goes to the bottom or right, so this gives 0 before and 1 after, as TFLite
    /// does.
    /// </summary>
    private static long[] SamePads(bool same, int inH, int inW, int kh, int kw, int sh, int sw, int dh, int dw, int outH, int outW)
    {
        if (!same)
        {
            return [0, 0, 0, 0];
        }

        // With a stride larger than the kernel the sum can fall below zero, as for kernel 1 and
        // stride 2 on 224 pixels, where it is −1; no padding is needed then.
        var th = Math.Max((outH - 1) * sh + (kh - 1) * dh + 1 - inH, 0);
        var tw = Math.Max((outW - 1) * sw + (kw - 1) * dw + 1 - inW, 0);
        return [th / 2, tw / 2, th - th / 2, tw - tw / 2];
    }
}
