/*
 * Collects the lines that LogBase has formatted and escaped, under one lock so that threads can
 * log and read at the same time.
 */
namespace Engine.Logging;

/// <summary>Keeps every line, so tests can assert the exact texts.</summary>
public sealed class MemoryLog : LogBase
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                // A copy, so the caller can enumerate it while others go on logging.
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>
    /// Exact, case-sensitive matches of the finished text, at any level.
    /// </summary>
    public int Count(string text)
    {
        lock (_gate)
        {
            return _lines.Count(l => l.Text == text);
        }
    }

    protected override void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, text));
        }
    }
}
