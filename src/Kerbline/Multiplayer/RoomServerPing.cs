using System.Net;
using Kerbline.Rooms.Net;

namespace Kerbline.Multiplayer;

/// <summary>
/// The probes of one room server, one a second for the whole run: a single socket stays open and each probe
/// sends the request again, answered by the first echo read after it was sent. The requests are reused too,
/// so probing makes no garbage on the game thread. Game thread only.
/// </summary>
public sealed class RoomServerPing
{
    private static readonly Dictionary<string, RoomServerPing> ByTarget = new(StringComparer.Ordinal);

    private readonly ServerAddress _address;
    private RoomProbe? _probe;
    // Room for the few requests open at once, so the first to come back grows nothing.
    private readonly Stack<Request> _free = new(4);

    private RoomServerPing(ServerAddress address) => _address = address;

    /// <summary>A probe of "HOST:PORT" through the socket kept for that server; a text that is no address never answers.</summary>
    public static IPingRequest To(string target)
    {
        if (!ByTarget.TryGetValue(target, out var server))
        {
            if (!ServerAddress.TryParse(target, out var address)) return FixedPing.unreachable;
            ByTarget[target] = server = new RoomServerPing(address);
        }
        return server.Send();
    }

    private IPingRequest Send()
    {
        // A host that does not resolve now may later: it is looked up again at the next probe.
        if (_probe == null)
        {
            if (_address.Resolve() is not { } ip) return FixedPing.unreachable;
            _probe = new RoomProbe(new IPEndPoint(ip, _address.port));
        }
        var before = _probe.PollAnswers();
        if (!_probe.Send())
        {
            _probe.Dispose();
            _probe = null;
            return FixedPing.unreachable;
        }
        var request = _free.Count > 0 ? _free.Pop() : new Request(this);
        request.Open(before);
        return request;
    }

    private sealed class Request(RoomServerPing owner) : IPingRequest
    {
        private int _answersBefore;
        private bool _open;

        public void Open(int answersBefore)
        {
            _answersBefore = answersBefore;
            _open = true;
        }

        public bool answered => _open && owner._probe != null && owner._probe.PollAnswers() > _answersBefore;

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            owner._free.Push(this);
        }
    }
}
