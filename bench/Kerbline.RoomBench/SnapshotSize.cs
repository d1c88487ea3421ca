using System.Numerics;
using Kerbline.Rooms;

namespace Kerbline.RoomBench;

/// <summary>
/// The size of a room snapshot, the one message a player coming back (RESUMED) or rebuilding the room on a new
/// server (REBUILD) sends or gets, for a 4-player race as the game plays it: nicknames, the two vehicle
/// properties, one car each with its six values of instantiation data and a 20-byte state, and the race's four events.
/// </summary>
internal static class SnapshotSize
{
    public static void Run()
    {
        var (server, links) = QuietListener.FourPlayers();
        void Pump()
        {
            for (var round = 0; round < 3; round++)
            {
                foreach (var (conn, client) in links) conn.Poll(client);
            }
        }
        Pump();
        string[] vehicles = ["pebble", "meridian", "ridgeback", "stinger"];
        for (var i = 0; i < 4; i++)
        {
            var c = links[i].client;
            c.SetNickname("Driver" + (1000 + i * 1111));
            c.SetProperties([new("selected_vehicle", RoomValue.From(vehicles[i])), new("vehicle_color", RoomValue.From("ORANGE"))]);
            if (i == 0) c.CreateRoom();
            else c.JoinRandomRoom();
            Pump();
        }
        var state = new byte[LoadClient.stateBytes];
        for (var i = 0; i < 4; i++)
        {
            var c = links[i].client;
            RoomValue[] data = [RoomValue.From(vehicles[i]), RoomValue.From(3), RoomValue.From(2), RoomValue.From(4), RoomValue.From(1), RoomValue.From(c.localActor)];
            c.Instantiate("Vehicle", Vector3.Zero, Quaternion.Identity, 0, data);
        }
        Pump();
        var master = links[0].client;
        master.SetRoomOpen(false);
        master.RaiseEvent(0, 123456789, RoomReceivers.ALL);
        master.RaiseEvent(1, null, RoomReceivers.OTHERS);
        master.RaiseEvent(2, null, RoomReceivers.ALL);
        foreach (var (_, c) in links) c.SendState(1, state);
        master.RaiseEvent(3, null, RoomReceivers.OTHERS);
        Pump();
        var snapshot = links[1].client.TakeSnapshot()!;
        var w = new RoomWriter();
        snapshot.Write(w);
        var room = w.length;
        // RESUMED: kind, actor, token, missed-from; REBUILD: kind, actor, token.
        Console.WriteLine($"room snapshot, 4-player race ({snapshot.players.Count} seats, {snapshot.objects.Count} cars, {snapshot.events.Count} events): " +
            $"{room} bytes; RESUMED {room + 22} bytes, REBUILD {room + 21} bytes");
    }
}
