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

    public HubObject? FindObject(int token)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].token == token) return objects[i];
        }
        return null;
    }
}
