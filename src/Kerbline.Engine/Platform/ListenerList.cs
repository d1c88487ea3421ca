namespace Kerbline.Engine;

/// <summary>
/// The listener storage of the event lists. A listener added or removed while the list is being invoked
/// (a button that removes itself, a screen that wires the next one) changes a copy, so the walk in progress
/// sees the list as it was when it began: the copy is made only in that case, never per invocation.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = Array.Empty<TDelegate>();
    private int _count;
    private int _invoking;

    public int count => _count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        DetachIfInvoking();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        _items[_count++] = listener;
    }

    /// <summary>Removes the last added equal listener, as delegate removal does.</summary>
    public void Remove(TDelegate listener)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!Equals(_items[i], listener)) continue;
            DetachIfInvoking();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    public void Clear()
    {
        if (_invoking > 0) _items = Array.Empty<TDelegate>();
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public TDelegate[] BeginInvoke(out int count)
    {
        _invoking++;
        count = _count;
        return _items;
    }

    public void EndInvoke() => _invoking--;

    private void DetachIfInvoking()
    {
        if (_invoking > 0) _items = (TDelegate[])_items.Clone();
    }
}
