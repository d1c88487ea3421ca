namespace Kerbline.Rooms.Redis;

internal static partial class RedisScripts
{
    // ARGV: prefix, this node, room name, rebuild (1 or 0), seats, size, open (1 or 0), expiry (ms), how long a
    // chosen node is held for the room (ms).
    // The room's live node, else the live node already chosen to make it again, else (for a rebuild) the live node
    // with the lowest load, this one first among equals, which is listed as the room's node at once: every player
    // of the room, whichever node it comes back through, is sent to the same one. Answers {'here'}, {'there',
    // address, port} or nothing.
    public const string locate = """
        local p, me, name, rebuild = ARGV[1], ARGV[2], ARGV[3], ARGV[4] == '1'
        local function live(id) return id and redis.call('EXISTS', p .. 'node:' .. id) == 1 end
        local function at(id)
          if id == me then return {'here'} end
          local n = redis.call('HMGET', p .. 'node:' .. id, 'address', 'port')
          return {'there', n[1], n[2]}
        end
        local key = p .. 'room:' .. name
        local holder = redis.call('HGET', key, 'node')
        if live(holder) then return at(holder) end
        local claim = p .. 'rebuild:' .. name
        local chosen = redis.call('GET', claim)
        if live(chosen) then return at(chosen) end
        if not rebuild then return false end
        local best, bestLoad = me, math.huge
        for _, id in ipairs(redis.call('SMEMBERS', p .. 'nodes')) do
          local load = tonumber(redis.call('HGET', p .. 'node:' .. id, 'load'))
          if not load then
            redis.call('SREM', p .. 'nodes', id)
          elseif load < bestLoad or (load == bestLoad and id == me) then
            best, bestLoad = id, load
          end
        end
        redis.call('SET', claim, best, 'PX', ARGV[9])
        redis.call('HSET', key, 'node', best, 'seats', ARGV[5], 'max', ARGV[6], 'open', ARGV[7])
        redis.call('PEXPIRE', key, ARGV[8])
        redis.call('SADD', p .. 'index', name)
        if best ~= me then redis.call('HINCRBY', p .. 'node:' .. best, 'load', ARGV[5]) end
        return at(best)
        """;
}
