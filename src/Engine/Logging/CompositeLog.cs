namespace Engine.Logging;

public sealed class CompositeLog : LogBase
{
    private readonly ILog[] _targets;

    public CompositeLog(params ILog[] targets)
    {
        _targets = targets;
    }

    protected override void Write(LogLevel level, string text)
    {
        foreach (var target in _targets)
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
    }
}
