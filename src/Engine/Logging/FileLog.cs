using System.Globalization;
using System.Text;
using Os;

namespace Engine.Logging;

/// <summary>
/// Appends timestamped lines to a file, each line one write on a file opened for appending only
/// (<see cref="AppendOnlyFile"/>), so runs sharing the log interleave whole lines and lose none. A file that cannot
/// be opened or written (a full disk; a device, FIFO or folder in its place) is said so once on the
/// <see cref="Fallback"/> (the console) and dropped; nothing here ever throws.
/// </summary>
public sealed class FileLog : LogBase, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private AppendOnlyFile? _file;
    private Stream? _stream;

    /// <param name="fallback">told once when the file cannot be opened or written; standard error when null</param>
    public FileLog(string path, IClock? clock = null, ILog? fallback = null)
    {
        Path = path;
        _clock = clock ?? new SystemClock();
        Fallback = fallback;
        try
        {
            _file = AppendOnlyFile.Open(path);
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
        _stream = stream;
    }

    public string Path { get; }

    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _file is not null || _stream is not null;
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
            if (_file is null && _stream is null)
            {
                return;
            }

            try
            {
                var stamp = _clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                var line = Encoding.UTF8.GetBytes(stamp + " " + LevelTag(level) + " " + text + Environment.NewLine);
                if (_file is not null)
                {
                    _file.Append(line);
                }
                else
                {
                    _stream!.Write(line);
                    _stream.Flush();
                }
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

    private void CloseLocked()
    {
        var (file, stream) = (_file, _stream);
        (_file, _stream) = (null, null);
        try
        {
            file?.Dispose();
            stream?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Nothing more can be done for this file.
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
            Console.Error.WriteLine(LevelTag(LogLevel.Warning) + " " + Printable.Escape(Format(format, [Path, why])));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // No console either; the app goes on without a log.
        }
    }
}
