/*
 * Find checks the file header, then walks the section headers for symbol tables, pairs each with
 * its string table and lets Collect match the names. Every range read from the file goes through
 * Slice, which answers an impossible one with an empty span, so a damaged table yields fewer names
 * instead of an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Window;

/// <summary>
/// Reads the values of named symbols from a 64-bit little-endian ELF file's symbol tables (the full table when the
/// file is not stripped, else the dynamic one). Enough to find a function a shared library contains but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int DynamicSymbolTable = 11;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>Each name found, with its value (the address relative to where the library is loaded).</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        return Find(File.ReadAllBytes(path), names);
    }

    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Needs a full 64-byte header, the ELF magic, class 2 (64-bit) and data encoding 1
        // (little-endian); anything else gives an empty result.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        var sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        // The full table goes first; the dynamic one is searched only while names are missing.
        // Duplicate names collapse in the set, so comparing the counts is a valid stop test.
        foreach (var type in (ReadOnlySpan<int>)[SymbolTable, DynamicSymbolTable])
        {
            for (var s = 0; s < sectionCount && found.Count < wanted.Count; s++)
            {
                var header = Slice(elf, sectionOffset + ((ulong)s * SectionHeaderSize), SectionHeaderSize);
                if (header.IsEmpty || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != type)
                {
                    continue;
                }

                // A symbol table's link field is the index of the section that holds its names.
                var link = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
                var strings = Slice(elf, sectionOffset + ((ulong)link * SectionHeaderSize), SectionHeaderSize);
                if (strings.IsEmpty)
                {
                    continue;
                }

                var names64 = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
                var table = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
                Collect(table, names64, wanted, found);
            }
        }

        return found;
    }

    private static void Collect(ReadOnlySpan<byte> table, ReadOnlySpan<byte> strings, HashSet<string> wanted, Dictionary<string, ulong> found)
    {
        // A trailing piece shorter than one 24-byte entry is ignored.
        for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
        {
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(table[at..]);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]);
            // Value 0 is how a symbol the file only imports appears, so it offers no address.
            if (value == 0 || nameAt >= strings.Length)
            {
                continue;
            }

            var rest = strings[(int)nameAt..];
            // Names end at a zero byte; without one, the rest of the table is taken.
            var end = rest.IndexOf((byte)0);
            var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
            if (wanted.Contains(name))
            {
                // The first value found for a name stays.
                found.TryAdd(name, value);
            }
        }
    }

    /// <summary>
    /// Compares length with what remains after offset, because offset + length could wrap around.
    /// With 100 bytes, offset 90 and length 20, only 10 remain and the result is empty.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length) =>
        offset <= (ulong)data.Length && length <= (ulong)data.Length - offset ? data.Slice((int)offset, (int)length) : [];
}
