using System.Diagnostics.Metrics;

namespace Kerbline.Rooms.Net;

/// <summary>
/// The server's figures as System.Diagnostics.Metrics instruments (meter "Kerbline.RoomServer"), read from
/// the hub's plain counters when a listener asks, so the relay loop pays nothing for them.
/// </summary>
public sealed class RoomServerMetrics : IDisposable
{
    public const string meterName = "Kerbline.RoomServer";
    public const string relayDelayHistogram = "kerbline.relay.delay";
    /// <summary>The histogram's bucket bounds in seconds: 10 µs to 50 ms, where a loop turn's delay lies.</summary>
    public static readonly double[] relayDelayBounds = [0.00001, 0.00005, 0.0001, 0.00025, 0.0005, 0.001, 0.002, 0.005, 0.01, 0.05];
    private readonly Meter _meter;

    /// <param name="servers">Every hub shard of the process: the figures are their sums.</param>
    public RoomServerMetrics(IReadOnlyList<LiteNetRoomServer> servers)
    {
        var hubs = servers.Select(s => s.hub).ToArray();
        var counters = hubs.Select(h => h.counters).ToArray();
        var relayDelays = servers.Select(s => s.relayDelay).ToArray();
        int Gauge(Func<RoomHub, int> of)
        {
            var sum = 0;
            foreach (var h in hubs) sum += of(h);
            return sum;
        }
        long Sum(Func<RoomHubCounters, long> of)
        {
            long sum = 0;
            foreach (var c in counters) sum += of(c);
            return sum;
        }
        _meter = new Meter(meterName);
        _meter.CreateObservableGauge("kerbline.rooms", () => Gauge(h => h.roomCount), description: "Rooms open or in a race");
        _meter.CreateObservableGauge("kerbline.players", () => Gauge(h => h.playerCount), description: "Clients seated in a room");
        _meter.CreateObservableGauge("kerbline.clients", () => Gauge(h => h.clientCount), description: "Connected clients");
        _meter.CreateObservableCounter("kerbline.messages.in", () => Sum(c => Volatile.Read(ref c.messagesIn)), description: "Messages received from clients");
        _meter.CreateObservableCounter("kerbline.messages.out", () => Sum(c => Volatile.Read(ref c.messagesOut)), description: "Messages sent to clients");
        _meter.CreateObservableCounter("kerbline.received", () => Sum(c => Volatile.Read(ref c.bytesIn)), unit: "By", description: "Bytes of messages received from clients");
        _meter.CreateObservableCounter("kerbline.sent", () => Sum(c => Volatile.Read(ref c.bytesOut)), unit: "By", description: "Bytes of messages sent to clients");
        _meter.CreateObservableCounter("kerbline.rejects", () => Sum(c => Volatile.Read(ref c.rejects)), description: "Clients disconnected for breaking a rule");
        _meter.CreateObservableCounter("kerbline.dropped", () => Sum(c => Volatile.Read(ref c.dropped)), description: "Late messages with no place any more");
        // In seconds, Prometheus' base unit; the delay is counted in milliseconds.
        _meter.CreateObservableGauge("kerbline.relay.delay.p50", () => RelayDelay.Percentile(relayDelays, 0.5) / 1000.0, unit: "s", description: "Time messages spend in the server, median since start");
        _meter.CreateObservableGauge("kerbline.relay.delay.p99", () => RelayDelay.Percentile(relayDelays, 0.99) / 1000.0, unit: "s", description: "Time messages spend in the server, 99th percentile since start");
        var delays = _meter.CreateHistogram<double>(relayDelayHistogram, unit: "s", description: "Time messages spend in the server, per loop turn that relayed any");
        foreach (var d in relayDelays) d.observer = ms => delays.Record(ms / 1000.0);
        _meter.CreateObservableCounter("kerbline.datagrams.dropped", DroppedDatagrams, description: "Datagrams thrown away before they reached a room, by why");
        _meter.CreateObservableCounter("kerbline.seats.held", () => Sum(c => Volatile.Read(ref c.seatsHeld)), description: "Seats kept for a player whose connection dropped");
        _meter.CreateObservableCounter("kerbline.resumes", () => Sum(c => Volatile.Read(ref c.resumes)), description: "Seats taken back with their token");
        _meter.CreateObservableCounter("kerbline.claims.refused", () => Sum(c => Volatile.Read(ref c.claimsRefused)), description: "Seat claims that seated nobody");
        _meter.CreateObservableCounter("kerbline.rooms.rebuilt", () => Sum(c => Volatile.Read(ref c.roomsRebuilt)), description: "Rooms made again from their players' snapshot");
        _meter.CreateObservableGauge("kerbline.spectators", () => Gauge(h => h.spectatorCount), description: "Clients watching a room without a seat");
        _meter.CreateObservableCounter("kerbline.codes.refused", () => Sum(c => Volatile.Read(ref c.codeRefusals)), description: "Joins and watches by code that seated nobody");
        _meter.CreateObservableCounter("kerbline.probes", () => servers.Sum(s => s.probesAnswered), description: "Reachability probes answered");
    }

    private static IEnumerable<Measurement<long>> DroppedDatagrams()
    {
        var tally = DatagramTally.shared;
        yield return new(tally.Total(DatagramFault.MALFORMED), new KeyValuePair<string, object?>("kind", "malformed"));
        yield return new(tally.Total(DatagramFault.LIBRARY_FAULT), new KeyValuePair<string, object?>("kind", "library_fault"));
        yield return new(tally.Total(DatagramFault.UNCONNECTED), new KeyValuePair<string, object?>("kind", "unconnected"));
        yield return new(tally.Total(DatagramFault.UNKNOWN_SENDER), new KeyValuePair<string, object?>("kind", "unknown_sender"));
        yield return new(tally.Total(DatagramFault.CHECKSUM), new KeyValuePair<string, object?>("kind", "checksum"));
    }

    public void Dispose() => _meter.Dispose();
}
