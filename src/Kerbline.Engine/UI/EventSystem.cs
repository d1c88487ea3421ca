using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// The pointer event system. Each frame, after start steps and before Update, it hit-tests the pointer from the
/// top-most widget down (later canvases over earlier, later siblings over earlier, children over parents), then
/// sends enter/exit, down, up, click and drag events. An event goes to the nearest object, from the hit one up
/// through its ancestors, with a component that handles it. Needs no setup in the scene.
/// </summary>
public static class EventSystem
{
    private enum Ev { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, InitDrag, Scroll, Select, Deselect }

    private static readonly PointerEventData Pointer = new();
    private static List<SceneObject> _hover = new();
    private static List<SceneObject> _newHover = new();
    private static bool _selecting;

    /// <summary>The pointer's state as of this frame.</summary>
    public static PointerEventData pointer => Pointer;

    /// <summary>The selected object (the focused input field, the last pressed selectable), or null.</summary>
    public static SceneObject? currentSelected { get; private set; }

    /// <summary>Window pixels a press must move before it becomes a drag.</summary>
    public static float pixelDragThreshold { get; set; } = 10f;

    /// <summary>Moves the selection, telling the old object it lost it and the new one it gained it.</summary>
    public static void SetSelected(SceneObject? obj)
    {
        if (_selecting || obj == currentSelected) return;
        _selecting = true;
        try
        {
            var old = currentSelected;
            currentSelected = obj;
            if (old != null && !old.destroyed) Execute(old, Ev.Deselect);
            if (obj != null && !obj.destroyed) Execute(obj, Ev.Select);
        }
        finally { _selecting = false; }
    }

    /// <summary>The top-most graphic at a window pixel that takes the pointer, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => Walk(screenPoint, null);

