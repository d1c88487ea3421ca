using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A screen-space overlay that scales a reference layout to the window. Canvases are drawn in ascending
/// <see cref="sortingOrder"/> (ties in the order they were enabled); later canvases are hit-tested first.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight = 0.5f;
    private bool _expand;
    private int _sortingOrder;
    private int _scaleW = -1, _scaleH = -1;
    private float _scale = 1f;
    internal int enableSerial;

    /// <summary>The layout size the UI is authored for (portrait).</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; ForgetScale(); }
    }

    /// <summary>0 scales with the window width, 1 with its height, between them a geometric blend.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); ForgetScale(); }
    }

    /// <summary>
    /// Fit the whole reference layout in the window whatever its shape (the smaller of the two scales), leaving
    /// room at the sides of a wide window instead of cutting the layout off; <see cref="matchWidthOrHeight"/> is
    /// then not used.
    /// </summary>
    public bool expand
    {
        get => _expand;
        set { _expand = value; ForgetScale(); }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; UIRegistry.canvasOrderDirty = true; }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (_scaleW == Screen.width && _scaleH == Screen.height) return _scale;
            _scaleW = Screen.width;
            _scaleH = Screen.height;
            var rw = Math.Max(1f, _referenceResolution.X);
            var rh = Math.Max(1f, _referenceResolution.Y);
            var w = Math.Max(1, Screen.width);
            var h = Math.Max(1, Screen.height);
            if (_expand)
            {
                _scale = MathF.Min(w / rw, h / rh);
                return _scale;
            }
            var logW = MathF.Log2(w / rw);
            var logH = MathF.Log2(h / rh);
            _scale = MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
            return _scale;
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale).</summary>
    public Vector2 size => this.rectTransform.rect.size;

    private void ForgetScale()
    {
        _scaleW = _scaleH = -1;
        UILayout.Invalidate();
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Warning($"Canvas on '{name}' needs a UI object (ui: true); it draws nothing");
        UILayout.Invalidate();
    }

    protected override void OnEnable() => UIRegistry.AddCanvas(this);
    protected override void OnDisable() => UIRegistry.RemoveCanvas(this);
}
