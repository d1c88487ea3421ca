namespace Kerbline.RoomServer.Board;

/// <summary>A verified run offered to the board: the day, the player's id (the public key), the name shown, the claim and its recording.</summary>
public sealed record BoardEntry(string day, string player, string name, float distance, int coins, byte[] recording);

/// <summary>A row of a day's board: 1 is the first place.</summary>
public sealed record BoardRow(int rank, string player, string name, float distance, int coins);

/// <summary>
/// The daily board's storage. Every store keeps the same rules: one row per player and day, holding that player's
/// best (a run enters only when it drives strictly further than the row it would replace); rows are ordered by
/// distance, the longest first, and rows of equal distance by player id, the larger first (the order a Redis
/// sorted set gives); a player's rank is one more than the rows before theirs.
/// </summary>
public interface IDailyBoard : IDisposable
{
    /// <summary>True when the run entered the board: the player's first of the day, or further than their best.</summary>
    Task<bool> OfferAsync(BoardEntry entry);
    Task<IReadOnlyList<BoardRow>> TopAsync(string day, int count);
    /// <summary>The player's row of the day, or null when they have none.</summary>
    Task<BoardRow?> RowOfAsync(string day, string player);
    /// <summary>The recording of the player's best of the day (to race it as a ghost), or null.</summary>
    Task<byte[]?> RecordingAsync(string day, string player);
}
