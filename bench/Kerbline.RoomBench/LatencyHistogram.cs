namespace Kerbline.RoomBench;

/// <summary>One-way delays in 10 µs steps up to 100 ms; written by one thread, merged afterwards.</summary>
internal sealed class LatencyHistogram
{
    private const int step = 10;
    private readonly long[] _buckets = new long[10_001];

    public long count { get; private set; }

    /// <summary>The longest delay seen, in milliseconds, beyond the buckets' range too.</summary>
    public double maxMs { get; private set; }

    public void Add(double microseconds)
    {
        if (microseconds / 1000 > maxMs) maxMs = microseconds / 1000;
        var i = (int)Math.Clamp(microseconds / step, 0, _buckets.Length - 1);
        _buckets[i]++;
        count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < _buckets.Length; i++) _buckets[i] += other._buckets[i];
        count += other.count;
        maxMs = Math.Max(maxMs, other.maxMs);
    }

    public void Clear()
    {
        Array.Clear(_buckets);
        count = 0;
        maxMs = 0;
    }

    /// <summary>In milliseconds.</summary>
    public double Percentile(double p)
    {
        if (count == 0) return double.NaN;
        var target = (long)Math.Ceiling(count * p);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target) return (i + 0.5) * step / 1000.0;
        }
        return _buckets.Length * step / 1000.0;
    }
}
