namespace Kerbline.Rooms;

/// <summary>One connected client as the hub sees it: identity that travels into rooms, and its seat.</summary>
internal sealed class HubClient
{
    public HubClient(int peerId, string? address = null)
    {
        this.peerId = peerId;
        this.address = address;
    }

    /// <summary>The connection the seat is reached through; a seat taken back moves to the new connection's id.</summary>
    public int peerId;
    /// <summary>Where it connects from, as the transport knows it; null when it cannot tell (in one process).</summary>
    public string? address;
    /// <summary>The ticket of a seat held for it on another node, not yet used, and when that hold ends.</summary>
    public string? heldTicket;
    public long heldUntil;
    /// <summary>Joins it may still ask for now (a token bucket like <see cref="allowance"/>).</summary>
    public double joinAllowance;
    public long joinFilledAt;
    public string nickname = "";
    /// <summary>The nickname as its room shows it: numbered when another player there already has it.</summary>
    public string shownName = "";
    /// <summary>Kept across rooms, like the nickname.</summary>
    public readonly Dictionary<string, RoomValue> properties = new(StringComparer.Ordinal);
    public HubRoom? room;
    public int actor;
    /// <summary>This client's objects in its room, addressed by the client's own tokens.</summary>
    public readonly List<HubObject> objects = new();
    public bool gone;
    /// <summary>The SHA-256 of the seat's current resume token; the token itself is only ever in the client's hands.</summary>
    public byte[] tokenHash = [];
    /// <summary>The connection dropped and the seat waits for a claim until <see cref="awayUntil"/> (the hub clock's ticks).</summary>
    public bool away;
    public long awayUntil;
    /// <summary>How many room events the room had kept, counting from its first, when the seat went away.</summary>
    public long awayFromEvent;
    /// <summary>Messages this client may still send now (a token bucket), and when it was last filled.</summary>
    public double allowance;
    public long filledAt;
    /// <summary>The room this client watches without a seat; never set together with <see cref="room"/>.</summary>
    public HubRoom? watching;
    /// <summary>Its number among the room's spectators, which players see instead of an actor.</summary>
    public int spectatorId;
    /// <summary>Codes this connection may still try now, and when that was last counted (the hub clock).</summary>
    public double codeAllowance = double.NaN;
    public long codeFilledAt;

    public HubObject? FindObject(int token)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].token == token) return objects[i];
        }
        return null;
    }
}
