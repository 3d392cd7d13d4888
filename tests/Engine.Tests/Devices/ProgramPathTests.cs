/*
 * Checks how a program name is turned into a full path using a PATH string that the test passes
 * in, so the machine's real PATH plays no part. Each test plants small script files in its own
 * temporary folder, which Dispose removes, and then asks ProgramPath.Find for them.
 */
namespace Engine.Tests.Devices;

public sealed class ProgramPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("program-path-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Plant(string folder, string name, bool executable = true)
    {
        var dir = Path.Combine(_dir, folder);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, "#!/bin/sh\nexit 0\n");
        // Windows has no such file modes. Elsewhere, leaving out the execute bit makes a file that
        // exists but must not be found.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(file, executable ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        }

        return file;
    }

    [Fact]
    public void Only_absolute_PATH_entries_are_searched_in_order()
    {
        var wanted = Plant("bin", "ffprobe");
        Plant("later", "ffprobe");
        // Empty and relative entries stand for the working directory, where anyone may plant a program.
        var path = string.Join(Path.PathSeparator, "", ".", "bin", Path.Combine(_dir, "nothing"), Path.Combine(_dir, "bin"), Path.Combine(_dir, "later"));

        // Both bin and later hold the program, and the earlier absolute entry wins; the folder
        // that does not exist is passed over without an error.
        Assert.Equal(wanted, ProgramPath.Find("ffprobe", path));
    }

    [Theory]
    [InlineData("./ffprobe")]
    [InlineData("bin/ffprobe")]
    public void A_name_with_a_folder_is_never_taken_from_the_working_directory(string name)
    {
        // The program does lie in the folder on PATH, so a null result comes from the form of the
        // name alone.
        Plant("bin", "ffprobe");
        Assert.Null(ProgramPath.Find(name, Path.Combine(_dir, "bin")));
    }

    [Fact]
    public void A_missing_or_not_executable_program_is_not_found_and_said_so()
    {
        Plant("bin", "npm", executable: OperatingSystem.IsWindows());

        Assert.Null(ProgramPath.Find("npm", Path.Combine(_dir, "bin")));
        Assert.Null(ProgramPath.Find("xdg-open", string.Empty));
        Assert.Equal("npm was not found on PATH; install Node.js", ProgramPath.Missing("npm", "install Node.js"));
    }

    [Fact]
    public void An_absolute_program_path_is_kept_when_it_exists()
    {
        var file = Plant("bin", "ffmpeg");
        // An absolute path does not need PATH, which is empty here, but the file must exist.
        Assert.Equal(file, ProgramPath.Find(file, string.Empty));
        Assert.Null(ProgramPath.Find(Path.Combine(_dir, "bin", "none"), string.Empty));
    }
}
