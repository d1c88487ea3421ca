using Microsoft.Data.Sqlite;

namespace Kerbline.RoomServer.Board;

/// <summary>
/// The board of one server: an SQLite file in the server's data folder, so it survives restarts. Written and read
/// through one connection from one thread at a time (the calls are serialised here), which is all one node needs.
/// </summary>
public sealed class SqliteDailyBoard : IDailyBoard
{
    private readonly SqliteConnection _db;
    private readonly SemaphoreSlim _one = new(1, 1);

    public SqliteDailyBoard(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        _db.Open();
        Run("PRAGMA journal_mode=WAL;");
        Run("""
            CREATE TABLE IF NOT EXISTS board (
                day TEXT NOT NULL, player TEXT NOT NULL, name TEXT NOT NULL,
                distance REAL NOT NULL, coins INTEGER NOT NULL, recording BLOB NOT NULL,
                PRIMARY KEY (day, player));
            CREATE INDEX IF NOT EXISTS board_order ON board (day, distance DESC, player DESC);
            """);
    }

    private void Run(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public async Task<bool> OfferAsync(BoardEntry e)
    {
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = _db.CreateCommand();
            c.CommandText = """
                INSERT INTO board (day, player, name, distance, coins, recording) VALUES ($day, $player, $name, $distance, $coins, $recording)
                ON CONFLICT (day, player) DO UPDATE SET name = excluded.name, distance = excluded.distance,
                    coins = excluded.coins, recording = excluded.recording
                WHERE excluded.distance > board.distance;
                """;
            c.Parameters.AddWithValue("$day", e.day);
            c.Parameters.AddWithValue("$player", e.player);
            c.Parameters.AddWithValue("$name", e.name);
            c.Parameters.AddWithValue("$distance", (double)e.distance);
            c.Parameters.AddWithValue("$coins", e.coins);
            c.Parameters.AddWithValue("$recording", e.recording);
            return await c.ExecuteNonQueryAsync().ConfigureAwait(false) > 0;
        }
        finally { _one.Release(); }
    }

    public async Task<IReadOnlyList<BoardRow>> TopAsync(string day, int count)
    {
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT player, name, distance, coins FROM board WHERE day = $day ORDER BY distance DESC, player DESC LIMIT $n;";
            c.Parameters.AddWithValue("$day", day);
            c.Parameters.AddWithValue("$n", Math.Max(0, count));
            var rows = new List<BoardRow>();
            using var r = await c.ExecuteReaderAsync().ConfigureAwait(false);
            while (await r.ReadAsync().ConfigureAwait(false))
                rows.Add(new BoardRow(rows.Count + 1, r.GetString(0), r.GetString(1), (float)r.GetDouble(2), r.GetInt32(3)));
            return rows;
        }
        finally { _one.Release(); }
    }

    public async Task<BoardRow?> RowOfAsync(string day, string player)
    {
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = _db.CreateCommand();
            c.CommandText = """
                SELECT b.name, b.distance, b.coins,
                    (SELECT COUNT(*) FROM board o WHERE o.day = b.day AND (o.distance > b.distance OR (o.distance = b.distance AND o.player > b.player)))
                FROM board b WHERE b.day = $day AND b.player = $player;
                """;
            c.Parameters.AddWithValue("$day", day);
            c.Parameters.AddWithValue("$player", player);
            using var r = await c.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await r.ReadAsync().ConfigureAwait(false)) return null;
            return new BoardRow(r.GetInt32(3) + 1, player, r.GetString(0), (float)r.GetDouble(1), r.GetInt32(2));
        }
        finally { _one.Release(); }
    }

    public async Task<byte[]?> RecordingAsync(string day, string player)
    {
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            using var c = _db.CreateCommand();
            c.CommandText = "SELECT recording FROM board WHERE day = $day AND player = $player;";
            c.Parameters.AddWithValue("$day", day);
            c.Parameters.AddWithValue("$player", player);
            return await c.ExecuteScalarAsync().ConfigureAwait(false) as byte[];
        }
        finally { _one.Release(); }
    }

    public void Dispose()
    {
        _db.Dispose();
        _one.Dispose();
    }
}
