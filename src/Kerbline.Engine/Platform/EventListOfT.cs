namespace Kerbline.Engine;

/// <summary>
/// An <see cref="EventList"/> whose listeners take one argument (a typed text, a slider value); the argument may
/// be a span, for characters that live in the caller's buffer only for the call.
/// </summary>
public sealed class EventList<T> where T : allows ref struct
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int listenerCount => _listeners.count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        var items = _listeners.BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { items[i](argument); }
                catch (Exception e) { Log.Exception(e, "event listener"); }
            }
        }
        finally { _listeners.EndInvoke(); }
    }
}
