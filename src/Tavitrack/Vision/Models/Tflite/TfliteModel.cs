/*
 * Turns the bytes of a .tflite file into tensors and operators that a converter can walk without
 * knowing the FlatBuffer layout. Parse checks the file identifier, reads the shared buffers and
 * operator codes, then passes each tensor to ReadTensor and each operator to ReadOperator, which
 * look into those tables by index. Constants are decoded to float or int arrays on the way, and a
 * final pass over the operators folds DEQUANTIZE of constant weights into its output tensor.
 * Tensors refer to each other only by their position in the Tensors array, so that order must not
 * change.
 */
using System.Buffers.Binary;

namespace Tavitrack.Vision.Models.Tflite;

/// <summary>The operators the hand models use, with their builtin codes.</summary>
internal enum TfOp
{
    /// <summary>
    /// ReadOperator casts the code in the file straight to this enum and rejects codes that are not
    /// defined here, so the numbers must stay those of the file format. A new member also needs an
    /// arm in ReadOperator if it has options to read.
    /// </summary>
    Add = 0,
    Concatenation = 2,
    Conv2D = 3,
    DepthwiseConv2D = 4,
    Dequantize = 6,
    FullyConnected = 9,
    Logistic = 14,
    MaxPool2D = 17,
    Reshape = 22,
    ResizeBilinear = 23,
    Pad = 34,
    Mean = 40,
    Prelu = 54,
}

/// <summary>
/// Cast from the file's byte without a check. A value outside this list is tolerated on a computed
/// tensor, but ReadTensor throws when a tensor of such a type carries constant data, as it does for
/// UInt8 and the other types it does not decode.
/// </summary>
internal enum TfType : byte { Float32 = 0, Float16 = 1, Int32 = 2, UInt8 = 3, Int64 = 4 }

/// <summary>
/// The cast from the file is unchecked here too, so an activation outside this list travels on in
/// the operator until something switches on it.
/// </summary>
internal enum TfActivation : byte { None = 0, Relu = 1, ReluN1To1 = 2, Relu6 = 3, Tanh = 4 }

internal sealed class TfTensor
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required int[] Shape { get; init; }
    public required TfType Type { get; init; }
    /// <summary>Constant values as floats (half-precision weights widened); null for computed tensors.</summary>
    public float[]? Data { get; init; }
    /// <summary>Constant integer values (shapes, paddings, sizes).</summary>
    public int[]? IntData { get; init; }
    /// <summary>
    /// A tensor whose buffer is missing or empty has neither array and therefore counts as
    /// computed.
    /// </summary>
    public bool IsConstant => Data is not null || IntData is not null;
    /// <summary>
    /// The product starts at 1, so a scalar with an empty shape has one element.
    /// </summary>
    public int ElementCount => Shape.Aggregate(1, (a, b) => a * b);
}

internal sealed class TfOperator
{
    public required TfOp Op { get; init; }
    public required int[] Inputs { get; init; }
    public required int[] Outputs { get; init; }
    public bool PaddingSame { get; init; }
    /// <summary>
    /// The defaults of 1 here match those ReadOperator passes for fields left out of the options
    /// table, so an operator without options gets the same strides, dilations and filter sizes.
    /// </summary>
    public int StrideW { get; init; } = 1;
    public int StrideH { get; init; } = 1;
    public int DilationW { get; init; } = 1;
    public int DilationH { get; init; } = 1;
    public int FilterW { get; init; } = 1;
    public int FilterH { get; init; } = 1;
    public int DepthMultiplier { get; init; } = 1;
    public TfActivation Activation { get; init; }
    public int Axis { get; init; }
    public bool KeepDims { get; init; }
    public bool AlignCorners { get; init; }
    public bool HalfPixelCenters { get; init; }
}

/// <summary>The one subgraph of a .tflite file, read from its FlatBuffer.</summary>
internal sealed class TfliteModel
{
    /// <summary>Tensors; outputs of DEQUANTIZE on constants are themselves constants (the widened weights).</summary>
    public required TfTensor[] Tensors { get; init; }
    public required TfOperator[] Operators { get; init; }
    public required int[] Inputs { get; init; }
    public required int[] Outputs { get; init; }

