using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Kerbline.Rooms;

namespace Kerbline.RoomServer.Board;

/// <summary>
/// The server's daily board behind the hub: a submission enters only when its signature holds for the key it
/// came with (the key's hash is the player's id, so nobody submits in another's name), its day is one the board
/// takes (today or one of the six before, UTC), it is not one already handed in, and the game's own replay of
/// it on that day's road gives exactly what it claims. Every refusal is counted by its reason.
/// </summary>
public sealed class DailyBoardDesk(IDailyBoard board, RunVerifier verifier, Func<DateTime>? utcNow = null) : IDailyBoardDesk
{
    /// <summary>Days a run may be handed in after its own (one that waited offline), today included.</summary>
    public const int daysTaken = 7;
    private readonly Func<DateTime> _now = utcNow ?? (() => DateTime.UtcNow);
    private readonly ConcurrentDictionary<string, byte> _seen = new(StringComparer.Ordinal);

    /// <summary>Refusals since the start, by reason.</summary>
    public ConcurrentDictionary<string, int> refusals { get; } = new(StringComparer.Ordinal);
    public int entered => _entered;
    private int _entered;

    public static byte[] SignedBytes(string day, string name, ReadOnlySpan<byte> recording) => DailySigning.SignedBytes(day, name, recording);
    public static string PlayerId(ReadOnlySpan<byte> publicKey) => DailySigning.PlayerId(publicKey);

    public async Task<DailyAnswer> SubmitAsync(DailySubmission s)
    {
        if (!TakesDay(s.day)) return Refuse($"the board takes runs of the last {daysTaken} days, not of {s.day}");
        if (!Signed(s)) return Refuse("the signature does not hold for that key");
        var player = PlayerId(s.publicKey);
        var seenKey = s.day + "/" + player + "/" + Convert.ToHexString(SHA256.HashData(s.recording));
        if (!_seen.TryAdd(seenKey, 0)) return Refuse("that run was handed in already");
        var verdict = await verifier.VerifyAsync(s.recording, s.day).ConfigureAwait(false);
        if (!verdict.accepted) return Refuse(verdict.reason);
        var name = s.name.Length > 0 ? s.name : "player";
        var better = await board.OfferAsync(new BoardEntry(s.day, player, name, verdict.distance, verdict.coins, s.recording)).ConfigureAwait(false);
        var rank = (await board.RowOfAsync(s.day, player).ConfigureAwait(false))?.rank ?? 0;
        if (!better) return Refuse("not further than your best of the day", rank);
        Interlocked.Increment(ref _entered);
        return new DailyAnswer(true, "", rank);
    }

    public async Task<DailyRows> BoardAsync(string day, string playerId)
    {
        var top = await board.TopAsync(day, RoomProtocol.maxBoardRows).ConfigureAwait(false);
        var own = playerId.Length > 0 ? await board.RowOfAsync(day, playerId).ConfigureAwait(false) : null;
        return new DailyRows(day, top.Select(Row).ToList(), own == null ? null : Row(own));
    }

    public async Task<byte[]> RecordingAsync(string day, string playerId) =>
        await board.RecordingAsync(day, playerId).ConfigureAwait(false) ?? [];

    private static DailyRow Row(BoardRow r) => new(r.rank, r.player, r.name, r.distance, r.coins);

    private DailyAnswer Refuse(string reason, int rank = 0)
    {
        // Counted by the reason's first words, so every bad day or verifier message does not make a counter of its own.
        var kind = string.Join(' ', reason.Split(' ').Take(4));
        refusals.AddOrUpdate(kind, 1, (_, n) => n + 1);
        return new DailyAnswer(false, reason, rank);
    }

    private bool TakesDay(string day)
    {
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return false;
        var today = DateOnly.FromDateTime(_now().ToUniversalTime());
        return d <= today && d > today.AddDays(-daysTaken);
    }

    private static bool Signed(DailySubmission s) => DailySigning.Holds(s.publicKey, s.signature, s.day, s.name, s.recording);
}
