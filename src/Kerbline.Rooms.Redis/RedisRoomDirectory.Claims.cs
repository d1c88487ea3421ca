using StackExchange.Redis;

namespace Kerbline.Rooms.Redis;

// Rooms whose node went away: the players who come back through any node are sent to one node, which makes the
// room again from their snapshot.
public sealed partial class RedisRoomDirectory
{
    public FleetPlace LocateClaim(string roomName, RoomListing? rebuild, out RoomHandOver handOver)
    {
        handOver = default;
        try
        {
            var room = rebuild ?? default;
            var result = _db.ScriptEvaluate(RedisScripts.locate, values:
            [
                _p, nodeId, roomName, rebuild.HasValue ? 1 : 0, room.seatsTaken, room.maxSeats, room.isOpen ? 1 : 0,
                (long)_options.expiry.TotalMilliseconds, (long)_options.ticketLifetime.TotalMilliseconds,
            ]);
            if (result.IsNull) return FleetPlace.UNKNOWN;
            var parts = (RedisResult[])result!;
            if ((string?)parts[0] == "here") return FleetPlace.HERE;
            handOver = new RoomHandOver((string)parts[1]!, (int)parts[2], "");
            return FleetPlace.ELSEWHERE;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
            return FleetPlace.UNKNOWN;
        }
    }

    private string RebuildKey(string name) => _p + "rebuild:" + name;
}