    public static TfliteModel Load(string path) => Parse(File.ReadAllBytes(path));

    public static TfliteModel Parse(byte[] file)
    {
        // The identifier follows the 4-byte root offset. The length is tested first so that
        // indexing bytes 4 to 7 cannot run past a short file.
        if (file.Length < 8 || file[4] != 'T' || file[5] != 'F' || file[6] != 'L' || file[7] != '3')
        {
            throw new InvalidDataException("Not a TFLite model");
        }

        var model = FbTable.Root(file);
        var buffers = model.Tables(4);
        // An operator names its code by position in this array. A file without field 3 reads 0
        // there, so the byte wins: byte 23 and no int gives 23.
        var codes = model.Tables(1).Select(c =>
        {
            // Newer files keep the code in builtin_code and clamp the deprecated byte at 127.
            var code = Math.Max(c.Byte(0), c.Int(3));
            return code;
        }).ToArray();
        var subgraphs = model.Tables(2);
        if (subgraphs.Length != 1)
        {
            throw new InvalidDataException("Expected one subgraph");
        }

        var g = subgraphs[0];

        // The position in the vector becomes the tensor's Index, which is what operators and graph
        // inputs and outputs refer to.
        var tensors = g.Tables(0).Select((t, i) => ReadTensor(t, i, buffers)).ToArray();
        var ops = g.Tables(3).Select(o => ReadOperator(o, codes)).ToArray();
        // This must run after all tensors are read, because it replaces entries in the array.
        // Going in operator order lets a tensor folded here serve as the source of a later
        // DEQUANTIZE. The operator itself stays in the list, so a consumer has to skip it.
        foreach (var op in ops)
        {
            if (op.Op != TfOp.Dequantize || op.Inputs.Length != 1 || op.Outputs.Length != 1)
            {
                continue;
            }

            var src = tensors[op.Inputs[0]];
            var dst = tensors[op.Outputs[0]];
            // Data is set only for float constants, so a computed or integer source leaves the
            // output as it is, and an output that already has values keeps them.
            if (src.Data is null || dst.IsConstant)
            {
                continue;
            }

            // The new tensor shares the source's array, so changing the values of one would change
            // the other.
            tensors[dst.Index] = new TfTensor { Index = dst.Index, Name = dst.Name, Shape = dst.Shape, Type = TfType.Float32, Data = src.Data };
        }
        return new TfliteModel { Tensors = tensors, Operators = ops, Inputs = g.Ints(1), Outputs = g.Ints(2) };
    }

    private static TfTensor ReadTensor(FbTable t, int index, FbTable[] buffers)
    {
        var shape = t.Ints(0);
        var type = (TfType)t.Byte(1);
        var bufIndex = t.Int(2);
        // Buffer 0 is the format's way of saying "no data". An index past the end is treated the
        // same, and the empty span then leaves both arrays null, which marks the tensor as
        // computed.
        var data = bufIndex > 0 && bufIndex < buffers.Length ? buffers[bufIndex].Bytes(0).Span : default;
        float[]? floats = null;
        int[]? ints = null;
        if (data.Length > 0)
        {
            // An empty shape gives 1, so a scalar constant still reads one element.
            var n = shape.Aggregate(1, (a, b) => a * b);
            switch (type)
            {
                case TfType.Float32:
                    // In each case the length is checked before the array is allocated, so a
                    // damaged shape that claims more than the buffer holds fails here.
                    CheckLength(data, n, 4);
                    floats = new float[n];
                    for (var i = 0; i < n; i++)
                    {
                        floats[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                    }

                    break;
                case TfType.Float16:
                    CheckLength(data, n, 2);
                    floats = new float[n];
                    for (var i = 0; i < n; i++)
                    {
                        floats[i] = (float)BinaryPrimitives.ReadHalfLittleEndian(data[(2 * i)..]);
                    }

                    break;
                case TfType.Int32:
                    CheckLength(data, n, 4);
                    ints = new int[n];
                    for (var i = 0; i < n; i++)
                    {
                        ints[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]);
                    }

                    break;
                case TfType.Int64:
                    CheckLength(data, n, 8);
                    ints = new int[n];
                    for (var i = 0; i < n; i++)
                    {
                        // Int64 values are narrowed to int, and checked makes one that does not
                        // fit throw an OverflowException rather than turn into a wrong size or
                        // axis.
                        ints[i] = checked((int)BinaryPrimitives.ReadInt64LittleEndian(data[(8 * i)..]));
                    }

                    break;
                default:
                    throw new NotSupportedException($"Constant tensor of type {type}");
            }
        }
        // A tensor without a name gets one from its position, for example t12.
        return new TfTensor { Index = index, Name = t.String(3) ?? $"t{index}", Shape = shape, Type = type, Data = floats, IntData = ints };
    }

