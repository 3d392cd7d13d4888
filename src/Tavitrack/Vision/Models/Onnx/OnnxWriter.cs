/*
 * Turns lists of nodes, constants, inputs and outputs into the bytes of an ONNX model, writing
 * each protobuf field by number rather than through generated classes. The caller fills OnnxNode
 * and OnnxInitializer objects and passes them to Write, which builds the graph first and then
 * wraps it in the model message. Protobuf puts a nested message's length before its contents, so
 * Message renders each one into its own byte array, which the enclosing message then writes as a
 * length-delimited field. No state is kept between calls.
 */
using System.Runtime.InteropServices;
using Google.Protobuf;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>An ONNX node as the converter builds it.</summary>
internal sealed class OnnxNode(string opType, string[] inputs, string[] outputs)
{
    public string OpType { get; } = opType;
    public string[] Inputs { get; } = inputs;
    public string[] Outputs { get; } = outputs;
    public List<(string Name, long Value)> IntAttrs { get; } = [];
    public List<(string Name, long[] Values)> IntsAttrs { get; } = [];
    public List<(string Name, float Value)> FloatAttrs { get; } = [];
    public List<(string Name, string Value)> StringAttrs { get; } = [];
}

/// <summary>
/// A constant tensor of the graph. One of the arrays is meant to be set, with as many values as the
/// product of Dims, last axis varying fastest; nothing here checks either rule, so a mismatch shows
/// only when the model is loaded.
/// </summary>
internal sealed class OnnxInitializer
{
    public required string Name { get; init; }
    public required long[] Dims { get; init; }
    public float[]? Floats { get; init; }
    public long[]? Longs { get; init; }
    public int[]? Ints { get; init; }
    public sbyte[]? SBytes { get; init; }
    public byte[]? Bytes { get; init; }
}

/// <summary>Serialises a graph as an ONNX ModelProto (field numbers of onnx.proto, IR 7, opset 13).</summary>
internal static class OnnxWriter
{
    /// <summary>
    /// Element type codes as ONNX numbers them; they go into the file, so they cannot be
    /// renumbered.
    /// </summary>
    private const int FloatType = 1, UInt8Type = 2, Int8Type = 3, Int32Type = 6, Int64Type = 7;
    /// <summary>
    /// Attribute type codes, also fixed by ONNX. Each must agree with the field that holds the
    /// value: a float in field 2, an integer in 3, a string in 4, an integer list in 8.
    /// </summary>
    private const int AttrFloat = 1, AttrInt = 2, AttrString = 3, AttrInts = 7;

    public static byte[] Write(string graphName, IReadOnlyList<OnnxNode> nodes, IReadOnlyList<OnnxInitializer> inits,
        IReadOnlyList<(string Name, long[] Dims)> inputs, IReadOnlyList<(string Name, long[]? Dims)> outputs)
    {
        var graph = Message(w =>
        {
            foreach (var n in nodes)
            {
                w.WriteMessage(1, Node(n));
            }

            w.WriteString(2, graphName);
            foreach (var i in inits)
            {
                w.WriteMessage(5, Tensor(i));
            }

            foreach (var (name, dims) in inputs)
            {
                w.WriteMessage(11, ValueInfo(name, dims));
            }

            foreach (var (name, dims) in outputs)
            {
                w.WriteMessage(12, ValueInfo(name, dims));
            }
        });
        return Message(w =>
        {
            w.WriteInt64(1, 7);
            w.WriteString(2, "tavitrack");
            w.WriteMessage(7, graph);
            w.WriteMessage(8, Message(o => { o.WriteString(1, ""); o.WriteInt64(2, 13); }));
        });
    }

    private static byte[] Node(OnnxNode n) => Message(w =>
    {
        foreach (var i in n.Inputs)
        {
            w.WriteString(1, i);
        }

        foreach (var o in n.Outputs)
        {
            w.WriteString(2, o);
        }

        // The node is named after its first output, so a node without outputs fails here with an
        // index error.
        w.WriteString(3, n.Outputs[0]);
        w.WriteString(4, n.OpType);
        foreach (var (name, v) in n.IntAttrs)
        {
            w.WriteMessage(5, Message(a => { a.WriteString(1, name); a.WriteInt64(3, v); a.WriteInt32(20, AttrInt); }));
        }

        foreach (var (name, v) in n.FloatAttrs)
        {
            w.WriteMessage(5, Message(a => { a.WriteString(1, name); a.WriteFloat(2, v); a.WriteInt32(20, AttrFloat); }));
        }

        foreach (var (name, v) in n.StringAttrs)
        {
            w.WriteMessage(5, Message(a => { a.WriteString(1, name); a.WriteBytes(4, System.Text.Encoding.UTF8.GetBytes(v)); a.WriteInt32(20, AttrString); }));
        }

        foreach (var (name, vs) in n.IntsAttrs)
        {
            w.WriteMessage(5, Message(a => { a.WriteString(1, name); a.WritePackedInt64(8, vs); a.WriteInt32(20, AttrInts); }));
        }
    });

