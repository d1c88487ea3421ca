using System.Reflection;
using System.Text;
using System.Text.Json;
using Kerbline.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kerbline.RoomServer;

/// <summary>
/// What an operator sees of a node, on a loopback HTTP port of its own: /health, /metrics in Prometheus' text
/// format, and /status, a page listing the fleet's nodes and rooms with a live chart of messages per second.
/// </summary>
internal static class StatusEndpoints
{
    public static void Map(WebApplication app, RoomServerService service)
    {
        app.MapPrometheusScrapingEndpoint("/metrics");
        app.MapGet("/health", () => Results.Text(service.host.isRunning ? "ok\n" : "stopping\n", "text/plain",
            statusCode: service.host.isRunning ? 200 : 503));
        app.MapGet("/status.json", () => Results.Text(StatusJson(service), "application/json"));
        var page = ReadPage();
        app.MapGet("/status", () => Results.Text(page, "text/html; charset=utf-8"));
        app.MapGet("/", () => Results.Redirect("/status"));
    }

    /// <summary>The fleet's nodes and rooms as this node sees them, and this node's message totals.</summary>
    public static string StatusJson(RoomServerService service)
    {
        // Read on the request's thread from snapshots only: this node's rooms as its hub published them last turn,
        // the other nodes' as the heartbeat read them.
        var fleet = service.fleet;
        var rooms = new List<(RoomListing room, string node)>();
        foreach (var r in service.rooms) rooms.Add((r, service.nodeId));
        if (fleet != null)
        {
            foreach (var r in fleet.rooms)
            {
                if (!service.IsOwnShard(r.node)) rooms.Add(r);
            }
        }
        rooms.Sort((a, b) => a.room.name.Length != b.room.name.Length ? a.room.name.Length - b.room.name.Length : string.CompareOrdinal(a.room.name, b.room.name));
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("node", service.nodeId);
            var c = service.host.counters;
            w.WriteNumber("messagesIn", Volatile.Read(ref c.messagesIn));
            w.WriteNumber("messagesOut", Volatile.Read(ref c.messagesOut));
            w.WriteNumber("clients", service.host.clientCount);
            // Clients connect to the first shard's port; the others are where hand-overs send them.
            w.WriteStartArray("shards");
            foreach (var shard in service.host.shards)
            {
                w.WriteStartObject();
                w.WriteNumber("port", shard.port);
                w.WriteNumber("clients", shard.clientCount);
                w.WriteNumber("rooms", shard.rooms.Count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("redis", service.redisState);
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            w.WriteStartArray("nodes");
            foreach (var n in fleet?.nodes ?? [service.self])
            {
                // This process's other shards are in the row of its first.
                if (n.id != service.nodeId && service.IsOwnShard(n.id)) continue;
                // This node's own figures are read live; the others' are what they published with their last beat.
                var mine = n.id == service.nodeId;
                var f = mine ? service.figures : n.figures;
                w.WriteStartObject();
                w.WriteString("id", n.id);
                w.WriteString("address", n.address + ":" + n.port.ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteNumber("players", mine ? service.host.playerCount : n.load);
                w.WriteNumber("rooms", f.rooms);
                w.WriteNumber("messagesIn", f.messagesIn);
                w.WriteNumber("messagesOut", f.messagesOut);
                w.WriteNumber("relayDelayP99Seconds", f.relayDelayP99Ms / 1000.0);
                if (n.beatAtMs > 0) w.WriteNumber("heartbeatAgeSeconds", Math.Max(0, now - n.beatAtMs) / 1000.0);
                else w.WriteNull("heartbeatAgeSeconds");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("rooms");
            foreach (var (r, node) in rooms)
            {
                w.WriteStartObject();
                w.WriteString("name", r.name);
                w.WriteString("node", node);
                w.WriteNumber("seats", r.seatsTaken);
                w.WriteNumber("max", r.maxSeats);
                w.WriteBoolean("open", r.isOpen);
                // A room closes for good when its race starts.
                w.WriteString("phase", r.isOpen ? "waiting" : "racing");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string ReadPage()
    {
        // The name must equal the embedded resource's name exactly, including case;
        // GetManifestResourceStream returns null otherwise.
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("status.html")!;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
