/*
 * Checks that the file helpers work on regular or missing files and refuse devices, FIFOs, sockets
 * and folders with NotRegularFileException. PathKindFixture makes a path of the wanted kind and
 * describes its current state as text, which lets a test compare before and after. Where the
 * fixture or a device file isn't available, the tests return early and pass.
 */
namespace Os.Tests;

/// <summary>Each kind of path against the three ways a file is touched: told apart, replaced whole, opened to read or append.</summary>
public sealed class PathKindTests : IDisposable
{
    private readonly PathKindFixture _paths = new();

    public void Dispose() => _paths.Dispose();

    /// <summary>
    /// The second half repeats the kinds through a link and expects the kind of the link's target,
    /// so a link to nothing counts as missing.
    /// </summary>
    public static TheoryData<string, PathKind> Kinds => new()
    {
        { PathKindFixture.Regular, PathKind.Regular },
        { PathKindFixture.Missing, PathKind.Missing },
        { PathKindFixture.Device, PathKind.Device },
        { PathKindFixture.Fifo, PathKind.Fifo },
        { PathKindFixture.Socket, PathKind.Socket },
        { PathKindFixture.Folder, PathKind.Directory },
        { PathKindFixture.LinkPrefix + PathKindFixture.Regular, PathKind.Regular },
        { PathKindFixture.LinkPrefix + PathKindFixture.Missing, PathKind.Missing },
        { PathKindFixture.LinkPrefix + PathKindFixture.Device, PathKind.Device },
        { PathKindFixture.LinkPrefix + PathKindFixture.Fifo, PathKind.Fifo },
        { PathKindFixture.LinkPrefix + PathKindFixture.Socket, PathKind.Socket },
        { PathKindFixture.LinkPrefix + PathKindFixture.Folder, PathKind.Directory },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_regular_file_or_none_is_replaced_read_or_appended_to_and_nothing_else_is_touched(string kind, PathKind expected)
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        var path = _paths.Make(kind);
        var before = PathKindFixture.Now(path);

        Assert.Equal(expected, PathKinds.Of(path));
        var fileOrNone = expected is PathKind.Regular or PathKind.Missing;
        // The write comes before the read on purpose: for a missing path it creates the file that
        // OpenRead then opens. Exceptions are recorded, not thrown, because the expected outcome
        // depends on the kind.
        var replaced = Record.Exception(() => AtomicFile.Write(path, "new\n"u8));
        var read = Record.Exception(() => RegularFile.OpenRead(path).Dispose());
        if (fileOrNone)
        {
            Assert.Null(replaced);
            Assert.Equal("regular: new\n", PathKindFixture.Now(path));
            Assert.Null(read);
            using (var log = AppendOnlyFile.Open(path))
            {
                log.Append("more\n"u8);
            }

            Assert.Equal("regular: new\nmore\n", PathKindFixture.Now(path));
            return;
        }

        // The write names the path that TargetOf gives, while the read names the path as passed
        // in, so the two messages can differ for a link.
        var refused = $"{AtomicFile.TargetOf(path)} is {PathKinds.Describe(expected)}, not a regular file";
        Assert.Equal(refused, Assert.IsType<NotRegularFileException>(replaced).Message);
        Assert.Equal($"{path} is {PathKinds.Describe(expected)}, not a regular file", Assert.IsType<NotRegularFileException>(read).Message);
        Assert.IsType<NotRegularFileException>(Record.Exception(() => AppendOnlyFile.Open(path).Dispose()));
        // A refusal must leave the path as it was, and no temporary file beside it.
        Assert.Equal(before, PathKindFixture.Now(path));
        Assert.Empty(Directory.GetFiles(_paths.Root, "*.tmp"));
    }

    [Fact]
    public void A_fifo_swapped_in_after_a_check_is_refused_at_open_not_waited_on()
    {
        if (!PathKindFixture.Supported)
        {
            return;
        }

        // No writer ever opens this FIFO: a plain open for reading would block for good.
        var fifo = _paths.Make(PathKindFixture.Fifo);
        // Calls the open step directly, as if an earlier check had passed. With the non-blocking
        // flag, opening a FIFO for reading returns at once even without a writer, so its kind can
        // be checked on the open file.
        Assert.Throws<NotRegularFileException>(() => RegularFile.OpenChecked(fifo, Native.OpenFlags.Here!.Value.NonBlocking));
        Assert.Throws<NotRegularFileException>(() => BoundedFile.Read(fifo, 100));
        // This device never reaches an end, so it has to be refused for its kind and not by
        // reading on.
        Assert.Throws<NotRegularFileException>(() => BoundedFile.Read("/dev/zero", 100));
    }

    [Fact]
    public void A_full_disk_is_told_apart_from_other_failures()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        // Writes to this device fail as on a full disk. With no buffer the error comes from Write
        // itself, inside the assertion, and not later when the stream is flushed or disposed.
        using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var e = Assert.ThrowsAny<IOException>(() => full.Write(new byte[10]));
        Assert.True(AtomicFile.IsDiskFull(e), e.Message + " " + e.HResult);
        // Being an IOException isn't enough: the error code has to match too. Exceptions of
        // another type are accepted and give false.
        Assert.False(AtomicFile.IsDiskFull(new IOException("Permission denied", 13)));
        Assert.False(AtomicFile.IsDiskFull(new UnauthorizedAccessException()));
    }
}
