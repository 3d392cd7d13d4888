using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Functions of the windowing layer built into the window library, which the library does not export: found in the
/// symbol table it carries (an ELF file, on Linux). Two of its exports must agree on where it is loaded, or the table
/// belongs to another build and nothing is used.
/// </summary>
internal static class GlfwSymbols
{
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow"];

    /// <summary>The address of each of <paramref name="names"/> in this process; null when all were found, else why not.</summary>
    public static string? TryFind(IReadOnlyCollection<string> names, out Dictionary<string, nint> addresses)
    {
        ArgumentNullException.ThrowIfNull(names);
        addresses = new Dictionary<string, nint>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux())
        {
            return "only on Linux";
        }

        try
        {
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, Anchors[0], out var init)
                || !NativeLibrary.TryGetExport(library, Anchors[1], out var close))
            {
                return "the window library is not loaded";
            }

            if (MappedFile(init) is not { } path)
            {
                return "the window library's file was not found";
            }

            var values = ElfSymbols.Find(path, [.. Anchors, .. names]);
            if (values.Count != Anchors.Length + names.Count)
            {
                return "the window library carries no symbol table";
            }

            var loadedAt = (ulong)init - values[Anchors[0]];
            if (loadedAt + values[Anchors[1]] != (ulong)close)
            {
                return "the symbol table does not match the loaded library";
            }

            foreach (var name in names)
            {
                addresses[name] = (nint)(loadedAt + values[name]);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    internal static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (at >= start && at < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }
}
