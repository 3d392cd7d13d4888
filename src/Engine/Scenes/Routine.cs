namespace Engine.Scenes;

/// <summary>A waiting routine of a component: runs to its first yield at once, then resumes between frames.</summary>
public sealed class Routine
{
    // Float waits such as 0.1f sit a hair above the decimal value; a microsecond of slack keeps
    // "resume on the first frame at or after" true for them.
    private const double Slack = 1e-6;

    private IEnumerator<Wait?>? _body;
    private Wait? _wait;
    private int _yieldFrame;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator<Wait?>? body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }

    public bool IsRunning => _body is not null;

    internal void Stop()
    {
        var body = _body;
        _body = null;
        try
        {
            body?.Dispose();
        }
        catch (Exception ex)
        {
            Owner.Scene.LogFailure(Owner, "routine", ex);
        }
    }

    /// <summary>Runs the body to its next yield; false once finished.</summary>
    internal void Advance(Time time)
    {
        if (_body is null)
        {
            return;
        }

        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception ex)
        {
            Owner.Scene.LogFailure(Owner, "routine", ex);
            more = false;
        }

        if (!more)
        {
            Stop();
            return;
        }

        _wait = _body?.Current;
        _yieldFrame = time.FrameCount;
        _resumeAt = time.TimeSinceStart + (_wait?.SecondsToWait ?? 0f);
    }

    internal bool IsDue(Time time)
    {
        if (_body is null || time.FrameCount <= _yieldFrame)
        {
            return false;
        }

        var wait = _wait;
        if (wait is null || ReferenceEquals(wait, Wait.NextFrame))
        {
            return true;
        }

        if (wait.Until is not null)
        {
            try
            {
                return wait.Until();
            }
            catch (Exception ex)
            {
                Owner.Scene.LogFailure(Owner, "routine condition", ex);
                Stop();
                return false;
            }
        }

        return time.TimeSinceStart + Slack >= _resumeAt;
    }
}
