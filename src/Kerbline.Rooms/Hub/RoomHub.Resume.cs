using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

// Seats that outlive their connection: the grace window, claims with resume tokens, and rooms made again
// from the snapshot their players hold when the server they were on went away. The hub keeps only the
// hashes of tokens, so neither its memory nor its log ever has one in the clear.
public sealed partial class RoomHub
{
    private readonly List<HubClient> _away = new();

    /// <summary>Seats whose connection dropped and that wait for a claim.</summary>
    public int awayCount => _away.Count;

    /// <summary>
    /// The transport lost the peer without a goodbye (a timeout, a network error): its seat, actor number,
    /// properties and objects wait for it through the grace window while the others hear it is reconnecting.
    /// </summary>
    public void ConnectionLost(int peerId)
    {
        if (!_clients.TryGetValue(peerId, out var c)) return;
        var room = c.room;
        if (room == null || _options.resumeGrace <= TimeSpan.Zero)
        {
            Drop(c, notifySelf: false);
            return;
        }
        Detach(c);
        c.away = true;
        c.awayUntil = _options.clock.GetTimestamp() + (long)(_options.resumeGrace.TotalSeconds * _options.clock.TimestampFrequency);
        c.awayFromEvent = room.eventsBase + room.events.Count;
        _away.Add(c);
        counters.seatsHeld++;
        _log.LogInformation("Peer {Peer} lost: seat {Actor} of {Room} held for {Grace} s", peerId, c.actor, room.name, _options.resumeGrace.TotalSeconds);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_AWAY);
        _out.WriteInt(c.actor);
        SendToRoom(room, c, RoomChannel.RELIABLE);
        if (room.master == c)
        {
            room.master = room.LowestPresent();
            if (room.master != null) SendMasterSwitched(room);
        }
    }

    /// <summary>Lets go of the seats whose grace ran out, as if their players had left. Call it every turn of the loop.</summary>
    public void Tick()
    {
        if (_boardPending.Count > 0) DrainBoard();
        if (_away.Count == 0) return;
        var now = _options.clock.GetTimestamp();
        for (var i = _away.Count - 1; i >= 0; i--)
        {
            if (now >= _away[i].awayUntil) Expire(_away[i]);
        }
    }

    private void Expire(HubClient seat)
    {
        _away.Remove(seat);
        _log.LogInformation("Seat {Actor} of {Room} let go: nobody claimed it within the grace", seat.actor, seat.room?.name);
        seat.away = false;
        seat.gone = true;
        // Nobody is behind the seat, so the leave is told only to the others.
        seat.peerId = -1;
        if (seat.room != null) LeaveRoom(seat, notifySelf: false);
    }

    private string? Resume(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxTicketChars, out var roomName) || !r.TryReadInt(out var actor)
            || !r.TryReadBytes(RoomProtocol.resumeTokenBytes, out var token) || r.remaining != 0) return "a malformed seat claim";
        // In a fleet the room may have been made again on another node after its own went away.
        if (c.room == null && !_rooms.ContainsKey(roomName) && _directory is IRoomFleet fleet
            && fleet.LocateClaim(roomName, null, out var there) == FleetPlace.ELSEWHERE) return HandOverClaim(c, roomName, there);
        return Claim(c, roomName, actor, token, -1);
    }

    private string? Rebuild(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadInt(out var actor) || !r.TryReadBytes(RoomProtocol.resumeTokenBytes, out var token)) return "a malformed seat claim";
        if (!RoomSnapshot.TryRead(ref r, _limits, 0, 0, out var snapshot, out var fault, _options.ownerValue)) return fault;
        // A private room's players bring its code too, so the room made again stays theirs alone.
        var code = "";
        if (r.remaining > 0 && (!r.TryReadString(maxTypedCodeChars, out var typed) || !RoomCode.TryNormalize(typed, out code))) return "a malformed room code";
        if (r.remaining != 0) return trailing;
        // The first to arrive makes the room; everyone after only claims, and a snapshot that differs is not looked at.
        if (c.room != null || _rooms.ContainsKey(snapshot.roomName)) return Claim(c, snapshot.roomName, actor, token, snapshot.events.Count);
        var seat = snapshot.Seat(actor);
        if (seat == null) return RefuseClaim(c, snapshot.roomName, actor, "no such seat in the snapshot");
        if (!Matches(token, seat.tokenHash)) return RefuseClaim(c, snapshot.roomName, actor, "a token that does not match its seat");
        // In a fleet the directory decides where the room is made again, once for all its players, whichever node
        // each of them comes back through.
        if (_directory is IRoomFleet fleet
            && fleet.LocateClaim(snapshot.roomName, new RoomListing(snapshot.roomName, snapshot.players.Count, snapshot.maxPlayers, snapshot.isOpen), out var there)
            == FleetPlace.ELSEWHERE) return HandOverClaim(c, snapshot.roomName, there);
        if (roomTotal >= _options.maxRooms) return RefuseClaim(c, snapshot.roomName, actor, "the server holds as many rooms as it can");
        MakeRoom(snapshot, code);
        _log.LogInformation("Room {Room} rebuilt from the snapshot of peer {Peer}: {Seats} seats, {Objects} objects, {Events} events",
            snapshot.roomName, c.peerId, snapshot.players.Count, snapshot.objects.Count, snapshot.events.Count);
        return Claim(c, snapshot.roomName, actor, token, snapshot.events.Count);
    }

    /// <summary>A room from a snapshot, every seat away until its player claims it within the grace.</summary>
    private void MakeRoom(RoomSnapshot snapshot, string code)
    {
        var room = new HubRoom(snapshot.roomName, snapshot.maxPlayers) { isOpen = snapshot.isOpen, pendingMaster = snapshot.masterActor };
        // The code its players know, when it is still free (or still this room's); else one of its own, never none.
        if (code.Length > 0) room.code = _directory.TryClaimCode(code, room.name) ? code : ClaimCode(room.name) ?? code;
        var until = _options.clock.GetTimestamp() + (long)(_options.resumeGrace.TotalSeconds * _options.clock.TimestampFrequency);
        foreach (var p in snapshot.players)
        {
            var seat = new HubClient(-1) { nickname = p.nickname, shownName = p.nickname, room = room, actor = p.actor, tokenHash = p.tokenHash, away = true, awayUntil = until };
            foreach (var (key, value) in p.properties) seat.properties[key] = value;
            room.players.Add(seat);
            room.nextActor = Math.Max(room.nextActor, p.actor + 1);
            playerCount++;
            _away.Add(seat);
        }
        var w = new RoomWriter(128);
        foreach (var o in snapshot.objects.OrderBy(o => o.viewId))
        {
            var owner = room.Find(o.ownerActor)!;
            w.Reset();
            o.WriteCreation(w);
            var copy = new HubObject(o.viewId, owner, o.token, w.written.ToArray());
            copy.SetState(o.latestState);
            room.objects.Add(copy);
            owner.objects.Add(copy);
            room.nextViewId = Math.Max(room.nextViewId, o.viewId + 1);
        }
        foreach (var e in snapshot.events) room.Keep(e);
        foreach (var seat in room.players) seat.awayFromEvent = room.events.Count;
        _rooms.Add(room.name, room);
        _options.tally?.AddRoom(1);
        _roomsChanged = true;
        counters.roomsRebuilt++;
        try
        {
            _directory.Add(room.listing);
        }
        catch (InvalidOperationException)
        {
            // Still listed from before (a directory that outlived the server): the listing is brought up to date.
            _directory.Update(room.listing);
        }
    }

    /// <summary>
    /// A connection shows a seat's token: inside the seat's grace, with the token its seat was last given, it
    /// takes the seat (from a connection still holding it, too: a restarted game may beat the old one's
    /// timeout). The token is spent; the seat gets a new one.
    /// </summary>
    private string? Claim(HubClient c, string roomName, int actor, ReadOnlySpan<byte> token, int eventsHeld)
    {
        if (c.room != null) return RefuseClaim(c, roomName, actor, "already in a room");
        if (!_rooms.TryGetValue(roomName, out var room)) return RefuseClaim(c, roomName, actor, "no such room here");
        var seat = room.Find(actor);
        if (seat == null) return RefuseClaim(c, roomName, actor, "no such seat");
        if (seat.away && _options.clock.GetTimestamp() >= seat.awayUntil)
        {
            Expire(seat);
            return RefuseClaim(c, roomName, actor, "the seat's grace ran out");
        }
        if (!Matches(token, seat.tokenHash)) return RefuseClaim(c, roomName, actor, "a token that does not match its seat");
        if (seat.away)
        {
            _away.Remove(seat);
        }
        else
        {
            Detach(seat);
            RoomFarewell.Write(_out, FarewellCode.SEAT_TAKEN, "the seat was taken back by another connection");
            _transport.Disconnect(seat.peerId, _out.written);
        }
        Detach(c);
        c.gone = true;
        seat.peerId = c.peerId;
        seat.allowance = c.allowance;
        seat.filledAt = c.filledAt;
        seat.address = c.address;
        seat.joinAllowance = c.joinAllowance;
        seat.joinFilledAt = c.joinFilledAt;
        seat.away = false;
        Attach(seat);
        var switched = false;
        if (room.pendingMaster == actor)
        {
            room.pendingMaster = 0;
            switched = room.master != seat;
            room.master = seat;
        }
        else if (room.master == null)
        {
            room.master = seat;
            switched = true;
        }
        Span<byte> fresh = stackalloc byte[RoomProtocol.resumeTokenBytes];
        IssueToken(seat, fresh);
        var missedFrom = eventsHeld >= 0 ? eventsHeld : (int)Math.Max(0, seat.awayFromEvent - room.eventsBase);
        counters.resumes++;
        _log.LogInformation("Peer {Peer} took back seat {Actor} of {Room}", c.peerId, actor, room.name);
        // The token above is on the stack until the room is written: the code goes first, on its own writer turn.
        if (room.code != null) SendCode(seat, room, RoomNotice.ROOM_CODE);
        WriteRoom(RoomNotice.RESUMED, room, seat, fresh, missedFrom);
        Send(seat.peerId, RoomChannel.RELIABLE);
        if (room.spectators.Count > 0) SendSpectators(seat, room);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_BACK);
        _out.WriteInt(actor);
        _out.WriteBytes(seat.tokenHash);
        SendToRoom(room, seat, RoomChannel.RELIABLE);
        if (switched) SendMasterSwitched(room);
        return null;
    }

    /// <summary>
    /// The claimed room is (or is to be made again) on another node: the player goes there and shows the same claim,
    /// which that node checks against the seat's hash, so the hand-over needs no ticket of its own.
    /// </summary>
    private string? HandOverClaim(HubClient c, string roomName, RoomHandOver there)
    {
        _log.LogInformation("Peer {Peer}: room {Room} is on {Address}:{Port}; the claim is handed over", c.peerId, roomName, there.address, there.port);
        return HandOver(c, there with { ticket = "" });
    }

    /// <summary>An honest client with a stale token looks like a forger; both are told no, logged, and stay connected.</summary>
    private string? RefuseClaim(HubClient c, string roomName, int actor, string reason)
    {
        counters.claimsRefused++;
        _log.LogWarning("Peer {Peer}: a claim on seat {Actor} of room {Room} seated nobody: {Reason}", c.peerId, actor, roomName, reason);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.RESUME_FAILED);
        _out.WriteString(reason);
        Send(c.peerId, RoomChannel.RELIABLE);
        return null;
    }

    private static void IssueToken(HubClient seat, Span<byte> token)
    {
        RandomNumberGenerator.Fill(token);
        seat.tokenHash = SHA256.HashData(token);
    }

    private static bool Matches(ReadOnlySpan<byte> token, ReadOnlySpan<byte> hash)
    {
        Span<byte> actual = stackalloc byte[RoomProtocol.tokenHashBytes];
        SHA256.HashData(token, actual);
        return hash.Length == RoomProtocol.tokenHashBytes && CryptographicOperations.FixedTimeEquals(actual, hash);
    }

    private void SendMasterSwitched(HubRoom room)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.MASTER_SWITCHED);
        _out.WriteInt(room.master!.actor);
        SendToRoom(room, null, RoomChannel.RELIABLE);
    }
}
