namespace Kerbline.Rooms.Redis;

/// <summary>The directory's steps that must not interleave with another node's, each one script run by Redis whole.</summary>
internal static partial class RedisScripts
{
    // ARGV: prefix, this node, now (ms), ticket lifetime (ms), a fresh ticket.
    // The oldest open room with a free seat on a live node; a room on this node takes the seat at once, a room
    // elsewhere is held by a reservation that its ticket gives up when used (or that runs out with it).
    public const string takeSeat = """
        local p, me, now, ttl, ticket = ARGV[1], ARGV[2], tonumber(ARGV[3]), tonumber(ARGV[4]), ARGV[5]
        local names = redis.call('ZRANGE', p .. 'rooms', 0, -1)
        for _, name in ipairs(names) do
          local key = p .. 'room:' .. name
          local r = redis.call('HMGET', key, 'node', 'seats', 'max', 'open')
          if not r[1] then
            redis.call('ZREM', p .. 'rooms', name)
          elseif redis.call('EXISTS', p .. 'node:' .. r[1]) == 0 then
            redis.call('ZREM', p .. 'rooms', name)
            redis.call('DEL', key, p .. 'held:' .. name)
          elseif r[4] == '1' then
            local held = p .. 'held:' .. name
            redis.call('ZREMRANGEBYSCORE', held, '-inf', now)
            if tonumber(r[2]) + redis.call('ZCARD', held) < tonumber(r[3]) then
              if r[1] == me then
                redis.call('HINCRBY', key, 'seats', 1)
                return {name, r[1]}
              end
              redis.call('ZADD', held, now + ttl, ticket)
              redis.call('PEXPIRE', held, ttl)
              redis.call('SET', p .. 'ticket:' .. ticket, 'join|' .. r[1] .. '|' .. name, 'PX', ttl)
              local n = redis.call('HMGET', p .. 'node:' .. r[1], 'address', 'port')
              return {name, r[1], n[1], n[2]}
            end
          end
        end
        return false
        """;

    // ARGV: prefix, this node, the ticket. Used once: gone whatever it held. A seat it held becomes a seat taken.
    public const string redeem = """
        local p, me, ticket = ARGV[1], ARGV[2], ARGV[3]
        local key = p .. 'ticket:' .. ticket
        local v = redis.call('GET', key)
        if not v then return false end
        redis.call('DEL', key)
        local kind, node, what = string.match(v, '^(%a+)|([^|]+)|(.*)$')
        if node ~= me then return false end
        if kind == 'create' then return {'', what} end
        if kind == 'watch' then
          if redis.call('HGET', p .. 'room:' .. what, 'node') ~= me then return false end
          return {what, '-1'}
        end
        local held = p .. 'held:' .. what
        if redis.call('ZREM', held, ticket) == 0 then return false end
        local room = p .. 'room:' .. what
        if redis.call('HGET', room, 'node') ~= me then return false end
        redis.call('HINCRBY', room, 'seats', 1)
        return {what, '0'}
        """;

    // ARGV: prefix, the ticket. Gone unused: a seat it held is no longer held.
    public const string cancel = """
        local p, ticket = ARGV[1], ARGV[2]
        local key = p .. 'ticket:' .. ticket
        local v = redis.call('GET', key)
        if not v then return 0 end
        redis.call('DEL', key)
        local kind, node, what = string.match(v, '^(%a+)|([^|]+)|(.*)$')
        if kind == 'join' then redis.call('ZREM', p .. 'held:' .. what, ticket) end
        return 1
        """;

    // ARGV: prefix, this node, room name, seats, size, open (1 or 0), expiry (ms), private (1 or 0), racing (1 or 0).
    // A room is listed whole or not at all, in one step that the hub sends on without waiting for. A new room takes
    // the last place in the order seats are drawn in; a room listed again keeps its place, or leaves it when closed.
    // A private room is listed but never drawn: only its code finds it.
    public const string add = """
        local p, me, name, seats, max, open, ttl, private, racing = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6], ARGV[7], ARGV[8], ARGV[9]
        local key = p .. 'room:' .. name
        redis.call('HSET', key, 'node', me, 'seats', seats, 'max', max, 'open', open, 'racing', racing, 'private', private)
        redis.call('PEXPIRE', key, ttl)
        redis.call('SADD', p .. 'index', name)
        if open ~= '1' or private == '1' then
          redis.call('ZREM', p .. 'rooms', name)
        elseif not redis.call('ZSCORE', p .. 'rooms', name) then
          redis.call('ZADD', p .. 'rooms', redis.call('INCR', p .. 'order'), name)
        end
        """;

