using Kerbline.RoomBench;

namespace Kerbline.LoadTest;

/// <summary>
/// Resident memory of a fresh server idle, with 1,000 clients alone in 1,000 rooms, and with 4,000 clients
/// four to a room in 1,000 rooms, all sending at 10 Hz: the differences give the cost of a client and of a room.
/// </summary>
internal static class MemoryRun
{
    public static void Run(double seconds)
    {
        var idle = Measure(0, 1, seconds);
        var alone = Measure(1000, 1, seconds);
        var four = Measure(4000, 4, seconds);
        var perClient = (four - alone) / 3000.0;
        var perRoom = (alone - idle) / 1000.0 - perClient;
        Console.WriteLine($"memory: RSS idle {idle / 1e6:0.0} MB; 1,000 clients in 1,000 rooms {alone / 1e6:0.0} MB; 4,000 clients in 1,000 rooms {four / 1e6:0.0} MB");
        Console.WriteLine($"  per client {perClient / 1024:0.0} KB, per room {perRoom / 1024:0.0} KB");
    }

    private static long Measure(int clients, int perRoom, double seconds)
    {
        using var server = ServerNode.Start();
        if (clients == 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return ProcessSample.Read(server.pid).rssBytes;
        }
        var fleet = new ClientFleet(true, server.port, clients, perRoom: perRoom);
        try
        {
            fleet.Start(8, 10);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return ProcessSample.Read(server.pid).rssBytes;
        }
        finally
        {
            fleet.StopAndCollect();
            fleet.Dispose();
        }
    }
}
