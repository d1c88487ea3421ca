namespace Kerbline.Rooms;

/// <summary>Someone watching the room without a seat: numbered apart from the players' actors.</summary>
public sealed record RoomSpectator(int id, string nickname);
