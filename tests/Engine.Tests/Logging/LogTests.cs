namespace Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void Arguments_are_formatted_and_text_without_arguments_is_written_as_it_stands()
    {
        var log = new MemoryLog();
        var composite = new CompositeLog(log);

        composite.Error("UpdateTexturesWithNewInfo error rgb_image width {0} height{1} framepixelcolors length {2}", 640, 480, 100);
        composite.Info("literal {braces} stay");
        composite.Warning("broken {0 format", 1);
        composite.Info("Tracking smoothing: {0}", 0.15f);

        Assert.Equal(
            [
                new LogLine(LogLevel.Error, "UpdateTexturesWithNewInfo error rgb_image width 640 height480 framepixelcolors length 100"),
                new LogLine(LogLevel.Info, "literal {braces} stay"),
                new LogLine(LogLevel.Warning, "broken {0 format [1]"),
                new LogLine(LogLevel.Info, "Tracking smoothing: 0.15"),
            ],
            log.Lines);
    }

    [Fact]
    public void The_file_log_appends_lines_with_the_clock_time()
    {
        var path = Path.Combine(Path.GetTempPath(), "filelog-" + Guid.NewGuid().ToString("N") + ".log");
        var clock = new ManualClock(new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc));
        try
        {
            using (var log = new FileLog(path, clock))
            {
                log.Warning("first {0}", 1);
            }

            using (var log = new FileLog(path, clock))
            {
                log.Info("second");
            }

            Assert.Equal(["2024-05-06 07:08:09.010 WARN  first 1", "2024-05-06 07:08:09.010 INFO  second"], File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
