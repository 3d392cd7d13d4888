using System.Formats.Tar;
using System.IO.Compression;

namespace Tavitrack.Vision.Models;

/// <summary>Reads model files out of the package archive (a .tgz) that a fetcher produced.</summary>
internal static class PackageArchive
{
    /// <summary>
    /// The bytes of <paramref name="model"/>, or null when the archive has no such entry or it is too short. The
    /// entry is found by its exact name: nothing from the archive is written under a name it chooses.
    /// </summary>
    public static byte[]? Read(string archive, ModelFile model)
    {
        using var file = File.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.Name != model.PackageEntry || entry.DataStream is null)
            {
                continue;
            }

            using var ms = new MemoryStream();
            entry.DataStream.CopyTo(ms);
            var all = ms.ToArray();
            if (model.End < 0)
            {
                return all;
            }

            if (model.End > all.Length || model.Start < 0 || model.Start >= model.End)
            {
                return null;
            }

            return all[(int)model.Start..(int)model.End];
        }
        return null;
    }
}
