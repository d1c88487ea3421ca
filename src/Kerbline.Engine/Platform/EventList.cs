namespace Kerbline.Engine;

/// <summary>
/// A list of calls the scene configuration wires to a widget or component (a button's clicks, a slider's
/// changes). Listeners run in the order they were added; one that throws is logged and the rest still run.
/// Invoking allocates nothing.
/// </summary>
public sealed class EventList
{
    private readonly ListenerList<Action> _listeners = new();

    public int listenerCount => _listeners.count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var items = _listeners.BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { items[i](); }
                catch (Exception e) { Log.Exception(e, "event listener"); }
            }
        }
        finally { _listeners.EndInvoke(); }
    }
}
