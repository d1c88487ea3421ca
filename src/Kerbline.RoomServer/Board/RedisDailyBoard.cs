using System.Globalization;
using StackExchange.Redis;

namespace Kerbline.RoomServer.Board;

/// <summary>
/// The board of a fleet: per day a sorted set of players by distance, a hash of their shown rows (name and coins)
/// and a hash of their recordings, so every node serves the same board. Whether the board's Redis keeps an
/// append-only file (<c>appendonly yes</c>) is the operator's choice.
/// </summary>
public sealed class RedisDailyBoard(IConnectionMultiplexer redis, string prefix = "kerbline:") : IDailyBoard
{
    // KEYS: scores, rows, runs. ARGV: player, distance, "coins|name", recording. Enters the run only when it is the
    // player's first of the day or drives strictly further, all three keys together. Returns 1 when it entered.
    private const string OfferScript = """
        local old = redis.call('ZSCORE', KEYS[1], ARGV[1])
        if old and tonumber(old) >= tonumber(ARGV[2]) then return 0 end
        redis.call('ZADD', KEYS[1], ARGV[2], ARGV[1])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        redis.call('HSET', KEYS[3], ARGV[1], ARGV[4])
        return 1
        """;

    private IDatabase db => redis.GetDatabase();
    private RedisKey Scores(string day) => $"{prefix}board:{day}:scores";
    private RedisKey Rows(string day) => $"{prefix}board:{day}:rows";
    private RedisKey Runs(string day) => $"{prefix}board:{day}:runs";

    public async Task<bool> OfferAsync(BoardEntry e)
    {
        var result = await db.ScriptEvaluateAsync(OfferScript, [Scores(e.day), Rows(e.day), Runs(e.day)],
            [e.player, ((double)e.distance).ToString("R", CultureInfo.InvariantCulture), e.coins.ToString(CultureInfo.InvariantCulture) + "|" + e.name, e.recording]).ConfigureAwait(false);
        return (long)result == 1;
    }

    public async Task<IReadOnlyList<BoardRow>> TopAsync(string day, int count)
    {
        if (count <= 0) return [];
        var top = await db.SortedSetRangeByRankWithScoresAsync(Scores(day), 0, count - 1, Order.Descending).ConfigureAwait(false);
        if (top.Length == 0) return [];
        var shown = await db.HashGetAsync(Rows(day), Array.ConvertAll(top, t => (RedisValue)t.Element)).ConfigureAwait(false);
        var rows = new List<BoardRow>(top.Length);
        for (var i = 0; i < top.Length; i++)
        {
            var (coins, name) = Split(shown[i]);
            rows.Add(new BoardRow(i + 1, top[i].Element!, name, (float)top[i].Score, coins));
        }
        return rows;
    }

    public async Task<BoardRow?> RowOfAsync(string day, string player)
    {
        var rank = await db.SortedSetRankAsync(Scores(day), player, Order.Descending).ConfigureAwait(false);
        if (rank is not long r) return null;
        var score = await db.SortedSetScoreAsync(Scores(day), player).ConfigureAwait(false);
        var (coins, name) = Split(await db.HashGetAsync(Rows(day), player).ConfigureAwait(false));
        return new BoardRow((int)r + 1, player, name, (float)(score ?? 0), coins);
    }

    public async Task<byte[]?> RecordingAsync(string day, string player)
    {
        var v = await db.HashGetAsync(Runs(day), player).ConfigureAwait(false);
        return v.IsNull ? null : (byte[]?)v;
    }

    private static (int coins, string name) Split(RedisValue v)
    {
        var s = v.IsNull ? "" : v.ToString();
        var bar = s.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0 || !int.TryParse(s.AsSpan(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins)) return (0, s);
        return (coins, s[(bar + 1)..]);
    }

    public void Dispose() { }
}
