namespace Kerbline.Rooms;

// Private rooms: made with a code, entered only with it, from any node of the fleet. Codes are short enough to
// read out, so trying them is rationed per connection and per address.
public sealed partial class RoomHub
{
    /// <summary>Draws before giving up; with tens of millions of codes, a clash twice running means the directory is away.</summary>
    private const int codeDraws = 8;
    private const int maxTypedCodeChars = 32;
    private const int addressBucketsKept = 4096;
    /// <summary>The room size a fleet's ticket gives for a spectator's place rather than a seat.</summary>
    public const int watchTicket = -1;
    private Dictionary<string, CodeBucket>? _ownCodeTries;

    // Shared by the process's hubs, so an address that reaches every shard's port still has one ration; locked
    // for the few lines that touch it.
    private Dictionary<string, CodeBucket> _codeTriesByAddress => _options.tally?.codeTries ?? (_ownCodeTries ??= new(StringComparer.Ordinal));

    internal sealed class CodeBucket
    {
        public double allowance;
        public long filledAt;
    }

    private string? CreatePrivate(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadByte(out var maxPlayers) || r.remaining != 0) return "a malformed room creation";
        if (maxPlayers < 1 || maxPlayers > RoomProtocol.maxPlayersPerRoom) return "a room size outside 1 to 4";
        if (c.room != null || c.watching != null) return Refuse(c, RoomNotice.CREATE_FAILED, "already in a room");
        if (!JoinAllowed(c)) return Refuse(c, RoomNotice.CREATE_FAILED, tooManyJoins);
        GiveUpHeld(c);
        // Made here rather than sent to a quieter node: the code is claimed by this node, and friends follow it
        // wherever it is.
        return CreateHere(c, maxPlayers, isPrivate: true);
    }

    /// <summary>A code for a room about to be listed, or null when none could be claimed.</summary>
    private string? ClaimCode(string roomName)
    {
        for (var i = 0; i < codeDraws; i++)
        {
            var code = RoomCode.New();
            if (_directory.TryClaimCode(code, roomName)) return code;
        }
        return null;
    }

    private string? JoinByCode(HubClient c, ref RoomReader r, bool watch)
    {
        if (!r.TryReadString(maxTypedCodeChars, out var typed) || r.remaining != 0) return "a malformed code";
        if (c.room != null || c.watching != null) return CodeRefused(c, CodeRefusal.ALREADY_IN_ROOM);
        if (!TakeCodeTry(c) || !JoinAllowed(c)) return CodeRefused(c, CodeRefusal.TOO_MANY_TRIES);
        if (!RoomCode.TryNormalize(typed, out var code)) return CodeRefused(c, CodeRefusal.WRONG_CODE);
        GiveUpHeld(c);
        var why = _directory.FindByCode(code, watch, out var name, out var handOver);
        if (why != CodeRefusal.NONE) return CodeRefused(c, why);
        // A seat held elsewhere counts against the address's holds, as a random join's does; a watcher's place holds none.
        if (handOver is { } elsewhere) return !watch && _directory is IRoomFleet fleet ? HoldElsewhere(c, fleet, elsewhere) : HandOver(c, elsewhere);
        if (!_rooms.TryGetValue(name, out var room) || room.code != code)
        {
            if (!watch) _directory.ReleaseSeat(name);
            return CodeRefused(c, CodeRefusal.ROOM_GONE);
        }
        if (watch) return Watch(c, room);
        var refusal = WhyNotJoinable(room);
        if (refusal != CodeRefusal.NONE)
        {
            _directory.ReleaseSeat(name);
            return CodeRefused(c, refusal);
        }
        Seat(c, room);
        _directory.Update(room.listing);
        return null;
    }

    private static CodeRefusal WhyNotJoinable(HubRoom room)
    {
        if (!room.isOpen) return room.racing ? CodeRefusal.ROOM_RACING : CodeRefusal.ROOM_CLOSED;
        return room.players.Count >= room.maxPlayers ? CodeRefusal.ROOM_FULL : CodeRefusal.NONE;
    }

    private string? CodeRefused(HubClient c, CodeRefusal why)
    {
        counters.codeRefusals++;
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.CODE_FAILED);
        _out.WriteByte((byte)why);
        _out.WriteString(Describe(why));
        Send(c.peerId, RoomChannel.RELIABLE);
        return null;
    }

    /// <summary>The server's own words for a refusal, for logs and tools; the game says it from the code byte.</summary>
    public static string Describe(CodeRefusal why) => why switch
    {
        CodeRefusal.WRONG_CODE => "no room has that code",
        CodeRefusal.ROOM_GONE => "that room has ended",
        CodeRefusal.ROOM_FULL => "that room is full",
        CodeRefusal.ROOM_CLOSED => "that room is closed",
        CodeRefusal.ROOM_RACING => "that room's race has started",
        CodeRefusal.TOO_MANY_TRIES => "too many codes tried; wait a minute",
        CodeRefusal.ALREADY_IN_ROOM => "already in a room",
        CodeRefusal.UNAVAILABLE => "rooms cannot be found just now",
        _ => "",
    };

    private void SendCode(HubClient c, HubRoom room, RoomNotice notice)
    {
        _out.Reset();
        _out.WriteByte((byte)notice);
        _out.WriteString(room.code ?? "");
        Send(c.peerId, RoomChannel.RELIABLE);
    }

    /// <summary>The first event after a room closed starts its race: from then on a code join is told so.</summary>
    private void MarkRacing(HubRoom room)
    {
        room.racing = true;
        if (room.code != null) _directory.Update(room.listing);
    }

    /// <summary>One try off both the connection's and its address's ration; false when either is spent.</summary>
    private bool TakeCodeTry(HubClient c)
    {
        var now = _options.clock.GetTimestamp();
        var perConnection = _options.codeTriesPerMinute;
        var perAddress = _options.codeTriesPerMinutePerAddress;
        if (double.IsNaN(c.codeAllowance))
        {
            c.codeAllowance = perConnection;
            c.codeFilledAt = now;
        }
        Refill(ref c.codeAllowance, ref c.codeFilledAt, perConnection, now);
        // Clients in one process tell no address: they share one ration, as one machine's would.
        var address = c.address ?? "";
        var buckets = _codeTriesByAddress;
        lock (buckets)
        {
            if (!buckets.TryGetValue(address, out var bucket))
            {
                if (buckets.Count >= addressBucketsKept) ForgetFullBuckets(buckets, now, perAddress);
                bucket = new CodeBucket { allowance = perAddress, filledAt = now };
                buckets[address] = bucket;
            }
            Refill(ref bucket.allowance, ref bucket.filledAt, perAddress, now);
            if ((perConnection > 0 && c.codeAllowance < 1) || (perAddress > 0 && bucket.allowance < 1)) return false;
            c.codeAllowance -= 1;
            bucket.allowance -= 1;
            return true;
        }
    }

    private void Refill(ref double allowance, ref long filledAt, int perMinute, long now)
    {
        if (perMinute <= 0) return;
        var minutes = (now - filledAt) / (60.0 * _options.clock.TimestampFrequency);
        allowance = Math.Min(perMinute, allowance + minutes * perMinute);
        filledAt = now;
    }

    // An address whose ration has grown back whole is no different from one never seen.
    private void ForgetFullBuckets(Dictionary<string, CodeBucket> buckets, long now, int perMinute)
    {
        var full = new List<string>();
        foreach (var (address, b) in buckets)
        {
            var allowance = b.allowance;
            var filledAt = b.filledAt;
            Refill(ref allowance, ref filledAt, perMinute, now);
            if (allowance >= perMinute) full.Add(address);
        }
        foreach (var address in full) buckets.Remove(address);
    }
}
