namespace Engine.Logging;

/// <summary>
/// Information lines to standard output, warnings and errors to standard error. A stream that cannot be written
/// (full, closed) is said so once on the other and dropped; when both are gone the <see cref="Fallback"/> hears of it.
/// Nothing here ever throws: the log must not end the app.
/// </summary>
public sealed class ConsoleLog : LogBase
{
    private const int StdOut = 0;
    private const int StdErr = 1;

    private readonly object _gate = new();
    private readonly TextWriter?[] _given;
    private readonly bool[] _failed = new bool[2];
    private string? _lostBecause;
    private bool _fallbackTold;

    /// <param name="output">standard output by default</param>
    /// <param name="error">standard error by default</param>
    public ConsoleLog(TextWriter? output = null, TextWriter? error = null)
    {
        _given = [output, error];
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Which lines reach the console; null shows every line at or above <see cref="MinimumLevel"/>.</summary>
    public Func<LogLevel, string, bool>? Filter { get; set; }

    /// <summary>Told once when neither console stream can be written any more (the log file).</summary>
    public ILog? Fallback { get; set; }

    protected override void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel || (Filter is not null && !Filter(level, text)))
        {
            return;
        }

        string? lost = null;
        lock (_gate)
        {
            var line = LevelTag(level) + " " + text;
            // Without standard error, warnings and errors still matter more than the information that goes to output.
            if (!TryWrite(level == LogLevel.Info ? StdOut : StdErr, line) && level != LogLevel.Info)
            {
                TryWrite(StdOut, line);
            }

            if (_failed[StdOut] && _failed[StdErr] && !_fallbackTold)
            {
                _fallbackTold = true;
                lost = _lostBecause;
            }
        }

        // Outside the lock: the fallback may be a log that reports its own failure back here.
        if (lost is not null)
        {
            Fallback?.Warning("The console cannot be written ({0}); the log goes to the log file only from now on.", lost);
        }
    }

    private bool TryWrite(int stream, string line)
    {
        if (_failed[stream])
        {
            return false;
        }

        var writer = _given[stream] ?? (stream == StdOut ? Console.Out : Console.Error);
        try
        {
            writer.WriteLine(line);
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _failed[stream] = true;
            // A closed stream says "access denied" outside and "bad file descriptor" within.
            _lostBecause = (e.InnerException ?? e).Message.TrimEnd('.');
            var notice = stream == StdOut
                ? "The standard output cannot be written ({0}); information lines go to the log file only."
                : "The standard error cannot be written ({0}); warnings and errors go to standard output.";
            // The other stream tries once; if it fails too it cannot bounce back here, as this one is marked.
            TryWrite(1 - stream, LevelTag(LogLevel.Warning) + " " + Format(notice, [_lostBecause]));
            return false;
        }
    }
}
