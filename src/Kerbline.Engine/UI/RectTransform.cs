using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// The transform of a UI object: anchors in the parent's rectangle, a pivot, a position and a size.
/// UI space is y-up in canvas units, with the origin at the bottom-left corner of the window; the canvas scale
/// turns canvas units into window pixels (see <see cref="GetScreenRect"/>, origin top-left, y-down).
/// localScale (x, y) scales a rectangle and its subtree about its pivot; localPosition (x, y) adds to the
/// anchored position; rotation is not applied to UI.
/// Computed rectangles are cached and recomputed only when this transform, an ancestor, or the window changes.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Cache: size in own units, pivot position and scale in canvas units, pixels per canvas unit.
    private int _cacheVersion = int.MinValue;
    private int _cacheStamp = int.MinValue;
    private Vector2 _size;
    private Vector2 _origin;
    private Vector2 _scale = Vector2.One;
    private float _canvasScale = 1f;
    private Canvas? _canvas;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkDirty(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta = _sizeDelta - d;
            anchoredPosition = _anchoredPosition + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta = _sizeDelta + d;
            anchoredPosition = _anchoredPosition + d * _pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (y-up).</summary>
    public RectF rect
    {
        get
        {
            Refresh();
            return new RectF(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Pixels per canvas unit of the canvas this rectangle is drawn on (1 outside any canvas).</summary>
    public float canvasScale { get { Refresh(); return _canvasScale; } }

    /// <summary>The root canvas above (or on) this object, if any.</summary>
    public Canvas? canvas { get { Refresh(); return _canvas; } }

    /// <summary>The rectangle in canvas space: canvas units, y-up, origin bottom-left of the window.</summary>
    public RectF GetWorldRect()
    {
        Refresh();
        var a = _origin + _scale * (-_pivot * _size);
        var b = a + _scale * _size;
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The rectangle in window pixels, origin top-left, y-down.</summary>
    public RectF GetScreenRect()
    {
        var w = GetWorldRect();
        var s = _canvasScale;
        return new RectF(w.x * s, Screen.height - w.yMax * s, w.width * s, w.height * s);
    }

    /// <summary>Canvas-space point of a window pixel, for this rectangle's canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        Refresh();
        return new Vector2(screenPoint.X / _canvasScale, (Screen.height - screenPoint.Y) / _canvasScale);
    }

    /// <summary>A window pixel in this rectangle's own units (relative to the pivot, y-up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var c = ScreenToCanvas(screenPoint);
        return new Vector2(_scale.X == 0 ? 0 : (c.X - _origin.X) / _scale.X, _scale.Y == 0 ? 0 : (c.Y - _origin.Y) / _scale.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var i = (int)axis;
        var d = _sizeDelta;
        var span = Get(_anchorMax, i) - Get(_anchorMin, i);
        sizeDelta = Set(d, i, size - span * Get(parentSize, i));
    }

    /// <summary>Anchors to one parent edge, at an inset from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var i = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        anchorMin = Set(_anchorMin, i, anchor);
        anchorMax = Set(_anchorMax, i, anchor);
        sizeDelta = Set(_sizeDelta, i, size);
        var p = Get(_pivot, i);
        var pos = end ? -inset - size * (1f - p) : inset + size * p;
        anchoredPosition = Set(_anchoredPosition, i, pos);
    }

    private Vector2 ParentSize()
    {
        if (parent is RectTransform p && !IsRootCanvas()) return p.rect.size;
        Refresh();
        return _canvas != null ? _size : new Vector2(Screen.width, Screen.height);
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int i, float value) => i == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private bool IsRootCanvas()
    {
        if (parent is RectTransform) return false;
        var c = sceneObject.GetComponent<Canvas>();
        return c != null;
    }

    /// <summary>Recomputes the cached rectangle when this transform, an ancestor or the window changed.</summary>
    internal void Refresh()
    {
        var stamp = UILayout.stamp;
        if (_cacheVersion == version && _cacheStamp == stamp) return;

        if (parent is RectTransform p)
        {
            p.Refresh();
            var pSize = p._size;
            var pMin = -p._pivot * pSize;
            var aMin = pMin + _anchorMin * pSize;
            var aMax = pMin + _anchorMax * pSize;
            _size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
            var local = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition + new Vector2(localPosition.X, localPosition.Y);
            _origin = p._origin + p._scale * local;
            _scale = p._scale * new Vector2(localScale.X, localScale.Y);
            _canvasScale = p._canvasScale;
            _canvas = p._canvas;
        }
        else
        {
            var c = sceneObject.GetComponent<Canvas>();
            if (c != null)
            {
                // A root canvas fills the window in canvas units, whatever its own anchors say.
                _canvasScale = c.scaleFactor;
                _size = new Vector2(Screen.width, Screen.height) / _canvasScale;
                _origin = _pivot * _size;
                _scale = Vector2.One;
                _canvas = c;
            }
            else
            {
                // A loose UI root: the window in pixels stands in for its parent.
                var pSize = new Vector2(Screen.width, Screen.height);
                _size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
                _origin = Vector2.Lerp(_anchorMin * pSize, _anchorMax * pSize, _pivot) + _anchoredPosition;
                _scale = new Vector2(localScale.X, localScale.Y);
                _canvasScale = 1f;
                _canvas = null;
            }
        }
        _cacheVersion = version;
        _cacheStamp = stamp;
    }
}
