using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A ribbon behind a moving object: while <see cref="emitting"/> it records the object's world position
/// each time it has moved <see cref="minVertexDistance"/>, and every point fades out over <see cref="time"/>
/// game seconds. Width and colour go from the start values at the head (age 0) to the end values at
/// age <see cref="time"/>, so an end colour with alpha 0 fades the tail out. Points live in a ring of fixed
/// <see cref="capacity"/>; when it is full the oldest point makes room.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _born = Array.Empty<float>();
    private Vector2[] _scratch = Array.Empty<Vector2>();
    private float[] _scratchT = Array.Empty<float>();
    private int _head;
    private int _count;
    private int _capacity = 256;

    /// <summary>Seconds a point takes to fade out.</summary>
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Most points kept; set before the trail first records, later changes drop the points.</summary>
    public int capacity
    {
        get => _capacity;
        set
        {
            value = Math.Max(2, value);
            if (value == _capacity) return;
            _capacity = value;
            if (_points.Length > 0) Allocate();
        }
    }

    /// <summary>Recorded points, oldest first (the moving head is not among them).</summary>
    public int positionCount => _count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_head - _count + index + _capacity) % _capacity];
    }

    public void Clear() => _count = 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        // An object coming back from a pool starts a fresh trail where it now is. The ring is made here, when
        // the effect is set up, not at its first point in the middle of a race.
        if (_points.Length == 0) Allocate();
        Clear();
    }

    protected override void LateUpdate()
    {
        var now = Time.time;
        // Drop faded points from the tail.
        while (_count > 0 && now - _born[(_head - _count + _capacity) % _capacity] >= time) _count--;
        if (!emitting) return;
        if (_points.Length == 0) Allocate();
        var pos = transform.position;
        if (_count > 0)
        {
            var last = _points[(_head - 1 + _capacity) % _capacity];
            if (Vector3.DistanceSquared(last, pos) < minVertexDistance * minVertexDistance) return;
        }
        _points[_head] = pos;
        _born[_head] = now;
        _head = (_head + 1) % _capacity;
        if (_count < _capacity) _count++;
    }

    private void Allocate()
    {
        _points = new Vector3[_capacity];
        _born = new float[_capacity];
        _scratch = new Vector2[_capacity + 1];
        _scratchT = new float[_capacity + 1];
        _head = 0;
        _count = 0;
    }

    // Oldest to newest, then the object itself while emitting, so the ribbon reaches the object.
    private int Gather()
    {
        var now = Time.time;
        var fade = time > 1e-5f ? time : 1e-5f;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var k = (_head - _count + i + _capacity) % _capacity;
            _scratch[n] = new Vector2(_points[k].X, _points[k].Y);
            // 0 at the head, 1 when faded: start values at the newest point, end values at the oldest.
            _scratchT[n++] = Math.Clamp((now - _born[k]) / fade, 0f, 1f);
        }
        if (emitting && n > 0)
        {
            var pos = transform.position;
            if (Vector2.DistanceSquared(_scratch[n - 1], new Vector2(pos.X, pos.Y)) > 1e-8f)
            {
                _scratch[n] = new Vector2(pos.X, pos.Y);
                _scratchT[n++] = 0f;
            }
        }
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
        bounds = Ribbon.Bounds(_scratch.AsSpan(0, n), Math.Max(startWidth, endWidth));
        return true;
    }

    protected internal override void Render(IDrawSurface surface, in RenderView view)
    {
        var n = Gather();
        Ribbon.Draw(surface, view, _scratch.AsSpan(0, n), _scratchT.AsSpan(0, n), startWidth, endWidth, startColor, endColor, false);
    }
}
