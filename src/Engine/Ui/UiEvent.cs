namespace Engine.Ui;

/// <summary>
/// Listeners bound to a control, called in the order added. A listener that throws is logged and the others
/// still run. Adding or removing during a call takes effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];
    private readonly Func<ILog?> _log;
    private readonly Func<string> _owner;

    internal UiEvent(Func<ILog?> log, Func<string> owner)
    {
        _log = log;
        _owner = owner;
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void Invoke()
    {
        // Holding this reference keeps the loop steady if a listener removes itself or clears the
        // list.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex)
            {
                // With no log available the failure goes unreported, and the loop still moves on.
                _log()?.Error("{0} in a listener of '{1}': {2}", ex.GetType().Name, _owner(), ex.Message);
            }
        }
    }
}

/// <summary>Listeners with one argument, e.g. a slider's new value.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];
    private readonly Func<ILog?> _log;
    private readonly Func<string> _owner;

    internal UiEvent(Func<ILog?> log, Func<string> owner)
    {
        _log = log;
        _owner = owner;
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void Invoke(T value)
    {
        // As in the plain event, listeners added during this call first receive a value on the
        // next one.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex)
            {
                _log()?.Error("{0} in a listener of '{1}': {2}", ex.GetType().Name, _owner(), ex.Message);
            }
        }
    }
}
