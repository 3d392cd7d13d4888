/*
 * Reads typed fields out of one FlatBuffer table by field number. Root follows the offset at the
 * start of the buffer to the first table, and Table and Tables open further ones over the same
 * array. Every accessor relies on FieldPos, which turns a field number into an absolute position
 * through the table's vtable, with 0 meaning that the field is absent. Vectors and nested tables
 * take one more hop through Indirect, because the field itself holds only a relative offset.
 */
using System.Buffers.Binary;

namespace Tavitrack.Vision.Models.Tflite;

/// <summary>
/// A table in a FlatBuffer: offsets are checked against the buffer so a damaged file fails with
/// <see cref="InvalidDataException"/> instead of reading out of bounds.
/// </summary>
internal readonly struct FbTable
{
    private readonly byte[] _buf;
    private readonly int _pos;
    private readonly int _vtable;
    private readonly int _vtableSize;

    public FbTable(byte[] buf, int pos)
    {
        _buf = buf;
        _pos = pos;
        Check(buf, pos, 4);
        // The stored offset is signed and subtracted, so the vtable may lie on either side of the
        // table.
        _vtable = pos - BinaryPrimitives.ReadInt32LittleEndian(buf.AsSpan(pos));
        Check(buf, _vtable, 4);
        _vtableSize = BinaryPrimitives.ReadUInt16LittleEndian(buf.AsSpan(_vtable));
        // Checking the whole vtable once lets FieldPos read any slot inside it without a check of
        // its own.
        Check(buf, _vtable, _vtableSize);
    }

    public static FbTable Root(byte[] buf)
    {
        Check(buf, 0, 4);
        return new FbTable(buf, BinaryPrimitives.ReadInt32LittleEndian(buf));
    }

    private static void Check(byte[] buf, long pos, long len)
    {
        // The parameters are long so that the sum cannot wrap around for positions and lengths
        // taken from the file.
        if (pos < 0 || len < 0 || pos + len > buf.Length)
        {
            throw new InvalidDataException("Damaged model file");
        }
    }

    private int FieldPos(int field)
    {
        // Slots follow two 16-bit sizes. Field 3 has slot 10, so a vtable shorter than 12 bytes
        // does not know it and the field counts as absent.
        var slot = 4 + 2 * field;
        if (slot + 2 > _vtableSize)
        {
            return 0;
        }

        var off = BinaryPrimitives.ReadUInt16LittleEndian(_buf.AsSpan(_vtable + slot));
        return off == 0 ? 0 : _pos + off;
    }

    public bool Has(int field) => FieldPos(field) != 0;

    public int Int(int field, int def = 0)
    {
        var p = FieldPos(field);
        if (p == 0)
        {
            return def;
        }

        Check(_buf, p, 4);
        return BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(p));
    }

    public byte Byte(int field, byte def = 0)
    {
        var p = FieldPos(field);
        if (p == 0)
        {
            return def;
        }

        Check(_buf, p, 1);
        return _buf[p];
    }

    public bool Bool(int field) => Byte(field) != 0;

    private int Indirect(int p)
    {
        Check(_buf, p, 4);
        return p + BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(p));
    }

    public FbTable? Table(int field)
    {
        var p = FieldPos(field);
        return p == 0 ? null : new FbTable(_buf, Indirect(p));
    }

    /// <summary>Start and length of a vector field (its elements follow the 4-byte length).</summary>
    private (int Start, int Length) Vector(int field, int elemSize)
    {
        var p = FieldPos(field);
        if (p == 0)
        {
            return (0, 0);
        }

        var v = Indirect(p);
        Check(_buf, v, 4);
        var n = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(v));
        // The cast to long comes before the multiplication, so a huge element count fails the
        // check instead of wrapping.
        Check(_buf, v + 4, (long)n * elemSize);
        return (v + 4, n);
    }

    public int[] Ints(int field)
    {
        var (s, n) = Vector(field, 4);
        var r = new int[n];
        for (var i = 0; i < n; i++)
        {
            r[i] = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(s + 4 * i));
        }

        return r;
    }

    public ReadOnlyMemory<byte> Bytes(int field)
    {
        // The result is a view of the file's array, not a copy.
        var (s, n) = Vector(field, 1);
        return _buf.AsMemory(s, n);
    }

    public FbTable[] Tables(int field)
    {
        var (s, n) = Vector(field, 4);
        var r = new FbTable[n];
        for (var i = 0; i < n; i++)
        {
            r[i] = new FbTable(_buf, Indirect(s + 4 * i));
        }

        return r;
    }

    public string? String(int field)
    {
        var (s, n) = Vector(field, 1);
        // Vector gives (0, 0) for an absent field as well as for no text, so the position is asked
        // again to tell null from an empty string.
        return FieldPos(field) == 0 ? null : System.Text.Encoding.UTF8.GetString(_buf, s, n);
    }
}
