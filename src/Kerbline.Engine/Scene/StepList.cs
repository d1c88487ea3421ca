namespace Kerbline.Engine;

/// <summary>
/// Components walked for one step. Additions wait until the next walk begins and removals leave a hole that
/// is closed after the walk, so the list never changes under a running walk.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component?> _items = new();
    private readonly List<Component> _pending = new();
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private bool _holes;
    private int _walking;

    public StepList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count + _pending.Count;

    /// <summary>Room for this many components walked, and as many waiting for their first walk.</summary>
    public void Reserve(int count)
    {
        _items.EnsureCapacity(count);
        _pending.EnsureCapacity(count);
    }

    public void Add(Component c)
    {
        if (_getSlot(c) != -1) return;
        _setSlot(c, -2);
        _pending.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = _getSlot(c);
        if (slot == -1) return;
        if (slot == -2) _pending.Remove(c);
        else { _items[slot] = null; _holes = true; }
        _setSlot(c, -1);
    }

    public void Walk(Action<Component> step)
    {
        FlushPending();
        _walking++;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { step(c); }
                catch (Exception e) { Log.Exception(e, c.ToString()); }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0) Compact();
    }

    private void FlushPending()
    {
        if (_pending.Count == 0) return;
        for (var i = 0; i < _pending.Count; i++)
        {
            _setSlot(_pending[i], _items.Count);
            _items.Add(_pending[i]);
        }
        _pending.Clear();
    }

    private void Compact()
    {
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _setSlot(c, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }

    public void Clear()
    {
        foreach (var c in _items) if (c != null) _setSlot(c, -1);
        foreach (var c in _pending) _setSlot(c, -1);
        _items.Clear();
        _pending.Clear();
        _holes = false;
    }
}
