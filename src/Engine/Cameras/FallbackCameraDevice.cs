namespace Engine.Cameras;

/// <summary>
/// Plays the first usable camera of a list. A camera that fails to start, or fails before its first image,
/// is reported once and the next one starts in its place; a failure after images arrived is the camera's own
/// to report, and the last image stays.
/// </summary>
internal sealed class FallbackCameraDevice : ICameraDevice
{
    private readonly List<(CameraDeviceInfo Info, Func<ICameraDevice> Create)> _candidates;
    private readonly ILog _log;
    private ICameraDevice? _current;
    private int _index = -1;
    private bool _delivered;
    private int _width;
    private int _height;

    private readonly Action<string, string>? _passedOver;

    /// <param name="passedOver">told the name of each camera that could not be used, and why</param>
    public FallbackCameraDevice(List<(CameraDeviceInfo Info, Func<ICameraDevice> Create)> candidates, ILog log,
        Action<string, string>? passedOver = null)
    {
        _candidates = candidates;
        _log = log;
        _passedOver = passedOver;
        Name = candidates[0].Info.Name;
    }

    public string Name { get; private set; }

    public bool IsFrontFacing => false;

    public bool IsPlaying => _current?.IsPlaying ?? false;

    public int Width => _current?.Width ?? 0;

    public int Height => _current?.Height ?? 0;

    public bool DidUpdateThisFrame => _current?.DidUpdateThisFrame ?? false;

    public ReadOnlySpan<Rgba32> CurrentPixels => _current is null ? [] : _current.CurrentPixels;

    public string? Error { get; private set; }

    public ICameraDevice? Current => _current;

    public void Start(int requestedWidth, int requestedHeight)
    {
        _width = requestedWidth;
        _height = requestedHeight;
        if (_current is null)
        {
            Next(null);
            return;
        }

        _current.Start(requestedWidth, requestedHeight);
    }

    public void Stop() => _current?.Stop();

    public void Update()
    {
        if (_current is null)
        {
            return;
        }

        _current.Update();
        if (!_delivered && _current.DidUpdateThisFrame)
        {
            // The one line that says which camera really shows, once it shows something.
            _delivered = true;
            _log.Info("Camera: {0} ({1}x{2})", Name, _current.Width, _current.Height);
        }

        if (!_delivered && _current.Error is { } error)
        {
            Next(error);
        }
    }

    public bool TryGetFrame(Span<Rgba32> destination) => _current?.TryGetFrame(destination) ?? false;

    public void Dispose()
    {
        _current?.Dispose();
        _current = null;
    }

    private void Next(string? failure)
    {
        while (true)
        {
            if (failure is not null)
            {
                var failed = _candidates[_index].Info.Name;
                _current?.Dispose();
                _current = null;
                _passedOver?.Invoke(failed, failure);
                if (_index + 1 >= _candidates.Count)
                {
                    Error = failure;
                    _log.Error("Camera {0} cannot be used: {1}. No other camera is left.", failed, failure);
                    return;
                }

                _log.Error("Camera {0} cannot be used: {1}. Using {2} instead.", failed, failure, _candidates[_index + 1].Info.Name);
            }

            _index++;
            _delivered = false;
            try
            {
                _current = _candidates[_index].Create();
                _current.Start(_width, _height);
                failure = _current.Error;
            }
            catch (Exception e)
            {
                failure = e.Message;
            }

            if (failure is null)
            {
                Name = _candidates[_index].Info.Name;
                return;
            }
        }
    }
}
