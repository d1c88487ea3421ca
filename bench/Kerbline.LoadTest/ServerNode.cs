using Kerbline.TestSupport;

namespace Kerbline.LoadTest;

/// <summary>
/// The real room server process as the load tool starts it: room for more clients and rooms than a game needs, and
/// no ration on room codes, which every client of the tool tries from the one loopback address.
/// </summary>
internal static class ServerNode
{
    // Every client of a load run comes from 127.0.0.1: the caps per address would stop all but the first few.
    private static readonly string[] roomy = ["--max-clients", "16384", "--max-rooms", "8192",
        "--RoomServer:maxConnectionsPerAddress=0", "--RoomServer:maxReservationsPerAddress=0", "--RoomServer:maxJoinsPerSecond=0",
        "--RoomServer:codeTriesPerMinutePerAddress=0"];

    public static RoomServerProcess Start(params string[] extra) => RoomServerProcess.Start([.. roomy, .. extra]);

    /// <summary>Pinned to <paramref name="cores"/> (a <c>taskset -c</c> list), the process id staying the server's.</summary>
    public static RoomServerProcess StartPinned(string cores, params string[] extra) =>
        RoomServerProcess.Start(["taskset", "-c", cores], TimeSpan.FromSeconds(30), [.. roomy, .. extra]);
}
