using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;
using Kerbline.Rooms.Redis;
using Microsoft.Extensions.Configuration;

namespace Kerbline.RoomServer;

/// <summary>
/// Every setting of the server with the range it takes, and the checks made before anything listens: the
/// settings file is a JSON object in a plain file, every option and key names a setting, every value is in its
/// range. A problem is one line naming it (the caller prints it and exits with 2), never a trace.
/// </summary>
internal static class ServerSettings
{
    public const string section = "RoomServer";

    private sealed record Setting(string key, string range, Func<RoomServerOptions, RoomNodeOptions, object> value, Func<RoomServerOptions, RoomNodeOptions, bool> ok);

    private static Setting Whole(string key, int min, int max, Func<RoomServerOptions, RoomNodeOptions, int> value, string? note = null) =>
        new(key, $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}" + (note != null ? $" ({note})" : ""),
            (o, n) => value(o, n), (o, n) => value(o, n) is var v && v >= min && v <= max);

    private static Setting Limit(string key, int min, int max, Func<RoomLimits, int> value) =>
        Whole("limits:" + key, min, max, (o, _) => value(o.limits), "sent to clients in WELCOME, and kept inside what the wire can carry");

    private static Setting Text(string key, string range, Func<RoomServerOptions, RoomNodeOptions, string> value, Func<string, bool> ok) =>
        new(key, range, (o, n) => value(o, n), (o, n) => ok(value(o, n)));

    private static bool WireText(string s, bool mayBeEmpty) => (mayBeEmpty || s.Length > 0) && Encoding.UTF8.GetByteCount(s) <= RoomProtocol.maxStringBytes;

    /// <summary>The settings, each with its range; README's table is this one.</summary>
    private static readonly Setting[] settings =
    [
        Text("bindAddress", "an IP address", (o, _) => o.bindAddress, s => IPAddress.TryParse(s, out _)),
        Whole("port", 0, 65535, (o, _) => o.port, "0: any free port"),
        Text("appId", "1 to 255 bytes of text", (o, _) => o.appId, s => WireText(s, false)),
        Text("gameVersion", "1 to 255 bytes of text", (o, _) => o.gameVersion, s => WireText(s, false)),
        Text("remoteMethods", "names separated by commas", (o, _) => o.remoteMethods, _ => true),
        Whole("ownerValue", -1, 63, (o, _) => o.ownerValue, "-1: none"),
        Whole("maxClients", 1, 100_000, (o, _) => o.maxClients),
        Whole("maxRooms", 1, 100_000, (o, _) => o.maxRooms),
        Whole("maxMessagesPerSecond", 0, 100_000, (o, _) => o.maxMessagesPerSecond, "0: no limit"),
        Whole("maxJoinsPerSecond", 0, 100, (o, _) => o.maxJoinsPerSecond, "0: no limit"),
        Whole("maxConnectionsPerAddress", 0, 100_000, (o, _) => o.maxConnectionsPerAddress, "0: no limit"),
        Whole("maxReservationsPerAddress", 0, 100_000, (o, _) => o.maxReservationsPerAddress, "0: no limit"),
        new("resumeGraceSeconds", "0 to 3600 seconds (0: a dropped seat goes at once)", (o, _) => o.resumeGraceSeconds,
            (o, _) => double.IsFinite(o.resumeGraceSeconds) && o.resumeGraceSeconds is >= 0 and <= 3600),
        Whole("maxSpectatorsPerRoom", 0, 64, (o, _) => o.maxSpectatorsPerRoom, "0: nobody watches"),
        Whole("codeTriesPerMinute", 0, 10_000, (o, _) => o.codeTriesPerMinute, "0: no limit"),
        Whole("codeTriesPerMinutePerAddress", 0, 100_000, (o, _) => o.codeTriesPerMinutePerAddress, "0: no limit"),
        Whole("packetPoolSize", 1, 1_000_000, (o, _) => o.packetPoolSize),
        Whole("maxReliableBacklog", 1, 1_000_000, (o, _) => o.maxReliableBacklog),
        Whole("maxPacketsPerTurn", 1, 1_000_000, (o, _) => o.maxPacketsPerTurn),
        Whole("disconnectTimeoutMs", 100, 600_000, (o, _) => o.disconnectTimeoutMs),
        Whole("idleSpinMicroseconds", 0, 1_000_000, (o, _) => o.idleSpinMicroseconds),
        Text("threading", "\"manual\" or \"library\"", (o, _) => o.threading, s => s is "manual" or "library"),
        Limit("maxMessageBytes", 64, 60_000, l => l.maxMessageBytes),
        Limit("maxStateBytes", 1, 1024, l => l.maxStateBytes),
        Limit("maxNicknameChars", 1, 80, l => l.maxNicknameChars),
        Limit("maxKeyChars", 1, 80, l => l.maxKeyChars),
        Limit("maxStringChars", 1, 80, l => l.maxStringChars),
        Limit("maxTemplateChars", 1, 80, l => l.maxTemplateChars),
        Limit("maxPropertiesPerWrite", 1, 64, l => l.maxPropertiesPerWrite),
        Limit("maxPropertiesPerPlayer", 1, 64, l => l.maxPropertiesPerPlayer),
        Limit("maxDataValues", 6, 64, l => l.maxDataValues),
        Limit("maxCallArgs", 1, 64, l => l.maxCallArgs),
        Limit("maxObjectsPerPlayer", 1, 255, l => l.maxObjectsPerPlayer),
        Text("directory", "\"memory\", redis://HOST:PORT or redis-sentinel://HOST:PORT[,HOST:PORT…]/SERVICE", (_, n) => n.directory, s => s == "memory" || RedisUrl(s)),
        Text("advertiseAddress", "empty (the bind address) or up to 255 bytes", (_, n) => n.advertiseAddress, s => WireText(s, true)),
        Text("nodeId", "up to 64 letters, digits, '.', '_' or '-' (empty: a fresh one)", (_, n) => n.nodeId,
            s => s.Length <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')),
        Whole("httpPort", 0, 65535, (_, n) => n.httpPort, "0: none"),
        Whole("threads", 0, RoomServerNode.maxShards, (_, n) => n.threads, $"0: one per core the process may use, at most {RoomServerNode.maxDefaultShards}"),
        Text("board", "\"none\", \"sqlite\" or \"redis\" (the directory's Redis)", (_, n) => n.board,
            s => s is "none" or "sqlite" or "redis"),
        Text("boardFile", "a file name", (_, n) => n.boardFile, s => s.Length > 0 && s.IndexOfAny(Path.GetInvalidPathChars()) < 0),
        Text("verifier", "the game's executable (empty: none; a board needs one)", (_, n) => n.verifier, _ => true),
        Whole("verifierSeconds", 1, 600, (_, n) => n.verifierSeconds),
        Whole("verifierMemoryMiB", 32, 65536, (_, n) => n.verifierMemoryMiB),
        Whole("verifiersAtOnce", 1, 64, (_, n) => n.verifiersAtOnce),
    ];

    /// <summary>Every key the settings may hold under <see cref="section"/>, as written in appsettings.json.</summary>
    public static IEnumerable<string> keys => settings.Select(s => s.key).Append("limits");

    private static bool RedisUrl(string s) => RedisDirectoryOptions.TryParseUrl(s, out _);

    /// <summary>
    /// Why the settings file cannot be read, or null when it is missing or a JSON object. Looked at before the host
    /// opens it, which would wait for good on a pipe and fail with a trace on anything else.
    /// </summary>
    public static string? FileProblem(string path, bool mustExist = false)
    {
        var name = $"the settings file {path}";
        try
        {
            if (Directory.Exists(path)) return $"{name} is a folder";
            var file = new FileInfo(path);
            if (!file.Exists) return mustExist ? $"{name} is not there" : null;
            // Pipes and devices say they hold nothing, and a settings file that truly holds nothing is no JSON.
            if (file.Length == 0) return $"{name} is empty, or a pipe or a device rather than a file";
            if (file.Length > 1 << 20) return $"{name} is over 1 MB, too big for settings";
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"{name} holds {Describe(doc.RootElement)}, not an object of settings";
            if (doc.RootElement.TryGetProperty(section, out var ours) && ours.ValueKind != JsonValueKind.Object)
                return $"{name}: \"{section}\" holds {Describe(ours)}, not an object of settings";
            return null;
        }
        catch (JsonException e)
        {
            return $"{name} is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} cannot be read: {e.Message}";
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    /// <summary>The first command-line option that names no setting, or null.</summary>
    public static string? ArgumentProblem(string[] args, IReadOnlyDictionary<string, string> switches)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith('-') && !a.StartsWith('/'))
            {
                if (a.Contains('=', StringComparison.Ordinal) && KnownKey(a[..a.IndexOf('=', StringComparison.Ordinal)])) continue;
                return $"'{a}' is not an option (options are --name value)";
            }
            var eq = a.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? a : a[..eq];
            var bare = name.TrimStart('-', '/');
            if (switches.ContainsKey(name) || (name.StartsWith("--", StringComparison.Ordinal) && KnownKey(bare)))
            {
                if (eq < 0)
                {
                    if (i + 1 >= args.Length) return $"the option {name} needs a value";
                    i++;
                }
                continue;
            }
            var near = switches.Keys.FirstOrDefault(k => k.StartsWith(name, StringComparison.OrdinalIgnoreCase) || name.StartsWith(k, StringComparison.OrdinalIgnoreCase));
            return $"unknown option {name}" + (near != null ? $" (did you mean {near}?)" : "");
        }
        return null;
    }

    // The long form of any setting, such as RoomServer:maxRooms, and the host's logging levels.
    private static bool KnownKey(string key) =>
        key.StartsWith("Logging:", StringComparison.OrdinalIgnoreCase)
        || (key.StartsWith(section + ":", StringComparison.OrdinalIgnoreCase) && keys.Contains(key[(section.Length + 1)..], StringComparer.OrdinalIgnoreCase));

    /// <summary>The first key under the settings' section, from any source, that names no setting, or null.</summary>
    public static string? UnknownKey(IConfigurationSection settingsSection)
    {
        foreach (var (key, _) in settingsSection.AsEnumerable(makePathsRelative: true))
        {
            if (!keys.Contains(key, StringComparer.OrdinalIgnoreCase)) return $"{section}:{key} is not a setting";
        }
        return null;
    }

    // The caps are a record of init-only values, which the generated binder leaves alone: read here, each by name.
    private static readonly (string key, Func<RoomLimits, int, RoomLimits> set)[] limitSetters =
    [
        ("maxMessageBytes", (l, v) => l with { maxMessageBytes = v }),
        ("maxStateBytes", (l, v) => l with { maxStateBytes = v }),
        ("maxNicknameChars", (l, v) => l with { maxNicknameChars = v }),
        ("maxKeyChars", (l, v) => l with { maxKeyChars = v }),
        ("maxStringChars", (l, v) => l with { maxStringChars = v }),
        ("maxTemplateChars", (l, v) => l with { maxTemplateChars = v }),
        ("maxPropertiesPerWrite", (l, v) => l with { maxPropertiesPerWrite = v }),
        ("maxPropertiesPerPlayer", (l, v) => l with { maxPropertiesPerPlayer = v }),
        ("maxDataValues", (l, v) => l with { maxDataValues = v }),
        ("maxCallArgs", (l, v) => l with { maxCallArgs = v }),
        ("maxObjectsPerPlayer", (l, v) => l with { maxObjectsPerPlayer = v }),
    ];

    /// <summary>The caps under limits:, over the standard ones; a value that is not a whole number is a problem.</summary>
    public static RoomLimits Limits(IConfigurationSection settingsSection, out string? problem)
    {
        problem = null;
        var limits = RoomLimits.standard;
        var given = settingsSection.GetSection("limits");
        foreach (var (key, set) in limitSetters)
        {
            var text = given[key];
            if (text == null) continue;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                problem = $"{section}:limits:{key} is '{text}', not a whole number";
                return limits;
            }
            limits = set(limits, value);
        }
        return limits;
    }

    /// <summary>The first setting outside its range, said with its value and range, or null.</summary>
    public static string? RangeProblem(RoomServerOptions options, RoomNodeOptions node)
    {
        foreach (var s in settings)
        {
            if (s.ok(options, node)) continue;
            var value = s.value(options, node) is string text ? $"'{text}'" : Convert.ToString(s.value(options, node), CultureInfo.InvariantCulture);
            return $"{section}:{s.key} is {value}; it takes {s.range}";
        }
        if (options.limits.maxStateBytes > options.limits.maxMessageBytes)
            return $"{section}:limits:maxStateBytes ({options.limits.maxStateBytes}) is more than limits:maxMessageBytes ({options.limits.maxMessageBytes})";
        return null;
    }
}
