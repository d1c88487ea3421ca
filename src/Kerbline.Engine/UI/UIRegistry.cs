namespace Kerbline.Engine;

/// <summary>The live canvases, layout components and selectables the UI pass walks each frame.</summary>
internal static class UIRegistry
{
    internal static readonly List<Canvas> canvases = new();
    internal static readonly List<LayoutGroup> layoutGroups = new();
    internal static readonly List<ContentSizeFitter> fitters = new();
    internal static readonly List<Selectable> selectables = new();
    internal static bool canvasOrderDirty;
    private static int _serial;

    public static void AddCanvas(Canvas c)
    {
        c.enableSerial = _serial++;
        canvases.Add(c);
        canvasOrderDirty = true;
    }

    public static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Canvases in drawing order: ascending sorting order, then the order they were enabled.</summary>
    public static List<Canvas> SortedCanvases()
    {
        if (!canvasOrderDirty) return canvases;
        canvasOrderDirty = false;
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
        return canvases;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.enableSerial < b.enableSerial);

    public static void Reset()
    {
        canvases.Clear();
        layoutGroups.Clear();
        fitters.Clear();
        selectables.Clear();
        canvasOrderDirty = false;
    }
}
