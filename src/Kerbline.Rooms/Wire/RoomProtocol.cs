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
    /// <summary>A seat's resume token: 128 random bits, shown once to take the seat back.</summary>
    public const int resumeTokenBytes = 16;
    /// <summary>What a room's state carries of each token: its SHA-256, enough for any server to check a claim.</summary>
    public const int tokenHashBytes = 32;
    /// <summary>Room events kept for players who come back, newest kept when there are more.</summary>
    public const int maxKeptEvents = 64;
    /// <summary>A room snapshot sent to rebuild a room is larger than any other request.</summary>
    public const int maxSnapshotBytes = 16 * 1024;
    /// <summary>A daily run's submission (mostly its recording) may be larger than any request but a snapshot.</summary>
    public const int maxSubmissionBytes = 256 * 1024;
    /// <summary>A player's public key (an X.509 SubjectPublicKeyInfo of a P-256 key is 91 bytes) and its signature (64).</summary>
    public const int maxPublicKeyBytes = 255;
    public const int maxSignatureBytes = 255;
    /// <summary>Rows of a day's board sent at once.</summary>
    public const int maxBoardRows = 100;
    /// <summary>A hand-over ticket: 32 hex digits.</summary>
    public const int maxTicketChars = 64;
    /// <summary>What a client's clean disconnect carries when it gives its seat up (a lost connection carries nothing).</summary>
    public static ReadOnlySpan<byte> leave => [(byte)RoomRequest.LEAVE];

    public static bool IsLeave(ReadOnlySpan<byte> goodbye) => goodbye.SequenceEqual(leave);

    /// <summary>
    /// The reason of a JOIN_RANDOM_FAILED when the fleet's room directory does not answer: no seat can be found
    /// anywhere, and a room made now would be found by nobody.
    /// </summary>
    public const string matchmakingUnavailable = "matchmaking unavailable";
    /// <summary>The payload of the connectionless echo that tells the game a room server is there.</summary>
    public static ReadOnlySpan<byte> probeRequest => "KRBL?"u8;
    public static ReadOnlySpan<byte> probeAnswer => "KRBL!"u8;
}
