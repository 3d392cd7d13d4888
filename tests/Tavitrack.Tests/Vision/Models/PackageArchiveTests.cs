/*
 * Feeds PackageArchive.Extract hand-built .tgz files that break one expectation at a time, and
 * checks both the refusal text and that the folder holds nothing but the archive. The Package
 * overloads end in one builder that writes a tar header with any claimed size, then whatever data
 * the test supplies, so header and content can disagree. ZeroStream supplies large contents
 * without holding them in memory. A last test covers the sweeping of abandoned fetch folders,
 * where a folder still in use must survive.
 */
using System.IO.Compression;
using Tavitrack.Vision.Models;

namespace Tavitrack.Tests.Vision.Models;

/// <summary>Archives that are not the pinned package: refused before their content is read, and nothing of them kept.</summary>
public sealed class PackageArchiveTests : IDisposable
{
    /// <summary>
    /// Created at once, so Dispose can delete it without checking that it exists.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("package-archive-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Extracted models land beside the archive, so one listing of the folder shows anything left
    /// behind.
    /// </summary>
    private string Target(ModelFile m) => Path.Combine(_dir, m.FileName);

    private static readonly ModelFile Lite = ModelCatalogue.LandmarkLite;

    [Fact]
    public void An_entry_larger_than_the_pinned_one_is_refused_at_its_header_before_a_byte_is_read()
    {
        // The header claims 3 GB and nothing follows: a reader that read before it checked would run off the end.
        var archive = Package(("package/hand_landmark_lite.tflite", 3L << 30, null));

        var refused = PackageArchive.Extract(archive, [Lite], Target, _ => { });

        Assert.Equal("The package's package/hand_landmark_lite.tflite is 3221225472 bytes, not the 2071408 of the pinned package; refused", refused);
        // The one file is the archive itself; no output file was begun.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void An_archive_that_unpacks_past_what_the_pinned_package_could_is_not_read_further()
    {
        // 80 MB of zeros under another name, packed to a few tens of kilobytes.
        var archive = Package(("package/padding.bin", 80L << 20, new ZeroStream(80L << 20)), ("package/hand_landmark_lite.tflite", Lite.EntrySize, null));

        // The padding entry is not a wanted model, but its 83886080 bytes still count and pass the
        // limit of 64 MB before the second header is reached.
        Assert.Equal("The package unpacks to more than the pinned package could (64 MB); refused", PackageArchive.Extract(archive, [Lite], Target, _ => { }));
        // Under 1 MB on disk, so the refusal cannot come from the size of the archive file; it has
        // to come from counting unpacked bytes.
        Assert.True(new FileInfo(archive).Length < 1 << 20);
    }

    [Theory]
    [InlineData("checksum", "The package is damaged (a tar header does not add up); refused")]
    [InlineData("truncated", "The package ends inside package/hand_landmark_lite.tflite; refused")]
    [InlineData("content", "Refused hand_landmark_lite.tflite: its SHA-256 ")]
    [InlineData("absent", "The package has no package/hand_landmark_lite.tflite")]
    public void A_damaged_or_wrong_archive_is_refused_and_leaves_no_file_behind(string fault, string said)
    {
        // Each fault gets past the checks before it: "truncated" has a valid header but only 2048
        // bytes after it (1000 of data, 24 of padding, 1024 of end blocks), and "content" has the
        // full length, so only its hash is wrong.
        var archive = fault switch
        {
            "checksum" => Package(("package/hand_landmark_lite.tflite", Lite.EntrySize, null), breakChecksum: true),
            "truncated" => Package(("package/hand_landmark_lite.tflite", Lite.EntrySize, new ZeroStream(1000))),
            "content" => Package(("package/hand_landmark_lite.tflite", Lite.EntrySize, new ZeroStream(Lite.EntrySize))),
            _ => Package(("package/README.md", 5, new MemoryStream("hello"u8.ToArray()))),
        };

        var refused = PackageArchive.Extract(archive, [Lite], Target, _ => { });

        // Only the start is compared because the hash message goes on with the computed and
        // expected values.
        Assert.StartsWith(said, refused, StringComparison.Ordinal);
        Assert.Equal([archive], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Fetch_folders_left_by_killed_runs_are_swept_and_one_in_use_is_kept()
    {
        var models = Directory.CreateDirectory(Path.Combine(_dir, "models")).FullName;
        // The lock file exists but nobody holds it open, which is how a killed run leaves it; its
        // mere presence must not protect the folder.
        var stale = Directory.CreateDirectory(Path.Combine(models, ".fetch-0123456789ab")).FullName;
        File.WriteAllText(Path.Combine(stale, ".lock"), "");
        File.WriteAllText(Path.Combine(stale, "half.tgz"), "half a download");
        Directory.CreateDirectory(Path.Combine(models, "onnx"));

        using (var running = FetchFolder.Create(models))
        {
            // The sweep returns the paths it removed, so this also shows that neither the running
            // folder nor "onnx" was touched.
            Assert.Equal([stale], ModelStore.SweepStaleFetches(models));
            Assert.True(Directory.Exists(running.Path));
            Assert.Empty(ModelStore.SweepStaleFetches(models));
        }

        // Disposing the running fetch removes its own folder, leaving just the unrelated one.
        Assert.Equal([Path.Combine(models, "onnx")], Directory.GetDirectories(models));
    }

    /// <summary>A .tgz of entries, each with the size its header claims and the data given (none, or less, for a lie).</summary>
    private string Package(params (string Name, long Size, Stream? Data)[] entries) => Package(entries, breakChecksum: false);

    /// <summary>
    /// Calls that name breakChecksum with a single entry bind here, since the params overload has
    /// no such parameter.
    /// </summary>
    private string Package((string Name, long Size, Stream? Data) entry, bool breakChecksum) => Package([entry], breakChecksum);

    private string Package((string Name, long Size, Stream? Data)[] entries, bool breakChecksum)
    {
        var path = Path.Combine(_dir, "pkg-" + Guid.NewGuid().ToString("N")[..6] + ".tgz");
        // Disposing the gzip stream also closes the file beneath it, so the archive is complete
        // before its path is returned.
        using (var gz = new GZipStream(File.Create(path), CompressionLevel.Fastest))
        {
            foreach (var (name, size, data) in entries)
            {
                gz.Write(TarHeader.For(name, size, breakChecksum));
                if (data is not null)
                {
                    data.CopyTo(gz);
                    var written = data.Position;
                    // Tar data fills whole 512-byte blocks: 1000 bytes get 24 more, 5 get 507, and
                    // the outer remainder turns 512 into 0 when the data already fits.
                    gz.Write(new byte[(512 - (written % 512)) % 512]);
                }
            }

            // Two zero blocks mark the end of a tar archive.
            gz.Write(new byte[1024]);
        }

        return path;
    }

    /// <summary>Zeros, made as they are read: a large entry without a large fixture.</summary>
    private sealed class ZeroStream(long length) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The cast cannot overflow because the result is at most count; at the end it is 0,
            // which stops CopyTo.
            var n = (int)Math.Min(count, length - Position);
            // The caller's buffer may hold old bytes, so the zeros must really be written.
            Array.Clear(buffer, offset, n);
            Position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
