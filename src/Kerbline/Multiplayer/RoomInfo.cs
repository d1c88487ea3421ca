namespace Kerbline.Multiplayer;

/// <summary>The room this client is in, as the server last described it.</summary>
public sealed class RoomInfo
{
    public string name { get; internal set; } = "";
    public int maxPlayers { get; internal set; } = IMultiplayerService.maxPlayersPerRoom;
    public int playerCount { get; internal set; }
    public bool isOpen { get; internal set; } = true;
    public bool isVisible { get; internal set; } = true;
}
