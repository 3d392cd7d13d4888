/*
 * Runs the app inside the test process through AppCli.Run, with AppRoot.Run as the step that
 * receives the parsed configuration. The tests then read the files left in a temporary folder and,
 * through RunCapturingConsole, the lines meant for the console. Together they fix which lines
 * reach the console with and without --verbose, while the log file holds them all.
 */
using App.Cli;
using App.Startup;

namespace App.Tests.Startup;

public sealed class AppRootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AHeadlessRunWritesItsScreenshotLogAndKeepsTheSettings()
    {
        // Neither the shots nor the logs folder is created here, so the run has to make them.
        var shot = Path.Combine(_dir, "shots", "last.png");
        var log = Path.Combine(_dir, "logs", "run.log");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{"Policy": 1, "Instructions": 1}""");

        var code = AppCli.Run(["--headless", "--frames", "3", "--size", "320x240", "--screenshot", shot, "--settings", settings, "--log", log],
            AppRoot.Run, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The width sits at bytes 16 to 19, after the 8-byte signature and the length and type of
        // the first chunk, highest byte first: 0, 0, 1, 64 gives 256 + 64 = 320.
        Assert.Equal(320, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Contains("INFO  Screenshot written to " + shot, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("\"Policy\": 1", File.ReadAllText(settings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_shows_what_a_user_needs_and_the_log_file_keeps_every_line_at_its_level()
    {
        var log = Path.Combine(_dir, "run.log");
        var (output, error) = RunCapturingConsole("--headless", "--frames", "5", "--settings", Path.Combine(_dir, "s.json"), "--log", log);

        // The whole output is compared in order, so one more line on the console fails the test.
        Assert.Equal(
            [
                "INFO  Log file: " + log,
                "INFO  Tracking: Simulated hand on the synthetic camera, playing a demo. Move the mouse to take it, S brings in a second hand; F1 lists its keys",
                "INFO  Camera: Synthetic camera (640x480)",
            ],
            output);
        Assert.Empty(error);
        var file = File.ReadAllText(log);
        // None of these is on the console above, not even the ERROR line, yet the file must have
        // them with their levels.
        foreach (var line in new[] { "ERROR I dont have a backfacing Camera", "INFO  Webcam devices 1", "INFO  Called ResizeTavitrackFrame" })
        {
            Assert.Contains(line, file, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void With_verbose_the_console_shows_every_line()
    {
        var log = Path.Combine(_dir, "run.log");
        var (output, error) = RunCapturingConsole("--headless", "--frames", "5", "--settings", Path.Combine(_dir, "s.json"), "--log", log, "--verbose");

        Assert.Contains("INFO  Webcam devices 1", output);
        Assert.Equal(["ERROR I dont have a backfacing Camera"], error);
        // With --verbose each logged line goes to one of the two streams, so their counts add up
        // to that of the file.
        Assert.Equal(File.ReadAllLines(log).Length, output.Length + error.Length);
    }

    private static (string[] Output, string[] Error) RunCapturingConsole(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        AppStatics.ResetAll();
        try
        {
            // The run writes to the captured writers, while AppCli's own output goes to
            // TextWriter.Null and cannot mix with it.
            Assert.Equal(0, AppCli.Run(args, c => AppRoot.Run(c, output, error), TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            AppStatics.ResetAll();
        }

        // The text ends with a line break, which would give an empty last entry if empty ones were
        // kept.
        static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        return (Lines(output), Lines(error));
    }
}
