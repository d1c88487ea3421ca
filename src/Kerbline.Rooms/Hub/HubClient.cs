namespace Kerbline.Rooms;

/// <summary>One connected client as the hub sees it: identity that travels into rooms, and its seat.</summary>
internal sealed class HubClient
{
    public HubClient(int peerId) => this.peerId = peerId;

    public readonly int peerId;
    public string nickname = "";
    /// <summary>Kept across rooms, like the nickname.</summary>
    public readonly Dictionary<string, RoomValue> properties = new(StringComparer.Ordinal);
    public HubRoom? room;
    public int actor;
    /// <summary>This client's objects in its room, addressed by the client's own tokens.</summary>
    public readonly List<HubObject> objects = new();
    public bool gone;
    /// <summary>Messages this client may still send now (a token bucket), and when it was last filled.</summary>
    public double allowance;
    public long filledAt;
    /// <summary>The room this client watches without a seat; never set together with <see cref="room"/>.</summary>
    public HubRoom? watching;
    /// <summary>Its number among the room's spectators, which players see instead of an actor.</summary>
    public int spectatorId;
    /// <summary>Where the connection comes from, as the transport says (an IP address); codes are rationed per address.</summary>
    public string address = "";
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
