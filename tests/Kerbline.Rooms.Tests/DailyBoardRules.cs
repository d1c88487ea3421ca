using Kerbline.RoomServer.Board;

namespace Kerbline.Rooms.Tests;

/// <summary>One table of the daily board's rules, held by every store.</summary>
public abstract class DailyBoardRules
{
    protected abstract IDailyBoard Board();

    private static BoardEntry Run(string day, string player, float distance, int coins = 3) =>
        new(day, player, "name of " + player, distance, coins, [1, 2, (byte)coins]);

    [SkippableFact]
    public async Task Each_player_keeps_their_best_of_the_day_and_the_board_orders_by_distance_then_id()
    {
        using var board = Board();
        // (run, enters?)
        (BoardEntry run, bool enters)[] offers =
        [
            (Run("2027-01-02", "aa", 500f), true),
            (Run("2027-01-02", "bb", 800.25f, 9), true),
            (Run("2027-01-02", "aa", 400f), false),      // worse than aa's best: kept out
            (Run("2027-01-02", "aa", 500f, 99), false),  // as far as the best is not further
            (Run("2027-01-02", "cc", 500f), true),       // level with aa: the larger id ranks first
            (Run("2027-01-02", "aa", 650.5f, 7), true),  // aa's new best replaces the old row
            (Run("2027-01-03", "aa", 10f), true),        // another day is another board
        ];
        foreach (var (run, enters) in offers) Assert.Equal(enters, await board.OfferAsync(run));

        var top = await board.TopAsync("2027-01-02", 100);
        Assert.Equal(
            [(1, "bb", 800.25f, 9), (2, "aa", 650.5f, 7), (3, "cc", 500f, 3)],
            top.Select(r => (r.rank, r.player, r.distance, r.coins)).ToArray());
        Assert.Equal("name of aa", top[1].name);
        Assert.Equal(2, (await board.TopAsync("2027-01-02", 2)).Count);
        Assert.Equal(3, (await board.RowOfAsync("2027-01-02", "cc"))!.rank);
        Assert.Equal((1, 10f), ((await board.RowOfAsync("2027-01-03", "aa"))!.rank, (await board.RowOfAsync("2027-01-03", "aa"))!.distance));
        Assert.Null(await board.RowOfAsync("2027-01-02", "zz"));
        Assert.Empty(await board.TopAsync("2026-12-31", 100));
        // The recording kept is the best's.
        Assert.Equal(new byte[] { 1, 2, 7 }, await board.RecordingAsync("2027-01-02", "aa"));
        Assert.Null(await board.RecordingAsync("2027-01-02", "zz"));
    }
}

public sealed class SqliteDailyBoardTests : DailyBoardRules, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-board-").FullName;
    private string file => Path.Combine(_dir, "board.db");

    protected override IDailyBoard Board() => new SqliteDailyBoard(file);

    [Fact]
    public async Task The_board_survives_a_restart_of_the_server()
    {
        using (var board = Board()) Assert.True(await board.OfferAsync(new BoardEntry("2027-01-02", "p1", "ann", 321.5f, 4, [9])));
        using var again = Board();
        var row = await again.RowOfAsync("2027-01-02", "p1");
        Assert.Equal((1, "ann", 321.5f, 4), (row!.rank, row.name, row.distance, row.coins));
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

public sealed class RedisDailyBoardTests(RedisServer redis) : DailyBoardRules, IClassFixture<RedisServer>
{
    private readonly string _prefix = "test-" + Guid.NewGuid().ToString("N")[..8] + ":";

    protected override IDailyBoard Board() => new RedisDailyBoard(redis.connection, _prefix);

    [SkippableFact]
    public async Task Two_nodes_of_a_fleet_serve_the_same_board()
    {
        using var one = Board();
        using var two = new RedisDailyBoard(redis.connection, _prefix);
        Assert.True(await one.OfferAsync(new BoardEntry("2027-01-02", "p1", "ann", 100f, 1, [1])));
        Assert.True(await two.OfferAsync(new BoardEntry("2027-01-02", "p2", "bob", 200f, 2, [2])));
        Assert.False(await one.OfferAsync(new BoardEntry("2027-01-02", "p2", "bob", 150f, 2, [3])));
        var seenByOne = await one.TopAsync("2027-01-02", 10);
        var seenByTwo = await two.TopAsync("2027-01-02", 10);
        Assert.Equal(seenByOne, seenByTwo);
        Assert.Equal(["p2", "p1"], seenByOne.Select(r => r.player));
    }
}
