using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Os;

namespace Tavitrack.Vision.Models;

/// <summary>
/// Takes the model files out of the package archive (a .tgz) that a fetcher produced, in one pass that holds no
/// more than a read buffer: each entry's size is checked against the pinned package's before a byte of it is read,
/// each model is hashed as it streams to its file (<see cref="AtomicFile"/>, renamed only once the hash matched), and
/// the archive is read no further than the pinned package could reach. The tar headers are read here, not by the
/// runtime's reader, which takes an extended header's or a long name's whole content into memory, however large.
/// </summary>
internal static class PackageArchive
{
    private const int Block = 512;

    /// <summary>
    /// Writes each of <paramref name="models"/> to the path <paramref name="target"/> names; null when all were
    /// written, else why the archive was refused (nothing of a refused model is kept). Entries are found by their
    /// exact name: nothing from the archive is written under a name it chooses.
    /// </summary>
    public static string? Extract(string archive, IReadOnlyList<ModelFile> models, Func<ModelFile, string> target, Action<string> progress)
    {
        if (new FileInfo(archive).Length > ModelCatalogue.MaxPackageBytes)
        {
            return $"The package {Path.GetFileName(archive)} is larger than the pinned package; refused";
        }

        var left = models.ToList();
        using var file = RegularFile.OpenRead(archive);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        var tar = new Bounded(gz, ModelCatalogue.MaxPackageBytes);
        var header = new byte[Block];
        while (left.Count > 0)
        {
            if (tar.ReadBlock(header) is { } damaged)
            {
                return damaged;
            }

            if (header.AsSpan().IndexOfAnyExcept((byte)0) < 0)
            {
                break;
            }

            if (!ChecksumMatches(header) || !TryOctal(header.AsSpan(124, 12), out var size))
            {
                return "The package is damaged (a tar header does not add up); refused";
            }

            var name = Name(header);
            var type = (char)header[156];
            var inEntry = left.Where(m => m.PackageEntry == name).OrderBy(m => m.Start).ToList();
            if (inEntry.Count > 0 && type is '0' or '\0')
            {
                var expected = inEntry[0].EntrySize;
                if (size != expected)
                {
                    return $"The package's {name} is {size} bytes, not the {expected} of the pinned package; refused";
                }

                long at = 0;
                foreach (var model in inEntry)
                {
                    tar.Skip(model.Start - at);
                    progress($"Extracting {model.FileName} ...");
                    if (Write(tar, model, target(model)) is { } refused)
                    {
                        return refused;
                    }

                    progress($"Checked {model.FileName} (SHA-256 {model.Sha256[..12]}...)");
                    at = model.End;
                    left.Remove(model);
                }

                tar.Skip(size - at);
            }
            else
            {
                tar.Skip(size);
            }

            // Entries are padded to whole blocks.
            tar.Skip((Block - (size % Block)) % Block);
            if (tar.Refusal is { } over)
            {
                return over;
            }
        }

        return left.Count == 0 ? null : $"The package has no {left[0].PackageEntry}";
    }

    // Streams the model to a temporary file beside its target while hashing; a wrong hash throws, so the writer removes it.
    private static string? Write(Bounded tar, ModelFile model, string path)
    {
        try
        {
            AtomicFile.Write(path, stream =>
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                tar.CopyTo(stream, model.Size, hash);
                var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (actual != model.Sha256)
                {
                    throw new InvalidDataException($"Refused {model.FileName}: its SHA-256 {actual} is not the expected {model.Sha256}");
                }
            });
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        catch (EndOfStreamException)
        {
            return $"The package ends inside {model.PackageEntry}; refused";
        }
    }

    private static string Name(byte[] header)
    {
        static string Field(ReadOnlySpan<byte> bytes)
        {
            var end = bytes.IndexOf((byte)0);
            return Encoding.UTF8.GetString(end < 0 ? bytes : bytes[..end]);
        }

        var name = Field(header.AsSpan(0, 100));
        // A ustar header may keep the front of a long path in its prefix field.
        var prefix = header.AsSpan(257, 5).SequenceEqual("ustar"u8) ? Field(header.AsSpan(345, 155)) : "";
        return prefix.Length > 0 ? prefix + "/" + name : name;
    }

    private static bool ChecksumMatches(byte[] header)
    {
        long sum = 0;
        for (var i = 0; i < Block; i++)
        {
            sum += i is >= 148 and < 156 ? ' ' : header[i];
        }

        return TryOctal(header.AsSpan(148, 8), out var stored) && stored == sum;
    }

    // Sizes past 8 GB use base-256, which no model entry needs: such a header is refused with the rest.
    private static bool TryOctal(ReadOnlySpan<byte> field, out long value)
    {
        value = 0;
        var digits = 0;
        foreach (var b in field)
        {
            if (b is (byte)' ' or 0)
            {
                if (digits > 0)
                {
                    break;
                }

                continue;
            }

            if (b is < (byte)'0' or > (byte)'7' || ++digits > 11)
            {
                return false;
            }

            value = (value * 8) + (b - '0');
        }

        return digits > 0;
    }

    /// <summary>The unpacked archive, read no further than <c>limit</c> bytes.</summary>
    private sealed class Bounded(Stream inner, long limit)
    {
        private readonly byte[] _buffer = new byte[81920];
        private long _read;

        /// <summary>Why reading stopped early, once it has.</summary>
        public string? Refusal { get; private set; }

        public string? ReadBlock(byte[] block)
        {
            if (!Take(block.Length))
            {
                return Refusal;
            }

            var got = inner.ReadAtLeast(block, block.Length, throwOnEndOfStream: false);
            return got == block.Length ? null : "The package ends in the middle of a tar header; refused";
        }

        public void Skip(long count)
        {
            while (count > 0 && Refusal is null)
            {
                var chunk = (int)Math.Min(count, _buffer.Length);
                if (!Take(chunk))
                {
                    return;
                }

                var got = inner.Read(_buffer, 0, chunk);
                if (got == 0)
                {
                    Refusal = "The package ends inside an entry; refused";
                    return;
                }

                count -= got;
                _read -= chunk - got;
            }
        }

        public void CopyTo(Stream to, long count, IncrementalHash hash)
        {
            while (count > 0)
            {
                var chunk = (int)Math.Min(count, _buffer.Length);
                if (!Take(chunk))
                {
                    throw new InvalidDataException(Refusal);
                }

                var got = inner.Read(_buffer, 0, chunk);
                if (got == 0)
                {
                    throw new EndOfStreamException();
                }

                _read -= chunk - got;
                hash.AppendData(_buffer, 0, got);
                to.Write(_buffer, 0, got);
                count -= got;
            }
        }

        private bool Take(int count)
        {
            if (_read + count > limit)
            {
                Refusal = $"The package unpacks to more than the pinned package could ({limit / (1024 * 1024)} MB); refused";
                return false;
            }

            _read += count;
            return true;
        }
    }
}
