namespace Kerbline.Engine;

/// <summary>
/// The window-wide part of the rectangle cache and the layout pass. Rectangles remember the stamp they were
/// computed under; a window resize or a canvas setting change moves the stamp so every rectangle recomputes once.
/// </summary>
internal static class UILayout
{
    private static int _stamp;
    private static int _width = -1, _height = -1;

    public static int stamp
    {
        get
        {
            if (_width != Screen.width || _height != Screen.height)
            {
                _width = Screen.width;
                _height = Screen.height;
                _stamp++;
            }
            return _stamp;
        }
    }

    public static void Invalidate() => _stamp++;

    /// <summary>Sizes fitted objects (deepest first), then places the children of layout groups (outermost first).</summary>
    public static void Run()
    {
        var fitters = UIRegistry.fitters;
        if (fitters.Count > 0)
        {
            SortByDepth(fitters, deepestFirst: true);
            for (var i = 0; i < fitters.Count; i++)
            {
                try { fitters[i].Fit(); }
                catch (Exception e) { Log.Exception(e, fitters[i].ToString()); }
            }
        }
        var groups = UIRegistry.layoutGroups;
        if (groups.Count > 0)
        {
            SortByDepth(groups, deepestFirst: false);
            for (var i = 0; i < groups.Count; i++)
            {
                try { groups[i].ArrangeChildren(); }
                catch (Exception e) { Log.Exception(e, groups[i].ToString()); }
            }
        }
    }

    private static int Depth(Component c)
    {
        var d = 0;
        for (var t = c.transform.parent; t != null; t = t.parent) d++;
        return d;
    }

    // Insertion sort: the lists are nearly always sorted already, so this is one pass without allocation.
    private static void SortByDepth<T>(List<T> list, bool deepestFirst) where T : Component
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var d = Depth(item);
            var j = i - 1;
            while (j >= 0 && (deepestFirst ? Depth(list[j]) < d : Depth(list[j]) > d))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public static void Reset()
    {
        // Never back to zero: rectangles cached under an old stamp must not look fresh.
        _stamp++;
        _width = _height = -1;
    }
}
