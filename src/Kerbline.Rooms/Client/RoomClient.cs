using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms;

/// <summary>
/// The client half of the room protocol, with no sockets: requests become bytes for an
/// <see cref="IRoomSender"/>, and bytes from the server become calls on an <see cref="IRoomClientListener"/>,
/// with the room's players, master and open flag kept here. Text longer than the server's caps is cut and
/// requests beyond its counts are refused here, so an honest client is never disconnected for them. Sending
/// and receiving the per-frame traffic (state, remote calls, room events) allocates nothing.
/// </summary>
public sealed partial class RoomClient
{
    private readonly IRoomSender _sender;
    private readonly IRoomClientListener _listener;
    private readonly ILogger _log;
    private readonly RemoteMethods _methods;
    private readonly RoomWriter _out = new(256);
    private readonly List<RoomMember> _players = new(RoomProtocol.maxPlayersPerRoom);
    private readonly List<int> _tokens = new();
    private int _nextToken;

    public RoomClient(IRoomSender sender, IRoomClientListener listener, RemoteMethods? methods = null, ILogger? log = null)
    {
        _sender = sender;
        _listener = listener;
        _methods = methods ?? RemoteMethods.none;
        _log = log ?? NullLogger.Instance;
    }

    /// <summary>The server's caps, from its welcome.</summary>
    public RoomLimits limits { get; private set; } = RoomLimits.standard;
    /// <summary>Welcomed by the server: room operations may be sent.</summary>
    public bool isReady { get; private set; }
    public bool inRoom { get; private set; }
    public string roomName { get; private set; } = "";
    public int maxPlayers { get; private set; }
    public bool isOpen { get; private set; }
    /// <summary>This client's actor number in its room; 0 outside one.</summary>
    public int localActor { get; private set; }
    public int masterActor { get; private set; }
    public bool isMaster => inRoom && localActor == masterActor;
    /// <summary>The room's players by ascending actor number, this client included (away ones too, <see cref="RoomMember.isAway"/>).</summary>
    public IReadOnlyList<RoomMember> players => _players;
    /// <summary>How long the server keeps a seat whose connection dropped (from its welcome).</summary>
    public TimeSpan resumeGrace { get; private set; }
    /// <summary>This client's seat and its current resume token, while in a room; a new one comes with every return.</summary>
    public RoomClaim? claim { get; private set; }
    /// <summary>The seat held when the connection last ended, to claim on a new connection within <see cref="resumeGrace"/>.</summary>
    public RoomClaim? lastClaim { get; private set; }
    /// <summary>The room as this client held it when the connection last ended, to rebuild it on a new server.</summary>
    public RoomSnapshot? lastRoom { get; private set; }
    /// <summary>The code of the private room this client was in when the connection last ended; empty for any other.</summary>
    public string lastCode { get; private set; } = "";

    /// <summary>
    /// The room as this client holds it now: seats with their token hashes, master, open flag, objects with the
    /// latest state seen, and the events raised since the room closed. Null outside a room.
    /// </summary>
    public RoomSnapshot? TakeSnapshot()
    {
        if (!inRoom) return null;
        var players = new List<RoomMember>(_players.Count);
        foreach (var p in _players) players.Add(p.Copy());
        var objects = new List<RoomObject>(_objects.Count);
        foreach (var o in _objects.Values) objects.Add(o.Copy(o.isMine));
        objects.Sort((a, b) => a.viewId.CompareTo(b.viewId));
        return new RoomSnapshot
        {
            roomName = roomName,
            maxPlayers = maxPlayers,
            isOpen = isOpen,
            masterActor = masterActor,
            players = players,
            objects = objects,
            events = _events.ToArray(),
            missedFrom = _events.Count,
        };
    }

    /// <summary>
    /// On a new connection (this client's welcome in), takes the seat of <paramref name="seat"/> back: the answer
    /// is <see cref="IRoomClientListener.OnResumedRoom"/> or <see cref="IRoomClientListener.OnResumeFailed"/>.
    /// </summary>
    public void Resume(RoomClaim seat)
    {
        _claiming = (null, seat);
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.RESUME);
        _out.WriteString(seat.roomName);
        _out.WriteInt(seat.actor);
        WriteToken(seat.token);
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>
    /// On a new server, makes the room of <paramref name="room"/> again when it is not there yet (else only
    /// claims), and takes the seat of <paramref name="seat"/> in it; answered like <see cref="Resume"/>.
    /// </summary>
    public void Rebuild(RoomSnapshot room, RoomClaim seat, string code = "")
    {
        _claiming = (room, seat);
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.REBUILD);
        _out.WriteInt(seat.actor);
        WriteToken(seat.token);
        room.Write(_out);
        if (code.Length > 0) _out.WriteString(Cut(code, 32));
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>
    /// After a hand-over that answered this client's claim (its room is on another node of the fleet, or is being
    /// made again there), at that node's welcome: shows the same claim there. False when no claim was handed over.
    /// </summary>
    public bool ClaimAgain()
    {
        if (_handedClaim is not { } handed) return false;
        _handedClaim = null;
        var (room, seat) = handed;
        if (room != null) Rebuild(room, seat);
        else Resume(seat);
        return true;
    }