    // ARGV: prefix, this node, the code, watch (1 or 0), now (ms), ticket lifetime (ms), a fresh ticket.
    // The room a code names, answered with why not ('wrong', 'gone', 'closed', 'racing', 'full') or where: 'here'
    // and the name (a join's seat taken at once, as takeSeat does), or 'there', the name, and the node's address
    // and port, with a ticket written that holds the seat (or, for a watch, just names the room).
    public const string findCode = """
        local p, me, code, watch, now, ttl, ticket = ARGV[1], ARGV[2], ARGV[3], ARGV[4], tonumber(ARGV[5]), tonumber(ARGV[6]), ARGV[7]
        local name = redis.call('GET', p .. 'code:' .. code)
        if not name then return {'wrong'} end
        if name == '' then return {'gone'} end
        local key = p .. 'room:' .. name
        local r = redis.call('HMGET', key, 'node', 'seats', 'max', 'open', 'racing')
        if not r[1] or redis.call('EXISTS', p .. 'node:' .. r[1]) == 0 then return {'gone'} end
        if watch == '1' then
          if r[1] == me then return {'here', name} end
          redis.call('SET', p .. 'ticket:' .. ticket, 'watch|' .. r[1] .. '|' .. name, 'PX', ttl)
        else
          if r[4] ~= '1' then
            if r[5] == '1' then return {'racing'} end
            return {'closed'}
          end
          local held = p .. 'held:' .. name
          redis.call('ZREMRANGEBYSCORE', held, '-inf', now)
          if tonumber(r[2]) + redis.call('ZCARD', held) >= tonumber(r[3]) then return {'full'} end
          if r[1] == me then
            redis.call('HINCRBY', key, 'seats', 1)
            return {'here', name}
          end
          redis.call('ZADD', held, now + ttl, ticket)
          redis.call('PEXPIRE', held, ttl)
          redis.call('SET', p .. 'ticket:' .. ticket, 'join|' .. r[1] .. '|' .. name, 'PX', ttl)
        end
        local n = redis.call('HMGET', p .. 'node:' .. r[1], 'address', 'port')
        return {'there', name, n[1], n[2]}
        """;

    // ARGV: prefix, how many names, the highest number this node was already given (0 for none).
    // The last of the numbers reserved. A primary that lost the last reservations (a promoted replica, a Redis
    // started again) is brought up to what this node knows was handed out.
    public const string reserve = """
        local p, n, floor = ARGV[1], tonumber(ARGV[2]), tonumber(ARGV[3])
        local seq = p .. 'seq'
        if (tonumber(redis.call('GET', seq)) or 0) < floor then redis.call('SET', seq, floor) end
        return redis.call('INCRBY', seq, n)
        """;

    // ARGV: prefix, this node, the highest name number it was given, how many rooms follow, this node's rooms,
    // then pairs of a ticket this node spent lately and its room ('' for a new room).
    // After a loss of writes: a room still listed for this node that it no longer holds is taken out, a ticket
    // already turned into a seat (counted in the seats listed again) neither holds that seat nor seats anyone
    // again, and room names are never handed out a second time.
    public const string reclaim = """
        local p, me, floor, n = ARGV[1], ARGV[2], tonumber(ARGV[3]), tonumber(ARGV[4])
        local mine = {}
        for i = 5, 4 + n do mine[ARGV[i]] = true end
        for _, name in ipairs(redis.call('SMEMBERS', p .. 'index')) do
          if not mine[name] and redis.call('HGET', p .. 'room:' .. name, 'node') == me then
            redis.call('DEL', p .. 'room:' .. name, p .. 'held:' .. name)
            redis.call('ZREM', p .. 'rooms', name)
            redis.call('SREM', p .. 'index', name)
          end
        end
        for i = 5 + n, #ARGV - 1, 2 do
          redis.call('DEL', p .. 'ticket:' .. ARGV[i])
          if ARGV[i + 1] ~= '' then redis.call('ZREM', p .. 'held:' .. ARGV[i + 1], ARGV[i]) end
        end
        if (tonumber(redis.call('GET', p .. 'seq')) or 0) < floor then redis.call('SET', p .. 'seq', floor) end
        return n
        """;

    // KEYS: the room. A seat given back, never below none, and never bringing back a room that is gone.
    public const string release = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return 0 end
        if redis.call('HINCRBY', KEYS[1], 'seats', -1) < 0 then redis.call('HSET', KEYS[1], 'seats', 0) end
        return 1
        """;

    // ARGV: prefix, this node, this node's load, a fresh ticket, ticket lifetime (ms), room size.
    // The live node with the lowest load below this one's, and a ticket for a room of that size there, written
    // before the answer comes back, so the player can never arrive before its ticket.
    public const string createElsewhere = """
        local p, me, mine, ticket, ttl, size = ARGV[1], ARGV[2], tonumber(ARGV[3]), ARGV[4], ARGV[5], ARGV[6]
        local best, bestLoad, address, port
        for _, id in ipairs(redis.call('SMEMBERS', p .. 'nodes')) do
          local n = redis.call('HMGET', p .. 'node:' .. id, 'address', 'port', 'load')
          if not n[1] then
            redis.call('SREM', p .. 'nodes', id)
          elseif id ~= me then
            local load = tonumber(n[3]) or 0
            if load < mine and (best == nil or load < bestLoad) then best, bestLoad, address, port = id, load, n[1], n[2] end
          end
        end
        if not best then return false end
        redis.call('SET', p .. 'ticket:' .. ticket, 'create|' .. best .. '|' .. size, 'PX', ttl)
        return {address, port}
        """;
}
