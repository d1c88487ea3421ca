namespace Kerbline.Rooms;

/// <summary>A finished daily run as a client hands it in: its day, the name it is shown under, its key, signature and recording.</summary>
public sealed record DailySubmission(string day, string name, byte[] publicKey, byte[] signature, byte[] recording);

/// <summary>What became of a submission: entered or refused with a reason, and the player's rank of the day (0 for none).</summary>
public sealed record DailyAnswer(bool accepted, string reason, int rank);

/// <summary>A row of a day's board; the player is the id the server derives from the player's public key.</summary>
public sealed record DailyRow(int rank, string player, string name, float distance, int coins);

/// <summary>The top of a day's board and, when the asker has one, their own row.</summary>
public sealed record DailyRows(string day, IReadOnlyList<DailyRow> top, DailyRow? own);

/// <summary>
/// Where a hub hands daily runs and board questions: the server's board, which checks signatures, replays runs
/// and keeps the rows. The hub knows no game; it only carries the bytes and answers when the desk has.
/// The tasks may complete on any thread; the hub picks their answers up on its own.
/// </summary>
public interface IDailyBoardDesk
{
    Task<DailyAnswer> SubmitAsync(DailySubmission submission);
    Task<DailyRows> BoardAsync(string day, string playerId);
}
