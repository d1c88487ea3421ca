using System.Diagnostics;

namespace Kerbline.Rooms.Net;

/// <summary>
/// How long messages sit in the server, as an upper bound: a message handled in one loop turn arrived after
/// the previous turn had emptied the socket, so it waited at most from then until this turn's sends went
/// out. Counted per message in 10 µs steps up to 100 ms, written by the server thread only, read anywhere.
/// </summary>
public sealed class RelayDelay
{
    private const int stepUs = 10;
    private readonly long[] _buckets = new long[10_001];
    private long _count;

    public long count => Volatile.Read(ref _count);

    /// <summary>Told each loop turn's delay in milliseconds (a metrics histogram), when set.</summary>
    public Action<double>? observer { get; set; }

    public void Add(long stopwatchTicks, int messages)
    {
        if (messages <= 0) return;
        var us = stopwatchTicks * 1_000_000.0 / Stopwatch.Frequency;
        var i = (int)Math.Clamp(us / stepUs, 0, _buckets.Length - 1);
        Interlocked.Add(ref _buckets[i], messages);
        Interlocked.Add(ref _count, messages);
        observer?.Invoke(us / 1000.0);
    }

    /// <summary>The delay in milliseconds under which the fraction <paramref name="p"/> of messages stayed.</summary>
    public double Percentile(double p)
    {
        var total = count;
        if (total == 0) return 0;
        var target = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Volatile.Read(ref _buckets[i]);
            if (seen >= target) return (i + 1) * stepUs / 1000.0;
        }
        return _buckets.Length * stepUs / 1000.0;
    }

    /// <summary>Starts counting afresh (a benchmark's measuring window).</summary>
    public void Reset()
    {
        for (var i = 0; i < _buckets.Length; i++) Volatile.Write(ref _buckets[i], 0);
        Volatile.Write(ref _count, 0);
    }
}
