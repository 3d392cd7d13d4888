namespace Engine.Logging;

/// <summary>Information, warning and error lines; {0}-style arguments, and text without arguments is written as it stands.</summary>
public interface ILog
{
    public void Info(string format, params object?[] args);

    public void Warning(string format, params object?[] args);

    public void Error(string format, params object?[] args);
}