    /// <summary>A claim was handed over to another node and waits for <see cref="ClaimAgain"/> there.</summary>
    public bool claimHandedOver => _handedClaim != null;

    private (RoomSnapshot? room, RoomClaim seat)? _claiming, _handedClaim;

    private void WriteToken(byte[] token)
    {
        Span<byte> fixedToken = stackalloc byte[RoomProtocol.resumeTokenBytes];
        fixedToken.Clear();
        token.AsSpan(0, Math.Min(token.Length, fixedToken.Length)).CopyTo(fixedToken);
        _out.WriteBytes(fixedToken);
    }

    public RoomMember? FindPlayer(int actor)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (_players[i].actor == actor) return _players[i];
        }
        return null;
    }

    /// <summary>The connection ended: nothing of the room is left.</summary>
    public void Reset()
    {
        isReady = false;
        _claiming = null;
        if (inRoom)
        {
            lastRoom = TakeSnapshot();
            lastClaim = claim;
            lastCode = roomCode;
        }
        LeaveState();
    }

    public void JoinRandomRoom() => SendOp(RoomRequest.JOIN_RANDOM);

    /// <summary>A room named by the server, for at most <paramref name="maxPlayers"/> (1 to 4).</summary>
    public void CreateRoom(int maxPlayers = RoomProtocol.maxPlayersPerRoom)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.CREATE);
        _out.WriteByte((byte)Math.Clamp(maxPlayers, 1, RoomProtocol.maxPlayersPerRoom));
        Send(RoomChannel.RELIABLE);
    }

    public void LeaveRoom() => SendOp(RoomRequest.LEAVE);

    /// <summary>Presents another node's hand-over ticket to this node: the seat it holds, or the room it asks for.</summary>
    public void JoinWithTicket(string ticket)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.JOIN_TICKET);
        _out.WriteString(ticket);
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>Only the master may; a closed room stays closed. Does nothing for anyone else.</summary>
    public bool SetRoomOpen(bool open)
    {
        if (!isMaster) return false;
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.SET_OPEN);
        _out.WriteBool(open);
        Send(RoomChannel.RELIABLE);
        return true;
    }

    /// <summary>Sent cleaned (<see cref="RoomNames.Clean"/>) and cut to the server's cap, never refused.</summary>
    public void SetNickname(string nickname)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.SET_NICKNAME);
        _out.WriteString(Cut(RoomNames.Clean(nickname ?? ""), limits.maxNicknameChars));
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>Several keys in one write; a value of kind NONE removes its key. Refused (false) past the counts or with a bad key.</summary>
    public bool SetProperties(IReadOnlyCollection<KeyValuePair<string, RoomValue>> values)
    {
        if (values.Count == 0 || values.Count > limits.maxPropertiesPerWrite)
        {
            _log.LogWarning("Property write of {Count} keys not sent: 1 to {Cap} may go at once", values.Count, limits.maxPropertiesPerWrite);
            return false;
        }
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.SET_PROPERTIES);
        _out.WriteByte((byte)values.Count);
        foreach (var (key, value) in values)
        {
            if (string.IsNullOrEmpty(key) || key.Length > limits.maxKeyChars)
            {
                _log.LogWarning("Property write not sent: the key '{Key}' is empty or longer than {Cap}", Cut(key ?? "", 40), limits.maxKeyChars);
                return false;
            }
            if (!AllFinite([value]))
            {
                _log.LogWarning("Property write not sent: '{Key}' is not a finite number", key);
                return false;
            }
            _out.WriteString(key);
            WriteValue(value);
        }
        Send(RoomChannel.RELIABLE);
        return true;
    }

    public void RaiseEvent(byte code, int? content, RoomReceivers receivers)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.RAISE_EVENT);
        _out.WriteByte(code);
        _out.WriteByte((byte)receivers);
        _out.WriteBool(content.HasValue);
        if (content.HasValue) _out.WriteInt(content.Value);
        // An event to the others never comes back here, yet the room keeps it for returns, and so must a snapshot of it.
        if (inRoom && !isOpen && receivers == RoomReceivers.OTHERS) Keep(new KeptEvent(localActor, code, content));
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>
    /// Asks for a networked object and returns this client's token for it, which addresses it in
    /// <see cref="SendState"/>, <see cref="SendRemoteCall"/> and <see cref="Destroy"/> at once; the server's
    /// id for it comes back in <see cref="IRoomClientListener.OnObjectCreated"/>. 0 when refused here.
    /// </summary>
    public int Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group, ReadOnlySpan<RoomValue> data)
    {
        if (!inRoom || string.IsNullOrEmpty(templateName) || templateName.Length > limits.maxTemplateChars
            || data.Length > limits.maxDataValues || _tokens.Count >= limits.maxObjectsPerPlayer
            || !Finite(position) || !Finite(rotation) || !AllFinite(data))
        {
            _log.LogWarning("Networked creation of '{Template}' not sent: out of a room or beyond the caps", Cut(templateName ?? "", 40));
            return 0;
        }
        var token = ++_nextToken;
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.INSTANTIATE);
        _out.WriteInt(token);
        _out.WriteString(templateName);
        _out.WriteVector3(position);
        _out.WriteQuaternion(rotation);
        _out.WriteByte(group);
        _out.WriteByte((byte)data.Length);
        for (var i = 0; i < data.Length; i++) WriteValue(data[i]);
        _tokens.Add(token);
        Send(RoomChannel.RELIABLE);
        return token;
    }

    public bool Destroy(int token)
    {
        if (!_tokens.Remove(token)) return false;
        if (_ownByToken.TryGetValue(token, out var own)) Untrack(own.viewId);
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.DESTROY);
        _out.WriteInt(token);
        Send(RoomChannel.RELIABLE);
        return true;
    }

    /// <summary>Calls a registered method on every other client's copy of this client's object.</summary>
    public bool SendRemoteCall(int token, string method, ReadOnlySpan<RoomValue> args)
    {
        if (!_tokens.Contains(token) || args.Length > limits.maxCallArgs || !_methods.Contains(method) || !AllFinite(args))
        {
            _log.LogWarning("Remote call {Method} not sent: not an own object, not registered, too many arguments or a number that is not finite", method);
            return false;
        }
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.REMOTE_CALL);
        _out.WriteInt(token);
        _out.WriteString(method);
        _out.WriteByte((byte)args.Length);
        for (var i = 0; i < args.Length; i++) WriteValue(args[i]);
        Send(RoomChannel.RELIABLE);
        return true;
    }

    /// <summary>One state update of an own object, on the sequenced channel (newest wins).</summary>
    public bool SendState(int token, ReadOnlySpan<byte> state)
    {
        if (!_tokens.Contains(token) || state.Length > limits.maxStateBytes) return false;
        if (_ownByToken.TryGetValue(token, out var own)) own.SetState(state);
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.STATE);
        _out.WriteInt(token);
        _out.WriteBytes(state);
        Send(RoomChannel.SEQUENCED);
        return true;
    }

    private void SendOp(RoomRequest op)
    {
        _out.Reset();
        _out.WriteByte((byte)op);
        Send(RoomChannel.RELIABLE);
    }

    private void Send(RoomChannel channel)
    {
        // A spectator that said anything but a leave would be disconnected for it.
        if (isSpectator && _out.written[0] != (byte)RoomRequest.LEAVE)
        {
            _log.LogWarning("{Request} not sent: a spectator may only leave", (RoomRequest)_out.written[0]);
            return;
        }
        _sender.Send(_out.written, channel);
    }

    private void WriteValue(in RoomValue v)
    {
        if (v.kind == RoomValueKind.STRING && (v.AsString() ?? "").Length > limits.maxStringChars)
            _out.WriteValue(RoomValue.From(Cut(v.AsString()!, limits.maxStringChars)));
        else
            _out.WriteValue(v);
    }

    // The server disconnects a client that sends NaN or infinity, as they would poison every receiver's physics.
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool AllFinite(ReadOnlySpan<RoomValue> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            var ok = values[i].kind switch
            {
                RoomValueKind.FLOAT => float.IsFinite(values[i].AsFloat()),
                RoomValueKind.VECTOR2 or RoomValueKind.VECTOR3 => Finite(values[i].AsVector3()),
                RoomValueKind.QUATERNION => Finite(values[i].AsQuaternion()),
                _ => true,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Cut at a character boundary, never inside a surrogate pair.</summary>
    internal static string Cut(string s, int maxChars)
    {
        if (s.Length <= maxChars) return s;
        var n = maxChars;
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }
}
