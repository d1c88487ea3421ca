using System.Diagnostics;

namespace Kerbline.Rooms.Net;

/// <summary>
/// How long messages sit in the server, estimated per loop turn: the messages a turn handles arrived while
/// the socket was last left empty and this turn read it (the window), spread evenly over it as far as the
/// server can know, and then waited for the turn's sends (the flush). Counted per message in 10 µs steps up
/// to 100 ms; written by the server thread only, read from anywhere.
/// </summary>
public sealed class RelayDelay
{
    private const int stepUs = 10;
    private const int bucketCount = 10_001;
    private readonly long[] _buckets = new long[bucketCount];
    private long _count;

    public long count => Volatile.Read(ref _count);

    /// <summary>Told each loop turn's typical delay in milliseconds (a metrics histogram), when set.</summary>
    public Action<double>? observer { get; set; }

    public void Add(long windowTicks, long flushTicks, int messages)
    {
        if (messages <= 0) return;
        var toUs = 1_000_000.0 / Stopwatch.Frequency;
        for (var j = 0; j < messages; j++)
        {
            var us = (flushTicks + windowTicks * (j + 0.5) / messages) * toUs;
            var i = (int)Math.Clamp(us / stepUs, 0, _buckets.Length - 1);
            Volatile.Write(ref _buckets[i], _buckets[i] + 1);
        }
        Volatile.Write(ref _count, _count + messages);
        observer?.Invoke((flushTicks + windowTicks * 0.5) * toUs / 1000.0);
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

    /// <summary>The delay under which the fraction <paramref name="p"/> of the messages of all <paramref name="delays"/> together stayed.</summary>
    public static double Percentile(IReadOnlyList<RelayDelay> delays, double p)
    {
        if (delays.Count == 1) return delays[0].Percentile(p);
        long total = 0;
        foreach (var d in delays) total += d.count;
        if (total == 0) return 0;
        var target = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (var i = 0; i < bucketCount; i++)
        {
            foreach (var d in delays) seen += Volatile.Read(ref d._buckets[i]);
            if (seen >= target) return (i + 1) * stepUs / 1000.0;
        }
        return bucketCount * stepUs / 1000.0;
    }

    /// <summary>Starts counting afresh (a benchmark's measuring window).</summary>
    public void Reset()
    {
        for (var i = 0; i < _buckets.Length; i++) Volatile.Write(ref _buckets[i], 0);
        Volatile.Write(ref _count, 0);
    }
}
