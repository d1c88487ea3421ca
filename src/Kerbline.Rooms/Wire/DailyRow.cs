namespace Kerbline.Rooms;

/// <summary>A row of a day's board; the player is the id the server derives from the player's public key.</summary>
public sealed record DailyRow(int rank, string player, string name, float distance, int coins);
