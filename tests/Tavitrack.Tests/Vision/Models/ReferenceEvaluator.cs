/*
 * Computes a TFLite graph's float outputs one operator at a time, favouring plain arithmetic over
 * speed. Run keeps one array per tensor, indexed like the model's tensors, fills in the constants
 * and the input, then calls Eval for each operator in model order and stores its result for later
 * ones. Eval therefore relies on the operators being listed so that inputs are ready before they
 * are read. PadBefore, Act and Broadcast hold the padding, activation and shape-matching rules
 * that several operators share.
 */
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Tests.Vision.Models;

/// <summary>Evaluates a TFLite graph with plain loops in its own NHWC layout, as the operators are defined.</summary>
internal static class ReferenceEvaluator
{
    public static Dictionary<string, float[]> Run(TfliteModel m, float[] input)
    {
        // Slots stay null until a constant, the input or an operator fills them.
        var v = new float[m.Tensors.Length][];
        foreach (var t in m.Tensors)
        {
            if (t.Data is not null)
            {
                // Constants are shared with the model, not copied, so an operator must never write
                // into its inputs.
                v[t.Index] = t.Data;
            }
        }

        // Only the first graph input is fed.
        v[m.Inputs[0]] = input;
        foreach (var op in m.Operators)
        {
            var o = m.Tensors[op.Outputs[0]];
            // The output of such an operator already holds its float data and was stored above;
            // Eval has no case for Dequantize and would throw.
            if (op.Op == TfOp.Dequantize && o.Data is not null)
            {
                continue;
            }

            v[o.Index] = Eval(m, op, v);
        }
        // Keyed by tensor name, so two outputs with the same name would make ToDictionary throw.
        return m.Outputs.ToDictionary(i => m.Tensors[i].Name, i => v[i]);
    }

    /// <summary>
    /// An activation not listed here passes the value through unchanged.
    /// </summary>
    private static float Act(float x, TfActivation a) => a switch
    {
        TfActivation.Relu => Math.Max(0, x),
        TfActivation.Relu6 => Math.Clamp(x, 0, 6),
        TfActivation.ReluN1To1 => Math.Clamp(x, -1, 1),
        TfActivation.Tanh => MathF.Tanh(x),
        _ => x,
    };

    /// <summary>
    /// Returns only the padding before the first cell; an odd total leaves the extra cell at the
    /// end. Input 224, output 112, kernel 3, stride 2 needs 111*2 + 2 + 1 - 224 = 1, so 0 goes
    /// before. Max covers kernels smaller than the stride, where the total would be negative.
    /// </summary>
    private static int PadBefore(bool same, int inSize, int outSize, int k, int s, int d) =>
        same ? Math.Max((outSize - 1) * s + (k - 1) * d + 1 - inSize, 0) / 2 : 0;

