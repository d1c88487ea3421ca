using System.Numerics;

namespace Kerbline.Core;

/// <summary>
/// A run's car, sampled <see cref="samplesPerSecond"/> times a second of racing from "GO!": where it was and which
/// way it faced, with the seed of the road it was driven on. Samples go into arrays kept from run to run, so
/// recording allocates nothing while the race runs.
/// </summary>
public sealed class GhostRecording
{
    public const int samplesPerSecond = 10;
    public const float interval = 1f / samplesPerSecond;

    private float[] _x, _y, _rotation;

    public int seed;
    /// <summary>The run's distance, to tell whether a later run beat it.</summary>
    public float distance;
    public string vehicleID = "";
    public int color;
    public int count { get; private set; }

    /// <param name="capacity">Samples to make room for at once: ten minutes' worth by default.</param>
    public GhostRecording(int capacity = 6000)
    {
        capacity = Math.Max(1, capacity);
        _x = new float[capacity];
        _y = new float[capacity];
        _rotation = new float[capacity];
    }

    public void Clear() => count = 0;

    public void Add(Vector2 position, float rotation)
    {
        if (count == _x.Length)
        {
            // Past ten minutes a run grows its arrays once in a long while, not every sample.
            Array.Resize(ref _x, _x.Length * 2);
            Array.Resize(ref _y, _y.Length * 2);
            Array.Resize(ref _rotation, _rotation.Length * 2);
        }
        _x[count] = position.X;
        _y[count] = position.Y;
        _rotation[count] = rotation;
        count++;
    }

    public Vector2 PositionAt(int index) => new(_x[index], _y[index]);
    public float RotationAt(int index) => _rotation[index];

    /// <summary>Seconds of racing the recording covers.</summary>
    public float duration => count == 0 ? 0f : (count - 1) * interval;

    /// <summary>
    /// Where the car was <paramref name="seconds"/> after "GO!", between the two samples around it; held at the last
    /// sample once the recording has run out.
    /// </summary>
    public void Sample(float seconds, out Vector2 position, out float rotation)
    {
        if (count == 0)
        {
            position = Vector2.Zero;
            rotation = 0f;
            return;
        }
        var f = Math.Max(0f, seconds) * samplesPerSecond;
        var i = (int)f;
        if (i >= count - 1)
        {
            position = PositionAt(count - 1);
            rotation = _rotation[count - 1];
            return;
        }
        var t = f - i;
        position = Vector2.Lerp(PositionAt(i), PositionAt(i + 1), t);
        // The short way round, so a car facing about 0° does not spin through 180° between two samples.
        var delta = ((_rotation[i + 1] - _rotation[i]) % 360f + 540f) % 360f - 180f;
        rotation = _rotation[i] + delta * t;
    }

    /// <summary>A copy holding only the samples, for keeping while the next run records into this one.</summary>
    public GhostRecording Copy()
    {
        var c = new GhostRecording(Math.Max(1, count)) { seed = seed, distance = distance, vehicleID = vehicleID, color = color };
        for (var i = 0; i < count; i++) c.Add(PositionAt(i), _rotation[i]);
        return c;
    }
}
