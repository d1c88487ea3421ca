namespace Kerbline.Rooms;

/// <summary>
/// The first thing a client says, carried by the transport's connection request: magic, protocol version,
/// game version and application id. Checked before the client gets a seat at the hub.
/// </summary>
public static class RoomHello
{
    public const int maxFieldChars = 64;

    public static byte[] Create(string gameVersion, string appId)
    {
        var w = new RoomWriter(64);
        w.WriteInt(unchecked((int)RoomProtocol.magic));
        w.WriteByte(RoomProtocol.version);
        w.WriteString(Cut(gameVersion));
        w.WriteString(Cut(appId));
        return w.written.ToArray();
    }

    public static HelloResult Check(ReadOnlySpan<byte> hello, string gameVersion, string appId)
    {
        var r = new RoomReader(hello);
        if (!r.TryReadInt(out var magic) || unchecked((uint)magic) != RoomProtocol.magic) return HelloResult.MALFORMED;
        if (!r.TryReadByte(out var version)) return HelloResult.MALFORMED;
        if (version < RoomProtocol.version) return HelloResult.UPDATE_REQUIRED;
        if (version != RoomProtocol.version) return HelloResult.PROTOCOL_MISMATCH;
        if (!r.TryReadUtf8(maxFieldChars, out var game) || !r.TryReadUtf8(maxFieldChars, out var app) || r.remaining != 0)
            return HelloResult.MALFORMED;
        if (!Same(game, gameVersion)) return HelloResult.GAME_VERSION_MISMATCH;
        return Same(app, appId) ? HelloResult.OK : HelloResult.WRONG_APPLICATION;
    }

    private static bool Same(ReadOnlySpan<byte> utf8, string text)
    {
        Span<byte> buffer = stackalloc byte[RoomProtocol.maxStringBytes];
        if (!System.Text.Encoding.UTF8.TryGetBytes(text.AsSpan(), buffer, out var n)) return false;
        return utf8.SequenceEqual(buffer[..n]);
    }

    private static string Cut(string s) => s.Length <= maxFieldChars ? s : s[..maxFieldChars];
}
