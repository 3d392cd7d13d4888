/*
 * Checks that the command line refuses a missing or unreadable input file before the app's run
 * callback is reached. The refusal tests go through the Run helper, which hands AppCli.Run a fake
 * callback and captures the exit code, whether the callback ran, and the error text. The last test
 * calls AppCli.Parse directly for the accepted case. Files are made in a temporary folder that
 * Dispose deletes.
 */
using App.Cli;

namespace App.Tests.Cli;

/// <summary>A file the app is to read (--video, --timeline, --library) that is not there or cannot be read is refused before anything opens.</summary>
public sealed class ReadPathOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("read-paths-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The data is static and cannot see the instance's folder, so DIR stands in both the path and
    /// the reason until the test replaces it.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // option, the path (DIR is the test's folder), the line's reason
        { "--video", "/nonexistent.mp4", "'/nonexistent.mp4' does not exist" },
        { "--timeline", "DIR/gone.timeline", "'DIR/gone.timeline' does not exist" },
        { "--library", "DIR/no-folder/libtavitrack.so", "'DIR/no-folder/libtavitrack.so' does not exist" },
        { "--video", "DIR/file.txt/clip.mp4", "'DIR/file.txt/clip.mp4' does not exist" },
        { "--video", "DIR/dangling", "'DIR/dangling' is a link to 'DIR/moved.mp4', which does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_file_is_one_line_and_exit_code_2_and_nothing_runs(string option, string path, string reason)
    {
        // Two rows need these: one path goes through a regular file as if it were a folder, the
        // other is a link whose target is never created.
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "a file, not a folder");
        File.CreateSymbolicLink(Path.Combine(_dir, "dangling"), Path.Combine(_dir, "moved.mp4"));

        var (code, ran, line) = Run(option, path.Replace("DIR", _dir, StringComparison.Ordinal));

        Assert.Equal((2, false), (code, ran));
        Assert.Equal($"tavitrack-demo: {option}: {reason.Replace("DIR", _dir, StringComparison.Ordinal)}. Try 'tavitrack-demo --help'.", line);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_refused_with_why()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The superuser reads any file its mode forbids, but not a write-only kernel setting; anyone else: a file of mode 000.
        var path = Path.Combine(_dir, "locked.timeline");
        File.WriteAllText(path, "0 pose gesture=fist\n");
        File.SetUnixFileMode(path, UnixFileMode.None);
        // A successful open means the mode does not bind this user, so the kernel setting is tried
        // instead; if that is absent or readable too, the test ends without asserting.
        if (CanRead(path))
        {
            path = "/proc/sys/vm/compact_memory";
            if (!File.Exists(path) || CanRead(path))
            {
                return;
            }
        }

        var (code, ran, line) = Run("--timeline", path);

        Assert.Equal((2, false), (code, ran));
        Assert.Equal($"tavitrack-demo: --timeline: cannot read '{path}': permission denied. Try 'tavitrack-demo --help'.", line);
    }

    [Fact]
    public void Settings_may_name_a_file_to_come_and_a_readable_video_starts_the_run()
    {
        var video = Path.Combine(_dir, "clip.mp4");
        File.WriteAllBytes(video, [0, 1, 2]);

        var config = AppCli.Parse(["--settings", Path.Combine(_dir, "new", "settings.json"), "--video", video], out var message, _ => null, _dir);

        // The settings file and its folder "new" do not exist, yet no message comes back; the
        // three bytes of video only have to be readable.
        Assert.Null(message);
        Assert.Equal(video, config!.VideoPath);
    }

    private static bool CanRead(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static (int Code, bool Ran, string Line) Run(string option, string path)
    {
        var error = new StringWriter();
        var ran = false;
        // The callback returns 0, so an exit code of 2 can only come from AppCli.Run itself.
        var code = AppCli.Run([option, path, "--headless", "--frames", "5"], _ => { ran = true; return 0; }, TextWriter.Null, error);
        // Only trailing line ends are trimmed, so a second line of error text would stay in and
        // fail the comparison.
        return (code, ran, error.ToString().TrimEnd('\r', '\n'));
    }
}
