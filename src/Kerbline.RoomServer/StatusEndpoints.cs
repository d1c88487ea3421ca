/*
 * Adds a small HTTP side to the room server in two steps: AddTo configures Kestrel and the metrics
 * before the web application is built, and Map adds the routes afterwards. The handlers hold the
 * one RoomServerService and ask it anew on each request, so answers follow the server's current
 * state. StatusJson turns that state into the JSON behind /status.json, while the HTML page is
 * loaded once.
 */
using System.Net;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;

namespace Kerbline.RoomServer;

/// <summary>
/// What an operator sees of a node, on a loopback HTTP port of its own: /health, /metrics in Prometheus' text
/// format, and /status, a page listing the fleet's nodes and rooms with a live chart of messages per second.
/// </summary>
internal static class StatusEndpoints
{
    public static void AddTo(WebApplicationBuilder builder, RoomServerOptions options)
    {
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.httpPort));
        // Only instruments of the named meter are exported. The view replaces the histogram's
        // default buckets with ten boundaries, which make eleven buckets, the last for values
        // above 50.
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(RoomServerMetrics.meterName)
            .AddView("kerbline.relay.delay", new ExplicitBucketHistogramConfiguration { Boundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2, 5, 10, 50] })
            .AddPrometheusExporter());
    }

    public static void Map(WebApplication app)
    {
        // Resolving the service here constructs it before the application runs, so constructor
        // errors surface from Map.
        var service = app.Services.GetRequiredService<RoomServerService>();
        app.MapPrometheusScrapingEndpoint("/metrics");
        // The status code carries the answer as well, so a probe can go by 200 or 503 without
        // reading the text.
        app.MapGet("/health", () => Results.Text(service.host.isRunning ? "ok\n" : "stopping\n", "text/plain",
            statusCode: service.host.isRunning ? 200 : 503));
        app.MapGet("/status.json", () => Results.Text(StatusJson(service), "application/json"));
        // Read once at startup, so requests share one string and a missing resource shows up
        // before the server runs.
        var page = ReadPage();
        app.MapGet("/status", () => Results.Text(page, "text/html; charset=utf-8"));
        app.MapGet("/", () => Results.Redirect("/status"));
    }

    /// <summary>The fleet's nodes and rooms as this node sees them, and this node's message totals.</summary>
    public static string StatusJson(RoomServerService service)
    {
        var rooms = new List<RoomListing>();
        service.ListRooms(rooms);
        // Shorter names come first, then ordinal order, so numbered names sort by number: "room2"
        // (5 characters) precedes "room10" (6), which plain ordinal order would reverse.
        rooms.Sort((a, b) => a.name.Length != b.name.Length ? a.name.Length - b.name.Length : string.CompareOrdinal(a.name, b.name));
        using var stream = new MemoryStream();
        // The writer buffers, and disposing it flushes to the stream; this inner block must
        // therefore end before ToArray is called.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("node", service.nodeId);
            var c = service.host.counters;
            // The two totals are read one after the other while traffic goes on, so they need not
            // belong to the same instant.
            w.WriteNumber("messagesIn", Volatile.Read(ref c.messagesIn));
            w.WriteNumber("messagesOut", Volatile.Read(ref c.messagesOut));
            w.WriteNumber("clients", service.host.clientCount);
            w.WriteStartArray("nodes");
            foreach (var n in service.Nodes())
            {
                w.WriteStartObject();
                w.WriteString("id", n.id);
                w.WriteString("address", n.address + ":" + n.port.ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteNumber("load", n.load);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("rooms");
            foreach (var r in rooms)
            {
                w.WriteStartObject();
                w.WriteString("name", r.name);
                // The node is looked up separately from the list, and a null answer is written as
                // JSON null.
                w.WriteString("node", service.NodeOf(r.name));
                w.WriteNumber("seats", r.seatsTaken);
                w.WriteNumber("max", r.maxSeats);
                w.WriteBoolean("open", r.isOpen);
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
