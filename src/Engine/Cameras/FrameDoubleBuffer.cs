namespace Engine.Cameras;

/// <summary>
/// Hands frames from a capture thread to the main thread. The producer copies into the back buffer under the
/// lock; the main thread swaps it with its front buffer, so neither side ever reads a half-written image.
/// </summary>
internal sealed class FrameDoubleBuffer
{
    private readonly object _gate = new();
    private Rgba32[] _back = [];
    private int _backWidth;
    private int _backHeight;
    private bool _pending;
    private string? _failure;
    private string? _note;

    /// <summary>Producer side: publishes one finished image (copied; the caller keeps its buffer).</summary>
    public void Publish(ReadOnlySpan<Rgba32> pixels, int width, int height)
    {
        lock (_gate)
        {
            if (_back.Length != pixels.Length)
            {
                _back = new Rgba32[pixels.Length];
            }

            pixels.CopyTo(_back);
            _backWidth = width;
            _backHeight = height;
            _pending = true;
        }
    }

    /// <summary>
    /// Producer side: the back buffer, to be filled in place and handed over by <see cref="EndWrite"/>. An image
    /// not taken yet is withdrawn: the one being written replaces it, and the main thread never sees it half done.
    /// </summary>
    public Span<Rgba32> BeginWrite(int width, int height)
    {
        lock (_gate)
        {
            if (_back.Length != width * height)
            {
                _back = new Rgba32[width * height];
            }

            _pending = false;
            return _back;
        }
    }

    /// <summary>Producer side: the image begun by <see cref="BeginWrite"/> is finished.</summary>
    public void EndWrite(int width, int height)
    {
        lock (_gate)
        {
            _backWidth = width;
            _backHeight = height;
            _pending = true;
        }
    }

    public bool HasPending
    {
        get
        {
            lock (_gate)
            {
                return _pending;
            }
        }
    }

    public bool HasFailure
    {
        get
        {
            lock (_gate)
            {
                return _failure is not null;
            }
        }
    }

    /// <summary>Producer side: the capture failed; the main thread reports it.</summary>
    public void Fail(string reason)
    {
        lock (_gate)
        {
            _failure ??= reason;
        }
    }

    /// <summary>Producer side: something the user should know that does not stop the images.</summary>
    public void Note(string text)
    {
        lock (_gate)
        {
            _note ??= text;
        }
    }

    public string? TakeNote()
    {
        lock (_gate)
        {
            var note = _note;
            _note = null;
            return note;
        }
    }

    /// <summary>Main-thread side: swaps in the newest image if one arrived since the last call.</summary>
    public bool TryTake(ref Rgba32[] front, out int width, out int height)
    {
        lock (_gate)
        {
            width = _backWidth;
            height = _backHeight;
            if (!_pending)
            {
                return false;
            }

            (front, _back) = (_back, front);
            _pending = false;
            return true;
        }
    }

    /// <summary>Main-thread side: the failure the producer reported, once.</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }
}
