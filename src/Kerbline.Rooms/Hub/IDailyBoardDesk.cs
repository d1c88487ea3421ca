namespace Kerbline.Rooms;

/// <summary>
/// Where a hub hands daily runs and board questions: the server's board, which checks signatures, replays runs
/// and keeps the rows. The hub knows no game; it only carries the bytes and answers when the desk has.
/// The tasks may complete on any thread; the hub picks their answers up on its own.
/// </summary>
public interface IDailyBoardDesk
{
    Task<DailyAnswer> SubmitAsync(DailySubmission submission);
    Task<DailyRows> BoardAsync(string day, string playerId);
    /// <summary>The recording of that player's best of the day; empty bytes when there is none (or no such desk).</summary>
    Task<byte[]> RecordingAsync(string day, string playerId) => Task.FromResult(Array.Empty<byte>());
}
