/*
 * Checks that AtomicFile replaces a file completely or not at all, and that BoundedFile refuses a
 * file above its limit. The tests work on real files in a temporary folder that Dispose deletes.
 */
namespace Os.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        var shot = Path.Combine(_dir, "shot.png");
        File.WriteAllText(shot, "the last good picture");

        Assert.Throws<IOException>(() => AtomicFile.Write(shot, stream =>
        {
            // Some bytes are written before the failure, so writing straight into the target would
            // already have damaged it.
            stream.Write("half a pic"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("the last good picture", File.ReadAllText(shot));
        Assert.Equal([shot], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_new_file_gets_its_folder_and_a_replaced_one_keeps_its_permissions()
    {
        var path = Path.Combine(_dir, "new", "settings.json");
        AtomicFile.Write(path, "{}"u8);
        Assert.Equal("{}", File.ReadAllText(path));
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Narrower than the usual mode of a new file, so a replacement that didn't carry the
        // permissions over would show.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AtomicFile.Write(path, "{\"Policy\": 1}"u8);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Reading_stops_at_the_limit()
    {
        var path = Path.Combine(_dir, "timeline");
        File.WriteAllBytes(path, new byte[100]);

        // The limit is inclusive. One byte less gives null, not the first 99 bytes.
        Assert.Equal(100, BoundedFile.Read(path, 100)!.Length);
        Assert.Null(BoundedFile.Read(path, 99));
    }
}
