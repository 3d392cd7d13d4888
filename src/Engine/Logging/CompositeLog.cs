namespace Engine.Logging;

/// <summary>Hands each line to every target; a target that throws is dropped and the others are told once.</summary>
public sealed class CompositeLog : LogBase
{
    private readonly ILog?[] _targets;

    public CompositeLog(params ILog[] targets)
    {
        _targets = [.. targets];
    }

    protected override void Write(LogLevel level, string text)
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is not { } target)
            {
                continue;
            }

            try
            {
                // Already formatted: pass it on as plain text so braces are not read again.
                switch (level)
                {
                    case LogLevel.Warning:
                        target.Warning(text);
                        break;
                    case LogLevel.Error:
                        target.Error(text);
                        break;
                    default:
                        target.Info(text);
                        break;
                }
            }
            catch (Exception e)
            {
                // The log must not end the app; the sinks of this engine never throw, others might.
                _targets[i] = null;
                Write(LogLevel.Warning, $"A log output ({target.GetType().Name}) failed and was dropped: {e.Message}");
            }
        }
    }
}
