namespace Engine.Logging;

public sealed class ConsoleLog : LogBase
{
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    protected override void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (_gate)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(LevelTag(level) + " " + text);
        }
    }
}