    private static void CheckLength(ReadOnlySpan<byte> data, int n, int size)
    {
        // A longer buffer is accepted and its tail ignored. Shape [3, 3] in half precision needs 9
        // * 2 = 18 bytes. The product is taken as long because n * size can exceed int.
        if (data.Length < (long)n * size)
        {
            throw new InvalidDataException("Damaged model file: short tensor buffer");
        }
    }

    private static TfOperator ReadOperator(FbTable o, int[] codes)
    {
        var codeIndex = o.Int(0);
        if (codeIndex < 0 || codeIndex >= codes.Length)
        {
            throw new InvalidDataException("Damaged model file: operator code");
        }

        var code = codes[codeIndex];
        // IsDefined needs a value of the enum's underlying type, so codes must stay int for as
        // long as TfOp does.
        if (!Enum.IsDefined(typeof(TfOp), code))
        {
            throw new NotSupportedException($"TFLite operator {code} is not supported");
        }

        var op = (TfOp)code;
        var opt = o.Table(4);
        var inputs = o.Ints(1);
        var outputs = o.Ints(2);
        // The options table may be absent, and then the property defaults of TfOperator apply.
        if (opt is not { } x)
        {
            return new TfOperator { Op = op, Inputs = inputs, Outputs = outputs };
        }

        // Field numbers belong to each operator's own options table, so equal numbers mean
        // different things: the activation is field 3 for Conv2D, 4 for DepthwiseConv2D, where the
        // depth multiplier comes before it, and 5 for MaxPool2D. Padding 0 is SAME, which is also
        // what an omitted field reads as. Add shares an arm with FullyConnected, but its field 2
        // is not read as KeepDims.
        return op switch
        {
            TfOp.Conv2D => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                PaddingSame = x.Byte(0) == 0,
                StrideW = x.Int(1, 1),
                StrideH = x.Int(2, 1),
                Activation = (TfActivation)x.Byte(3),
                DilationW = x.Int(4, 1),
                DilationH = x.Int(5, 1),
            },
            TfOp.DepthwiseConv2D => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                PaddingSame = x.Byte(0) == 0,
                StrideW = x.Int(1, 1),
                StrideH = x.Int(2, 1),
                DepthMultiplier = x.Int(3, 1),
                Activation = (TfActivation)x.Byte(4),
                DilationW = x.Int(5, 1),
                DilationH = x.Int(6, 1),
            },
            TfOp.MaxPool2D => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                PaddingSame = x.Byte(0) == 0,
                StrideW = x.Int(1, 1),
                StrideH = x.Int(2, 1),
                FilterW = x.Int(3, 1),
                FilterH = x.Int(4, 1),
                Activation = (TfActivation)x.Byte(5),
            },
            TfOp.Add or TfOp.FullyConnected => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                Activation = (TfActivation)x.Byte(0),
                KeepDims = op == TfOp.FullyConnected && x.Bool(2),
            },
            TfOp.Concatenation => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                Axis = x.Int(0),
                Activation = (TfActivation)x.Byte(1),
            },
            TfOp.Mean => new TfOperator { Op = op, Inputs = inputs, Outputs = outputs, KeepDims = x.Bool(0) },
            TfOp.ResizeBilinear => new TfOperator
            {
                Op = op,
                Inputs = inputs,
                Outputs = outputs,
                AlignCorners = x.Bool(2),
                HalfPixelCenters = x.Bool(3),
            },
            _ => new TfOperator { Op = op, Inputs = inputs, Outputs = outputs },
        };
    }
}
