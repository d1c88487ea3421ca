using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Datagrams that were thrown away before they reached a room: counted by kind and by sender address, and
/// reported as one line per interval. Anyone can send a UDP port junk, so a line per datagram would let any
/// stranger fill the disk; a sum lets the operator see the attack and costs the attacker, not the log.
/// One per process, because the network library's log is one per process too; safe from any thread.
/// </summary>
public sealed class DatagramTally
{
    /// <summary>Distinct addresses remembered per interval; beyond it the line says "at least".</summary>
    private const int maxAddresses = 4096;
    private static readonly string[] words = ["malformed", "the network library failed on", "unconnected and unknown", "from no connection", "with a wrong checksum"];
    // After the words it counts by: statics start in the order they are written.
    public static readonly DatagramTally shared = new();

    [ThreadStatic] private static UInt128 t_sender;
    [ThreadStatic] private static bool t_hasSender;

    private readonly object _lock = new();
    private readonly long[] _total = new long[words.Length];
    private readonly long[] _recent = new long[words.Length];
    private readonly HashSet<UInt128> _addresses = new();
    private long _since = Stopwatch.GetTimestamp();

    /// <summary>How often a summary may be written.</summary>
    public TimeSpan interval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Since the process started, for the metrics.</summary>
    public long Total(DatagramFault kind)
    {
        lock (_lock) return _total[(int)kind];
    }

    /// <summary>
    /// Remembers who sent the datagram this thread is about to parse, so a complaint the library makes about
    /// it (with no address of its own) is put down to that sender.
    /// </summary>
    public static void MarkSender(IPEndPoint? from)
    {
        t_hasSender = from != null && Key(from.Address, out t_sender);
    }

    /// <summary>Counts one datagram of <paramref name="kind"/> from the sender marked on this thread.</summary>
    public void Count(DatagramFault kind) => Count(kind, t_hasSender ? t_sender : null);

    public void Count(DatagramFault kind, IPEndPoint from) => Count(kind, Key(from.Address, out var k) ? k : null);

    private void Count(DatagramFault kind, UInt128? sender)
    {
        lock (_lock)
        {
            _total[(int)kind]++;
            _recent[(int)kind]++;
            if (sender is { } s && _addresses.Count < maxAddresses) _addresses.Add(s);
        }
    }

    /// <summary>
    /// Writes the summary of the interval just past when one is due and anything was counted. Cheap when
    /// nothing is due, so a loop may call it every turn.
    /// </summary>
    public void ReportDue(ILogger log)
    {
        // A link with no log of its own leaves the sum to one that has (the server in the same process, say).
        if (!log.IsEnabled(LogLevel.Warning)) return;
        var now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(Volatile.Read(ref _since), now) < interval) return;
        string? line;
        lock (_lock)
        {
            if (Stopwatch.GetElapsedTime(_since, now) < interval) return;
            line = Summary(Stopwatch.GetElapsedTime(_since, now));
            Array.Clear(_recent);
            _addresses.Clear();
            Volatile.Write(ref _since, now);
        }
        if (line != null) log.LogWarning("{Summary}", line);
    }

    /// <summary>Like "41,233 bad datagrams (41,200 malformed, 33 the network library failed on) from 3 addresses in the last 10 s".</summary>
    private string? Summary(TimeSpan over)
    {
        long sum = 0;
        foreach (var n in _recent) sum += n;
        if (sum == 0) return null;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(sum.ToString("N0", c)).Append(sum == 1 ? " bad datagram (" : " bad datagrams (");
        var first = true;
        for (var i = 0; i < _recent.Length; i++)
        {
            if (_recent[i] == 0) continue;
            if (!first) text.Append(", ");
            first = false;
            text.Append(_recent[i].ToString("N0", c)).Append(' ').Append(words[i]);
        }
        text.Append(')');
        if (_addresses.Count > 0)
        {
            text.Append(" from ").Append(_addresses.Count >= maxAddresses ? "at least " : "")
                .Append(_addresses.Count.ToString("N0", c)).Append(_addresses.Count == 1 ? " address" : " addresses");
        }
        text.Append(" in the last ").Append(Math.Round(over.TotalSeconds).ToString(c)).Append(" s");
        return text.ToString();
    }

    private static bool Key(IPAddress address, out UInt128 key)
    {
        Span<byte> bytes = stackalloc byte[16];
        key = default;
        if (!address.TryWriteBytes(bytes, out var written)) return false;
        key = written == 4 ? BitConverter.ToUInt32(bytes) : new UInt128(BitConverter.ToUInt64(bytes), BitConverter.ToUInt64(bytes[8..]));
        return true;
    }
}
