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
        var shot = Path.Combine(_dir, "shots", "last.png");
        var log = Path.Combine(_dir, "logs", "run.log");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{"Policy": 1, "Instructions": 1}""");

        var code = AppCli.Run(["--headless", "--frames", "3", "--size", "320x240", "--screenshot", shot, "--settings", settings, "--log", log],
            AppRoot.Run, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal(320, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Contains("INFO  Screenshot written to " + shot, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("\"Policy\": 1", File.ReadAllText(settings), StringComparison.Ordinal);
    }
}
