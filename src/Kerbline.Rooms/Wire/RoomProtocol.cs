namespace Kerbline.Rooms;

/// <summary>Fixed facts of the wire format (see PROTOCOL.md beside this code).</summary>
public static class RoomProtocol
{
    /// <summary>Raised whenever a message changes shape; client and server must agree exactly.</summary>
    public const byte version = 2;
    /// <summary>What a hub expects in a hello unless its settings say otherwise; the game sends the same.</summary>
    public const string defaultGameVersion = "1";
    public const string defaultAppId = "kerbline";
    /// <summary>The hello starts with these bytes, so a stray datagram is told apart from a client.</summary>
    public const uint magic = 0x4C42524B; // "KRBL" little endian
    /// <summary>The one-byte length prefix bounds every string on the wire.</summary>
    public const int maxStringBytes = 255;
    public const int maxPlayersPerRoom = 4;
    /// <summary>A hand-over ticket: 32 hex digits.</summary>
    public const int maxTicketChars = 64;
    /// <summary>The payload of the connectionless echo that tells the game a room server is there.</summary>
    public static ReadOnlySpan<byte> probeRequest => "KRBL?"u8;
    public static ReadOnlySpan<byte> probeAnswer => "KRBL!"u8;
}