    /// <summary>
    /// Returns a new array in the output tensor's layout. The image operators (convolution,
    /// pooling, padding, resizing, mean) index row, column and channel only, so they expect a batch
    /// of one.
    /// </summary>
    private static float[] Eval(TfliteModel m, TfOperator op, float[][] v)
    {
        var inT = m.Tensors[op.Inputs[0]];
        var outT = m.Tensors[op.Outputs[0]];
        var x = v[inT.Index];
        var r = new float[outT.ElementCount];
        switch (op.Op)
        {
            case TfOp.Conv2D:
            case TfOp.DepthwiseConv2D:
                {
                    // Read from the tensor and not from v, so the weights must be constant; the
                    // bias below may also be a computed value.
                    var w = m.Tensors[op.Inputs[1]].Data!;
                    var ws = m.Tensors[op.Inputs[1]].Shape;
                    // The bias is optional: it may be left out or given as a negative index.
                    var b = op.Inputs.Length > 2 && op.Inputs[2] >= 0 ? v[op.Inputs[2]] : null;
                    var (ih, iw, ic) = (inT.Shape[1], inT.Shape[2], inT.Shape[3]);
                    var (oh, ow, oc) = (outT.Shape[1], outT.Shape[2], outT.Shape[3]);
                    var (kh, kw) = (ws[1], ws[2]);
                    var pt = PadBefore(op.PaddingSame, ih, oh, kh, op.StrideH, op.DilationH);
                    var pl = PadBefore(op.PaddingSame, iw, ow, kw, op.StrideW, op.DilationW);
                    var dw = op.Op == TfOp.DepthwiseConv2D;
                    for (var y = 0; y < oh; y++)
                    {
                        for (var xx = 0; xx < ow; xx++)
                        {
                            for (var c = 0; c < oc; c++)
                            {
                                // Summed in double, so that rounding over many products stays well
                                // below float precision; it becomes float only at the activation.
                                double s = b?[c] ?? 0;
                                for (var ky = 0; ky < kh; ky++)
                                {
                                    var sy = y * op.StrideH - pt + ky * op.DilationH;
                                    // Positions outside the image add nothing, which equals
                                    // padding with zeros: with 1 row of padding, y = 0 and ky = 0
                                    // give row -1.
                                    if (sy < 0 || sy >= ih)
                                    {
                                        continue;
                                    }

                                    for (var kx = 0; kx < kw; kx++)
                                    {
                                        var sx = xx * op.StrideW - pl + kx * op.DilationW;
                                        if (sx < 0 || sx >= iw)
                                        {
                                            continue;
                                        }

                                        if (dw)
                                        {
                                            // Each input channel feeds DepthMultiplier
                                            // neighbouring outputs: with 2, outputs 4 and 5 both
                                            // read input channel 2.
                                            var icn = c / op.DepthMultiplier;
                                            // Depthwise weights are laid out as 1, height, width,
                                            // output channel, so the output channel is the fastest
                                            // index.
                                            s += x[(sy * iw + sx) * ic + icn] * w[(ky * kw + kx) * oc + c];
                                        }
                                        else
                                        {
                                            for (var k = 0; k < ic; k++)
                                            {
                                                // Ordinary weights are laid out as output channel,
                                                // height, width, input channel, and the sum runs
                                                // over all input channels.
                                                s += x[(sy * iw + sx) * ic + k] * w[((c * kh + ky) * kw + kx) * ic + k];
                                            }
                                        }
                                    }
                                }
                                r[(y * ow + xx) * oc + c] = Act((float)s, op.Activation);
                            }
                        }
                    }

                    return r;
                }
            case TfOp.MaxPool2D:
                {
                    var (ih, iw, c) = (inT.Shape[1], inT.Shape[2], inT.Shape[3]);
                    var (oh, ow) = (outT.Shape[1], outT.Shape[2]);
                    var pt = PadBefore(op.PaddingSame, ih, oh, op.FilterH, op.StrideH, 1);
                    var pl = PadBefore(op.PaddingSame, iw, ow, op.FilterW, op.StrideW, 1);
                    for (var y = 0; y < oh; y++)
                    {
                        for (var xx = 0; xx < ow; xx++)
                        {
                            for (var k = 0; k < c; k++)
                            {
                                // Cells outside the image are skipped and not taken as 0, so an
                                // edge window holding just -3 and -1 gives -1.
                                var mx = float.NegativeInfinity;
                                for (var ky = 0; ky < op.FilterH; ky++)
                                {
                                    for (var kx = 0; kx < op.FilterW; kx++)
                                    {
                                        int sy = y * op.StrideH - pt + ky, sx = xx * op.StrideW - pl + kx;
                                        if (sy >= 0 && sy < ih && sx >= 0 && sx < iw)
                                        {
                                            mx = Math.Max(mx, x[(sy * iw + sx) * c + k]);
                                        }
                                    }
                                }

                                r[(y * ow + xx) * c + k] = Act(mx, op.Activation);
                            }
                        }
                    }

                    return r;
                }
            case TfOp.Add:
            case TfOp.Prelu:
                {
                    var bT = m.Tensors[op.Inputs[1]];
                    // Taken from v, so the second operand may be a constant or the result of an
                    // earlier operator.
                    var bv = v[bT.Index];
                    for (var i = 0; i < r.Length; i++)
                    {
                        var a = x[Broadcast(i, outT.Shape, inT.Shape)];
                        var b = bv[Broadcast(i, outT.Shape, bT.Shape)];
                        // Prelu scales only negative values, so -2 with slope 0.25 becomes -0.5;
                        // the operator's activation applies to Add alone.
                        r[i] = op.Op == TfOp.Add ? Act(a + b, op.Activation) : a >= 0 ? a : a * b;
                    }
                    return r;
                }
            case TfOp.Logistic:
                for (var i = 0; i < r.Length; i++)
                {
                    r[i] = 1f / (1f + MathF.Exp(-x[i]));
                }

                return r;
            case TfOp.Reshape:
                // The flat order of the elements does not change, only the shape on the output
                // tensor; the copy keeps the two tensors' arrays separate.
                return (float[])x.Clone();
            case TfOp.Pad:
                {
                    // Holds a before and after amount per dimension, so 2, 4 and 6 are the amounts
                    // before rows, columns and channels. With 1 and 2 for rows and columns, input
                    // cell (0, 0) lands at (1, 2). The after amounts already show in the output
                    // shape.
                    var p = m.Tensors[op.Inputs[1]].IntData!;
                    var (ih, iw, ic) = (inT.Shape[1], inT.Shape[2], inT.Shape[3]);
                    var (oh, ow, oc) = (outT.Shape[1], outT.Shape[2], outT.Shape[3]);
                    for (var y = 0; y < ih; y++)
                    {
                        for (var xx = 0; xx < iw; xx++)
                        {
                            for (var c = 0; c < ic; c++)
                            {
                                // Cells that are not written keep the 0 of a new array, and that
                                // is the padding.
                                r[((y + p[2]) * ow + xx + p[4]) * oc + c + p[6]] = x[(y * iw + xx) * ic + c];
                            }
                        }
                    }

                    _ = oh;
                    return r;
                }
            case TfOp.ResizeBilinear:
                {
                    var (ih, iw, c) = (inT.Shape[1], inT.Shape[2], inT.Shape[3]);
                    var (oh, ow) = (outT.Shape[1], outT.Shape[2]);
                    float sh = (float)ih / oh, sw = (float)iw / ow;
                    for (var y = 0; y < oh; y++)
                    {
                        // Going from 2 rows to 4, the scale is 0.5: row 1 reads from 0.25 with
                        // half-pixel centres and from 0.5 without, while row 0 reads from -0.25 or
                        // 0.
                        var fy = op.HalfPixelCenters ? (y + 0.5f) * sh - 0.5f : y * sh;
                        // Floor and not a plain cast, which would turn -0.25 into 0 and leave a
                        // negative weight; floor gives -1 and a weight of 0.75.
                        var y0 = (int)MathF.Floor(fy);
                        var dy = fy - y0;
                        // At the borders both rows clamp to the same one, so for -0.25 the two
                        // weights fall on row 0 and return it unchanged.
                        int ya = Math.Max(y0, 0), yb = Math.Min(y0 + 1, ih - 1);
                        ya = Math.Min(ya, ih - 1);
                        for (var xx = 0; xx < ow; xx++)
                        {
                            var fx = op.HalfPixelCenters ? (xx + 0.5f) * sw - 0.5f : xx * sw;
                            var x0 = (int)MathF.Floor(fx);
                            var dx = fx - x0;
                            int xa = Math.Min(Math.Max(x0, 0), iw - 1), xb = Math.Min(x0 + 1, iw - 1);
                            xb = Math.Max(xb, 0);
                            for (var k = 0; k < c; k++)
                            {
                                float tl = x[(ya * iw + xa) * c + k], tr = x[(ya * iw + xb) * c + k];
                                float bl = x[(yb * iw + xa) * c + k], br = x[(yb * iw + xb) * c + k];
                                // Blends along the row first and then between the rows; the four
                                // weights add up to 1.
                                r[(y * ow + xx) * c + k] = (tl * (1 - dx) + tr * dx) * (1 - dy) + (bl * (1 - dx) + br * dx) * dy;
                            }
                        }
                    }
                    return r;
                }
            case TfOp.Concatenation:
                {
                    var rank = outT.Shape.Length;
                    // A negative axis counts from the end: -1 in rank 4 is 3.
                    var axis = op.Axis < 0 ? op.Axis + rank : op.Axis;
                    // The copy runs in outer rounds, each taking one block per input. Joining
                    // 1x2x2x3 and 1x2x2x5 on axis 3 gives outer 4 and inner 1, so each round
                    // copies 3 values and then 5.
                    var outer = outT.Shape.Take(axis).Aggregate(1, (a, b) => a * b);
                    var inner = outT.Shape.Skip(axis + 1).Aggregate(1, (a, b) => a * b);
                    var pos = 0;
                    for (var o = 0; o < outer; o++)
                    {
                        foreach (var i in op.Inputs)
                        {
                            var t = m.Tensors[i];
                            var len = t.Shape[axis] * inner;
                            Array.Copy(v[i], o * len, r, pos, len);
                            pos += len;
                        }
                    }

                    return r;
                }
            case TfOp.Mean:
                {
                    var axes = m.Tensors[op.Inputs[1]].IntData!;
                    // Only rows and columns together are supported, in either order; negative axes
                    // are refused as well.
                    if (!axes.OrderBy(a => a).SequenceEqual([1, 2]))
                    {
                        throw new NotSupportedException("Mean over other axes");
                    }

                    var (ih, iw, c) = (inT.Shape[1], inT.Shape[2], inT.Shape[3]);
                    for (var k = 0; k < c; k++)
                    {
                        double s = 0;
                        for (var i = 0; i < ih * iw; i++)
                        {
                            s += x[i * c + k];
                        }

                        // Gives one average per channel over all positions.
                        r[k] = (float)(s / (ih * iw));
                    }
                    return r;
                }
            case TfOp.FullyConnected:
                {
                    var w = m.Tensors[op.Inputs[1]];
                    var b = op.Inputs.Length > 2 && op.Inputs[2] >= 0 ? v[op.Inputs[2]] : null;
                    var (oc, ic) = (w.Shape[0], w.Shape[1]);
                    // All leading dimensions fold into rows, so 16 values with 8 inputs per row
                    // make 2 rows.
                    var rows = x.Length / ic;
                    for (var n = 0; n < rows; n++)
                    {
                        for (var o = 0; o < oc; o++)
                        {
                            double s = b?[o] ?? 0;
                            for (var k = 0; k < ic; k++)
                            {
                                s += x[n * ic + k] * w.Data![o * ic + k];
                            }

                            r[n * oc + o] = Act((float)s, op.Activation);
                        }
                    }

                    return r;
                }
            default:
                // Stops at an unsupported operator, since skipping it would leave a null slot for
                // later ones to read.
                throw new NotSupportedException(op.Op.ToString());
        }
    }

    // Index into a (right-aligned, numpy-style) broadcast operand for flat output index i.
    private static int Broadcast(int i, int[] outShape, int[] shape)
    {
        if (shape.SequenceEqual(outShape))
        {
            return i;
        }

        var idx = 0;
        var stride = 1;
        var rem = i;
        // Peels coordinates off the flat index from the last dimension forward. For output
        // 1x2x2x3, operand 1x1x3 and i = 7, the channel is 7 % 3 = 1; the other operand dimensions
        // have size 1 and add nothing, so the index is 1.
        for (var d = outShape.Length - 1; d >= 0; d--)
        {
            var coord = rem % outShape[d];
            rem /= outShape[d];
            var sd = d - (outShape.Length - shape.Length);
            // The operand has fewer dimensions than the output, and the missing leading ones do
            // not affect its index.
            if (sd < 0)
            {
                continue;
            }

            var size = shape[sd];
            // A dimension of size 1 repeats its only element, so its coordinate counts as 0.
            idx += (size == 1 ? 0 : coord) * stride;
            stride *= size;
        }
        return idx;
    }
}
