using System.Globalization;

namespace Engine.Logging;

/// <summary>Appends timestamped lines to a file; if the file cannot be opened it says so once on stderr and drops lines.</summary>
public sealed class FileLog : LogBase, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private StreamWriter? _writer;

    public FileLog(string path, IClock? clock = null)
    {
        Path = path;
        _clock = clock ?? new SystemClock();
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"WARN  Could not open the log file {path}: {ex.Message}");
        }
    }

    public string Path { get; }

    public bool IsOpen => _writer is not null;

    protected override void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                var stamp = _clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                _writer.WriteLine(stamp + " " + LevelTag(level) + " " + text);
            }
            catch (IOException)
            {
                // A full disk must not take the application down; stop writing instead.
                _writer.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
