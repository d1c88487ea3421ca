namespace Kerbline.Rooms;

/// <summary>A room: its players in ascending actor order, so the first one is always the master.</summary>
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

    public HubClient? master => players.Count > 0 ? players[0] : null;

    public RoomListing listing => new(name, players.Count, maxPlayers, isOpen) { isPrivate = code != null, isRacing = racing };
}
