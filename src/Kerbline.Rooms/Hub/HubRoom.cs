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

    public HubClient? master => players.Count > 0 ? players[0] : null;

    public RoomListing listing => new(name, players.Count, maxPlayers, isOpen);
}