    /// <summary>Every graphic at a window pixel that takes the pointer, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        Walk(screenPoint, results);
    }

    /// <summary>Whether the pointer is over a widget that takes it (so the game should ignore the press).</summary>
    public static bool IsPointerOverUI() => Raycast(Input.mousePosition) != null;

    private static Graphic? Walk(Vector2 p, List<Graphic>? all)
    {
        var canvases = UIRegistry.SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || c.transform.parent is RectTransform) continue;
            var hit = RaycastNode(c.transform, p, true, all);
            if (hit != null && all == null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastNode(Transform t, Vector2 p, bool blocks, List<Graphic>? all)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy || so.destroyed || t is not RectTransform rt) return null;
        var comps = so.components;
        var clipped = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            else if ((c is RectMask2D || c is Mask) && c.enabled && !rt.GetScreenRect().Contains(p)) clipped = true;
        }
        if (!clipped)
        {
            for (var i = t.childCount - 1; i >= 0; i--)
            {
                var hit = RaycastNode(t.GetChild(i), p, blocks, all);
                if (hit != null && all == null) return hit;
            }
        }
        if (!blocks) return null;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (!g.ContainsScreenPoint(p) || !PassesFilters(comps, p)) continue;
            if (all == null) return g;
            all.Add(g);
        }
        return null;
    }

    private static bool PassesFilters(List<Component> comps, Vector2 p)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IHitTestFilter f || !comps[i].enabled) continue;
            try
            {
                if (!f.IsRaycastLocationValid(p)) return false;
            }
            catch (Exception e)
            {
                Log.Exception(e, comps[i].ToString());
                return false;
            }
        }
        return true;
    }

    // ---- the frame's events ----

    internal static void Process()
    {
        UILayout.Run();
        if (currentSelected != null && (currentSelected.destroyed || !currentSelected.activeInHierarchy)) SetSelected(null);
        var e = Pointer;
        var pos = Input.mousePosition;
        e.delta = pos - e.position;
        e.position = pos;
        e.scrollDelta = Input.mouseWheel;
        var hit = Raycast(pos);
        var hitObj = hit?.sceneObject;
        e.pointerCurrentRaycast = hit;
        UpdateHover(hitObj);

        var down = Input.GetMouseButtonDown(0);
        var up = Input.GetMouseButtonUp(0);
        if (down) Press(hitObj, pos);
        else if (e.pointerDrag != null && (Input.GetMouseButton(0) || up)) DragMove(pos);
        if (up) Release(hitObj);
        if (e.scrollDelta != 0f) ExecuteHierarchy(hitObj, Ev.Scroll);

        var sel = UIRegistry.selectables;
        for (var i = 0; i < sel.Count; i++) sel[i].UpdateVisualState();
    }

    private static void UpdateHover(SceneObject? target)
    {
        if (target == Pointer.pointerEnter && (target == null || !target.destroyed)) return;
        Pointer.pointerEnter = target;
        _newHover.Clear();
        for (var t = target?.transform; t != null; t = t.parent) _newHover.Add(t.sceneObject);
        for (var i = 0; i < _hover.Count; i++)
            if (!_newHover.Contains(_hover[i]) && !_hover[i].destroyed) Execute(_hover[i], Ev.Exit);
        for (var i = _newHover.Count - 1; i >= 0; i--)
            if (!_hover.Contains(_newHover[i])) Execute(_newHover[i], Ev.Enter);
        (_hover, _newHover) = (_newHover, _hover);
    }

    private static void Press(SceneObject? hitObj, Vector2 pos)
    {
        var e = Pointer;
        e.pressPosition = pos;
        e.eligibleForClick = true;
        e.useDragThreshold = true;
        e.dragging = false;
        e.clickCount = 1;
        e.rawPointerPress = hitObj;
        var selectable = GetHandler(hitObj, Ev.Select);
        if (selectable != currentSelected) SetSelected(selectable);
        e.pointerPress = ExecuteHierarchy(hitObj, Ev.Down) ?? GetHandler(hitObj, Ev.Click);
        e.pointerDrag = GetHandler(hitObj, Ev.Drag);
        if (e.pointerDrag != null) Execute(e.pointerDrag, Ev.InitDrag);
    }

    private static void DragMove(Vector2 pos)
    {
        var e = Pointer;
        if (e.delta == Vector2.Zero) return;
        if (!e.dragging)
        {
            var far = (pos - e.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
            if (e.useDragThreshold && !far) return;
            e.dragging = true;
            Execute(e.pointerDrag!, Ev.BeginDrag);
            if (e.pointerPress != e.pointerDrag)
            {
                if (e.pointerPress != null) Execute(e.pointerPress, Ev.Up);
                e.eligibleForClick = false;
                e.pointerPress = null;
                e.rawPointerPress = null;
            }
        }
        if (e.pointerDrag != null) Execute(e.pointerDrag, Ev.Drag);
    }

    private static void Release(SceneObject? hitObj)
    {
        var e = Pointer;
        if (e.pointerPress != null) Execute(e.pointerPress, Ev.Up);
        var clickHandler = GetHandler(hitObj, Ev.Click);
        if (e.pointerPress != null && e.pointerPress == clickHandler && e.eligibleForClick) Execute(e.pointerPress, Ev.Click);
        if (e.pointerDrag != null && e.dragging) Execute(e.pointerDrag, Ev.EndDrag);
        e.pointerPress = e.rawPointerPress = e.pointerDrag = null;
        e.dragging = false;
        e.eligibleForClick = false;
    }

    private static bool Handles(Component c, Ev ev) => ev switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        Ev.InitDrag => c is IInitializePotentialDragHandler,
        Ev.Scroll => c is IScrollHandler,
        Ev.Select => c is ISelectHandler,
        Ev.Deselect => c is IDeselectHandler,
        _ => false,
    };

    /// <summary>The nearest object from <paramref name="start"/> up with a live component handling the event.</summary>
    private static SceneObject? GetHandler(SceneObject? start, Ev ev)
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (Handles(comps[i], ev) && comps[i].isActiveAndEnabled) return t.sceneObject;
        }
        return null;
    }

    private static SceneObject? ExecuteHierarchy(SceneObject? start, Ev ev)
    {
        var h = GetHandler(start, ev);
        if (h != null) Execute(h, ev);
        return h;
    }

    private static void Execute(SceneObject target, Ev ev)
    {
        var comps = target.components;
        var e = Pointer;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, ev) || !c.isActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
                    case Ev.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
                    case Ev.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
                    case Ev.Enter: ((IPointerEnterHandler)c).OnPointerEnter(e); break;
                    case Ev.Exit: ((IPointerExitHandler)c).OnPointerExit(e); break;
                    case Ev.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
                    case Ev.Drag: ((IDragHandler)c).OnDrag(e); break;
                    case Ev.EndDrag: ((IEndDragHandler)c).OnEndDrag(e); break;
                    case Ev.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(e); break;
                    case Ev.Scroll: ((IScrollHandler)c).OnScroll(e); break;
                    case Ev.Select: ((ISelectHandler)c).OnSelect(); break;
                    case Ev.Deselect: ((IDeselectHandler)c).OnDeselect(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c.ToString()); }
        }
    }

    internal static void Reset()
    {
        Pointer.Clear();
        _hover.Clear();
        _newHover.Clear();
        currentSelected = null;
        _selecting = false;
        pixelDragThreshold = 10f;
    }
}
