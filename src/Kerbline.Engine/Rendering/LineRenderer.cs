using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A polyline of <see cref="positionCount"/> points, in world space or in the object's own space.
/// Width and colour run from the start values at the first point to the end values at the last,
/// by distance along the line; <see cref="loop"/> closes it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector2[] _world = Array.Empty<Vector2>();
    private float[] _t = Array.Empty<float>();
    private int _count;

    public bool useWorldSpace = true;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool loop;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
                _world = new Vector2[value];
                _t = new float[value];
            }
            // Points past a shrink are forgotten, so growing again starts them at the origin.
            for (var i = value; i < _count; i++) _positions[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Warning($"{this}: position {index} is outside 0..{_count - 1}, ignored");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Takes all the points; <see cref="positionCount"/> becomes their number.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    private int Gather()
    {
        var n = _count;
        if (n == 0) return 0;
        if (useWorldSpace)
        {
            for (var i = 0; i < n; i++) _world[i] = new Vector2(_positions[i].X, _positions[i].Y);
        }
        else
        {
            var m = transform.localToWorldMatrix;
            for (var i = 0; i < n; i++) _world[i] = Vector3.Transform(_positions[i], m).ToVector2();
        }
        var total = 0f;
        _t[0] = 0;
        for (var i = 1; i < n; i++)
        {
            total += Vector2.Distance(_world[i - 1], _world[i]);
            _t[i] = total;
        }
        if (loop && n > 2) total += Vector2.Distance(_world[n - 1], _world[0]);
        var inv = total > 1e-6f ? 1f / total : 0f;
        for (var i = 0; i < n; i++) _t[i] = inv == 0 ? (n > 1 ? i / (float)(n - 1) : 0) : _t[i] * inv;
        return n;
    }

    protected internal override bool GetWorldBounds(out RectF bounds)
    {
        var n = Gather();
        if (n < 2)
        {
            bounds = default;
            return false;
        }
        bounds = Ribbon.Bounds(_world.AsSpan(0, n), Math.Max(startWidth, endWidth));
        return true;
    }

    protected internal override void Render(IDrawSurface surface, in RenderView view)
    {
        var n = Gather();
        Ribbon.Draw(surface, view, _world.AsSpan(0, n), _t.AsSpan(0, n), startWidth, endWidth, startColor, endColor, loop);
    }
}
