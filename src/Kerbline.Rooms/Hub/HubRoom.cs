namespace Kerbline.Rooms;

/// <summary>A room: its seats in ascending actor order (away ones included), its master and what it keeps for returns.</summary>
internal sealed class HubRoom
{
    public HubRoom(string name, int maxPlayers)
    {
        this.name = name;
        this.maxPlayers = maxPlayers;
    }

    public readonly string name;
    public readonly int maxPlayers;
    public bool isOpen = true;
    public int nextActor = 1;
    public int nextViewId = 1;
    public readonly List<HubClient> players = new(RoomProtocol.maxPlayersPerRoom);
    public readonly List<HubObject> objects = new();
    /// <summary>Set for a private room: no random join enters it, a code does.</summary>
    public string? code;
    /// <summary>Closed and with an event raised since: its race is on. Watchable, not joinable.</summary>
    public bool racing;
    public int nextSpectator = 1;
    /// <summary>Who watches without a seat, oldest first; never counted among the players.</summary>
    public readonly List<HubClient> spectators = new();
    /// <summary>
    /// Held by a player who is present. It passes when its holder leaves or drops, to the lowest actor present,
    /// and does not come back with a returning player: the race's master-only steps never wait for a reconnect.
    /// </summary>
    public HubClient? master;
    /// <summary>A rebuilt room's master from its snapshot, who gets the role back on claiming its seat; 0 for none.</summary>
    public int pendingMaster;
    /// <summary>Room events raised since the room closed (the race), the newest <see cref="RoomProtocol.maxKeptEvents"/>.</summary>
    public readonly List<KeptEvent> events = new();
    /// <summary>How many kept events were let go at the front of <see cref="events"/>.</summary>
    public long eventsBase;

    public RoomListing listing => new(name, players.Count, maxPlayers, isOpen) { isPrivate = code != null, isRacing = racing };

    public HubClient? Find(int actor)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].actor == actor) return players[i];
        }
        return null;
    }

    /// <summary>The lowest actor whose connection is there, or null when every seat is away.</summary>
    public HubClient? LowestPresent()
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (!players[i].away) return players[i];
        }
        return null;
    }

    public void Keep(in KeptEvent e)
    {
        if (events.Count >= RoomProtocol.maxKeptEvents)
        {
            events.RemoveAt(0);
            eventsBase++;
        }
        events.Add(e);
    }
}
