namespace Kerbline.Engine;

/// <summary>
/// A function of one variable authored as keyframes with tangents, like an animation curve: between two keys
/// the value follows the cubic Hermite spline through both values with the first key's out-tangent and the
/// second key's in-tangent as slopes. Before the first key and after the last the end values hold.
/// Values are returned as computed, also where the tangents make the curve overshoot; the caller decides
/// whether to cut them.
/// </summary>
public sealed class Curve
{
    private Keyframe[] _keys;
    private int _count;

    public Curve(params Keyframe[] keys)
    {
        _keys = new Keyframe[Math.Max(2, keys.Length)];
        foreach (var k in keys) AddKey(k);
    }

    public int length => _count;

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set
        {
            _count = 0;
            foreach (var k in value) AddKey(k);
        }
    }

    public Keyframe this[int index] => (uint)index < (uint)_count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds a key in time order and returns its index; a key at the time of an existing one replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || !float.IsFinite(key.value))
            throw new ArgumentException($"Keyframe {key} is not finite", nameof(key));
        var i = 0;
        while (i < _count && _keys[i].time < key.time) i++;
        if (i < _count && _keys[i].time == key.time)
        {
            _keys[i] = key;
            return i;
        }
        if (_count == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _keys[i] = key;
        _count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float t)
    {
        if (_count == 0) return 0f;
        var keys = _keys;
        if (_count == 1 || t <= keys[0].time) return keys[0].value;
        var last = _count - 1;
        if (t >= keys[last].time) return keys[last].value;

        // Binary search for the segment [lo, lo + 1] that holds t.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        var dt = b.time - a.time;
        // A step key (infinite tangent) holds its value up to the next key.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return Constant(t0, t1, v1);
        var slope = (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Smooth start and stop: flat tangents at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return Constant(t0, t1, v1);
        return new Curve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float t0, float t1, float value) =>
        t0 == t1 ? new Curve(new Keyframe(t0, value)) : new Curve(new Keyframe(t0, value), new Keyframe(t1, value));
}
