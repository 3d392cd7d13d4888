using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// Appends timestamped lines to a file. A file that cannot be opened or written (a full disk, /dev/full) is said so
/// once on the <see cref="Fallback"/> (the console) and dropped; nothing here ever throws.
/// </summary>
public sealed class FileLog : LogBase, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private Stream? _stream;
    private StreamWriter? _writer;

    /// <param name="fallback">told once when the file cannot be opened or written; standard error when null</param>
    public FileLog(string path, IClock? clock = null, ILog? fallback = null)
    {
        Path = path;
        _clock = clock ?? new SystemClock();
        Fallback = fallback;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Unbuffered, so a failed write leaves nothing behind that a later flush would try again.
            Open(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Tell("Could not open the log file {0}: {1}", ex.Message);
        }
    }

    /// <summary>Writes to <paramref name="stream"/> in place of a file (tests: a disk that fills up).</summary>
    internal FileLog(Stream stream, string path, IClock clock, ILog? fallback)
    {
        Path = path;
        _clock = clock;
        Fallback = fallback;
        Open(stream);
    }

    public string Path { get; }

    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <summary>Told once when the file cannot be written; standard error when null.</summary>
    public ILog? Fallback { get; set; }

    protected override void Write(LogLevel level, string text)
    {
        string? failure = null;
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
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                failure = ex.Message;
                CloseLocked();
            }
        }

        // Outside the lock: the fallback may report its own failure back here, from this thread or another.
        if (failure is not null)
        {
            Tell("The log file {0} cannot be written ({1}); the log goes to the console only from now on.", failure);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseLocked();
        }
    }

    private void Open(Stream stream)
    {
        _stream = stream;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private void CloseLocked()
    {
        var (writer, stream) = (_writer, _stream);
        (_writer, _stream) = (null, null);
        try
        {
            // A writer whose last flush failed fails again here; the stream below still has to let go of the file.
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            try
            {
                stream?.Dispose();
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // Nothing more can be done for this file.
            }
        }
    }

    private void Tell(string format, string reason)
    {
        var why = reason.TrimEnd('.');
        if (Fallback is { } fallback)
        {
            fallback.Warning(format, Path, why);
            return;
        }

        try
        {
            Console.Error.WriteLine(LevelTag(LogLevel.Warning) + " " + Format(format, [Path, why]));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // No console either; the app goes on without a log.
        }
    }
}