    private static byte[] Tensor(OnnxInitializer t) => Message(w =>
    {
        // The arrays below are copied byte for byte from memory, which gives the order ONNX asks
        // for only on a little-endian machine.
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("ONNX raw data is little-endian");
        }

        // The first array that is set wins, in the order listed. Longs is the fallback, so an
        // initializer with no array at all is written as an Int64 tensor with empty data instead
        // of being refused.
        var (type, raw) = t switch
        {
            { Floats: { } f } => (FloatType, MemoryMarshal.AsBytes(f.AsSpan()).ToArray()),
            { Ints: { } i } => (Int32Type, MemoryMarshal.AsBytes(i.AsSpan()).ToArray()),
            { SBytes: { } sb } => (Int8Type, MemoryMarshal.AsBytes(sb.AsSpan()).ToArray()),
            { Bytes: { } b } => (UInt8Type, b),
            _ => (Int64Type, MemoryMarshal.AsBytes(t.Longs!.AsSpan()).ToArray()),
        };
        w.WritePackedInt64(1, t.Dims);
        w.WriteInt32(2, type);
        w.WriteString(8, t.Name);
        w.WriteBytes(9, raw);
    });

    // Without dims the shape is left for the runtime to infer.
    private static byte[] ValueInfo(string name, long[]? dims) => Message(w =>
    {
        w.WriteString(1, name);
        var tensor = Message(t =>
        {
            // Graph inputs and outputs are declared as float whatever they hold, so a graph with
            // another type at its border needs a change here.
            t.WriteInt32(1, FloatType);
            if (dims is not null)
            {
                t.WriteMessage(2, Message(s => { foreach (var d in dims) { s.WriteMessage(1, Message(x => x.WriteInt64(1, d))); } }));
            }
        });
        w.WriteMessage(2, Message(t => t.WriteMessage(1, tensor)));
    });

    /// <summary>
    /// The coded stream buffers its output, so it must be flushed before the bytes are taken;
    /// without that the end of the message would be lost.
    /// </summary>
    private static byte[] Message(Action<ProtoWriter> body)
    {
        using var ms = new MemoryStream();
        var cos = new CodedOutputStream(ms, leaveOpen: true);
        body(new ProtoWriter(cos));
        cos.Flush();
        return ms.ToArray();
    }

    private readonly struct ProtoWriter(CodedOutputStream s)
    {
        public void WriteInt64(int field, long v) { s.WriteTag(field, WireFormat.WireType.Varint); s.WriteInt64(v); }
        public void WriteInt32(int field, int v) { s.WriteTag(field, WireFormat.WireType.Varint); s.WriteInt32(v); }
        public void WriteFloat(int field, float v) { s.WriteTag(field, WireFormat.WireType.Fixed32); s.WriteFloat(v); }
        public void WriteString(int field, string v) { s.WriteTag(field, WireFormat.WireType.LengthDelimited); s.WriteString(v); }
        public void WriteBytes(int field, byte[] v) { s.WriteTag(field, WireFormat.WireType.LengthDelimited); s.WriteBytes(ByteString.CopyFrom(v)); }
        public void WriteMessage(int field, byte[] v) => WriteBytes(field, v);

        /// <summary>
        /// Packed form: one tag and one byte length, then the bare varints. For [1, 300] the
        /// contents are the three bytes 01 AC 02. The values go through a second writer first,
        /// because their byte length must be known before they are written.
        /// </summary>
        public void WritePackedInt64(int field, long[] vs)
        {
            var inner = Message(w => { foreach (var v in vs) { w.RawInt64(v); } });
            WriteBytes(field, inner);
        }

        private void RawInt64(long v) => s.WriteInt64(v);
    }
}
