namespace Kerbline.Rooms;

// Private rooms and watching: the requests, and the notices that say which room's code this is and who watches.
public sealed partial class RoomClient
{
    private readonly List<RoomSpectator> _spectators = new();
    private string _pendingCode = "";
    private bool _pendingWatch;

    /// <summary>The code of the private room this client is in or watches; empty for a room made by CREATE.</summary>
    public string roomCode { get; private set; } = "";
    /// <summary>In the room as a spectator: no seat, nothing to send but a leave.</summary>
    public bool isSpectator { get; private set; }
    /// <summary>Who watches the room, oldest first (this client too, when it watches).</summary>
    public IReadOnlyList<RoomSpectator> spectators => _spectators;

    /// <summary>A room that only its code opens; CREATED, then JOINED, as for <see cref="CreateRoom"/>.</summary>
    public void CreatePrivateRoom(int maxPlayers = RoomProtocol.maxPlayersPerRoom)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomRequest.CREATE_PRIVATE);
        _out.WriteByte((byte)Math.Clamp(maxPlayers, 1, RoomProtocol.maxPlayersPerRoom));
        Send(RoomChannel.RELIABLE);
    }

    /// <summary>A seat in the room of a code as typed (any case, spaces forgiven); refusals come as <see cref="IRoomClientListener.OnCodeFailed"/>.</summary>
    public void JoinByCode(string code) => SendCode(RoomRequest.JOIN_CODE, code);

    /// <summary>Watches the room of a code: JOINED comes with <see cref="isSpectator"/> set, and then all the room hears.</summary>
    public void WatchByCode(string code) => SendCode(RoomRequest.WATCH_CODE, code);

    private void SendCode(RoomRequest op, string code)
    {
        _out.Reset();
        _out.WriteByte((byte)op);
        _out.WriteString(Cut(code ?? "", 32));
        Send(RoomChannel.RELIABLE);
    }

    private bool DispatchCodes(RoomNotice notice, ref RoomReader r)
    {
        switch (notice)
        {
            case RoomNotice.ROOM_CODE:
            case RoomNotice.WATCHING:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var code)) return false;
                // Said just before JOINED, which starts the room afresh.
                _pendingCode = code;
                _pendingWatch = notice == RoomNotice.WATCHING;
                return true;
            case RoomNotice.CODE_FAILED:
                if (!r.TryReadByte(out var why) || !r.TryReadString(RoomProtocol.maxStringBytes, out var reason)) return false;
                _listener.OnCodeFailed(Enum.IsDefined((CodeRefusal)why) ? (CodeRefusal)why : CodeRefusal.UNAVAILABLE, reason);
                return true;
            case RoomNotice.SPECTATOR_ENTERED:
                if (!r.TryReadInt(out var id) || !r.TryReadString(RoomProtocol.maxStringBytes, out var nickname)) return false;
                var entered = new RoomSpectator(id, nickname);
                var at = _spectators.FindIndex(s => s.id == id);
                if (at >= 0) _spectators[at] = entered;
                else _spectators.Add(entered);
                _listener.OnSpectatorEntered(entered);
                return true;
            case RoomNotice.SPECTATOR_LEFT:
                if (!r.TryReadInt(out var leftId)) return false;
                var i = _spectators.FindIndex(s => s.id == leftId);
                if (i < 0) return true;
                var left = _spectators[i];
                _spectators.RemoveAt(i);
                _listener.OnSpectatorLeft(left);
                return true;
            default:
                return false;
        }
    }

    private void TakePendingCode()
    {
        roomCode = _pendingCode;
        isSpectator = _pendingWatch;
        _pendingCode = "";
        _pendingWatch = false;
    }

    private void LeaveCodeState()
    {
        roomCode = "";
        isSpectator = false;
        _spectators.Clear();
    }
}
