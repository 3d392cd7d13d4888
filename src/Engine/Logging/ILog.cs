namespace Engine;

/// <summary>Information, warning and error lines; {0}-style arguments, and text without arguments is written as it stands.</summary>
public interface ILog
{
    void Info(string format, params object?[] args);

    void Warning(string format, params object?[] args);

    void Error(string format, params object?[] args);
}
