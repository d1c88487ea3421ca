using System.Net;
using System.Net.Sockets;
using Kerbline.Rooms.Net;

namespace Kerbline.Multiplayer;

/// <summary>
/// The connection keeper's probes of one room server, one a second for the whole run: a single socket stays open
/// and each probe sends the request again, answered by the first echo read after it was sent. The requests are
/// reused too, so probing makes no garbage on the game thread. Game thread only.
/// </summary>
internal sealed class RoomServerProber
{
    private static readonly Dictionary<string, RoomServerProber> ByTarget = new(StringComparer.Ordinal);

    private readonly ServerAddress _address;
    private RoomProbe? _probe;
    private readonly Stack<Request> _free = new();

    private RoomServerProber(ServerAddress address) => _address = address;

    /// <summary>A probe of "HOST:PORT"; a text that is no address never answers.</summary>
    public static IPingRequest Probe(string target)
    {
        if (!ByTarget.TryGetValue(target, out var prober))
        {
            if (!ServerAddress.TryParse(target, out var address)) return FixedPing.unreachable;
            ByTarget[target] = prober = new RoomServerProber(address);
        }
        return prober.Send();
    }

    private IPingRequest Send()
    {
        // A host that does not resolve now may later: it is looked up again at the next probe.
        if (_probe == null)
        {
            var ip = RoomServerPing.Resolve(_address.host);
            if (ip == null) return FixedPing.unreachable;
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

    private sealed class Request(RoomServerProber owner) : IPingRequest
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
