using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// Formats once and hands the finished line to <see cref="Write"/>, its control characters escaped
/// (<see cref="Printable"/>): a log line is one line, whatever a file or an option put into it.
/// </summary>
public abstract class LogBase : ILog
{
    public void Info(string format, params object?[] args) => Write(LogLevel.Info, Printable.Escape(Format(format, args)));

    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Printable.Escape(Format(format, args)));

    public void Error(string format, params object?[] args) => Write(LogLevel.Error, Printable.Escape(Format(format, args)));

    protected abstract void Write(LogLevel level, string text);

    public static string Format(string? format, object?[]? args)
    {
        format ??= string.Empty;
        if (args is null || args.Length == 0)
        {
            return format;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A broken format string must not lose the message or throw out of the caller.
            return format + " [" + string.Join(", ", args) + "]";
        }
    }

    protected static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
