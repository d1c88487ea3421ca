namespace Kerbline.Engine;

/// <summary>
/// The live 2D renderers and their draw order. The sorted array is rebuilt only when a renderer comes,
/// goes or changes its sorting keys, so a frame that changes nothing sorts nothing and allocates nothing.
/// </summary>
internal static class RenderList
{
    private static readonly Comparison<Renderer> ByDrawOrder = Compare;
    private static Renderer[] _live = new Renderer[64];
    private static int _count;
    private static Renderer[] _sorted = new Renderer[64];
    private static bool _dirty;
    private static long _nextSequence;

    public static int count => _count;

    /// <summary>Room for this many live renderers, sorted too.</summary>
    public static void Reserve(int count)
    {
        if (_live.Length < count) Array.Resize(ref _live, count);
        if (_sorted.Length < count) Array.Resize(ref _sorted, count);
    }

    public static void Add(Renderer r)
    {
        if (r.listSlot >= 0) return;
        if (_count == _live.Length) Array.Resize(ref _live, _count * 2);
        r.listSlot = _count;
        r.sequence = _nextSequence++;
        _live[_count++] = r;
        _dirty = true;
    }

    public static void Remove(Renderer r)
    {
        var slot = r.listSlot;
        if (slot < 0) return;
        var last = _live[--_count];
        _live[slot] = last;
        last.listSlot = slot;
        _live[_count] = null!;
        r.listSlot = -1;
        _dirty = true;
    }

    public static void MarkUnsorted(Renderer r)
    {
        if (r.listSlot >= 0) _dirty = true;
    }

    /// <summary>The live renderers in draw order; valid until the list next changes.</summary>
    public static ReadOnlySpan<Renderer> Sorted()
    {
        if (_dirty)
        {
            if (_sorted.Length < _live.Length) _sorted = new Renderer[_live.Length];
            Array.Copy(_live, _sorted, _count);
            // Clear stale references past the end so dropped renderers can be collected.
            Array.Clear(_sorted, _count, _sorted.Length - _count);
            _sorted.AsSpan(0, _count).Sort(ByDrawOrder);
            _dirty = false;
        }
        return new ReadOnlySpan<Renderer>(_sorted, 0, _count);
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    public static void Reset()
    {
        for (var i = 0; i < _count; i++) _live[i].listSlot = -1;
        Array.Clear(_live);
        Array.Clear(_sorted);
        _count = 0;
        _dirty = false;
        _nextSequence = 0;
    }
}
