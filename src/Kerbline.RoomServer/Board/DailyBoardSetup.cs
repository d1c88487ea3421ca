using StackExchange.Redis;

namespace Kerbline.RoomServer.Board;

/// <summary>The daily board a server's settings ask for: its storage, its verifier and the desk the hub hands runs to.</summary>
internal sealed class DailyBoardSetup : IDisposable
{
    public required IDailyBoard board { get; init; }
    public required RunVerifier verifier { get; init; }
    public required DailyBoardDesk desk { get; init; }

    /// <summary>None for "none"; a setting that cannot be served stops the server with one line.</summary>
    public static DailyBoardSetup? Create(RoomNodeOptions node, IConnectionMultiplexer? redis)
    {
        if (node.board == "none") return null;
        if (node.verifier.Length == 0) throw new InvalidOperationException("RoomServer:board needs RoomServer:verifier, the game's executable that replays runs");
        IDailyBoard board = node.board switch
        {
            "sqlite" => new SqliteDailyBoard(node.boardFile),
            "redis" when redis != null => new RedisDailyBoard(redis),
            "redis" => throw new InvalidOperationException("RoomServer:board \"redis\" keeps the board in the directory's Redis: RoomServer:directory must be redis://HOST:PORT"),
            _ => throw new InvalidOperationException($"RoomServer:board \"{node.board}\" is neither none, sqlite nor redis"),
        };
        var verifier = new RunVerifier(new RunVerifierOptions
        {
            command = node.verifier,
            timeLimit = TimeSpan.FromSeconds(node.verifierSeconds),
            memoryLimitBytes = node.verifierMemoryMiB * 1024L * 1024L,
            atOnce = node.verifiersAtOnce,
        });
        return new DailyBoardSetup { board = board, verifier = verifier, desk = new DailyBoardDesk(board, verifier) };
    }

    public void Dispose()
    {
        board.Dispose();
        verifier.Dispose();
    }
}
