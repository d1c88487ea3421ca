using System.Net;
using LiteNetLib;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Asks a room server whether it is there: one unconnected datagram out, the echo back. Polled, never
/// blocking, so a frame-driven caller can look at it every step and give up at its own deadline.
/// </summary>
public sealed class RoomProbe : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly IPEndPoint _target;

    public RoomProbe(IPEndPoint target)
    {
        _target = target;
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (from.Port != _target.Port || !reader.GetRemainingBytesSpan().SequenceEqual(RoomProtocol.probeAnswer)) return;
            answered = true;
            answers++;
        };
        _net = new NetManager(_listener, new ChecksumLayer()) { UnconnectedMessagesEnabled = true, AutoRecycle = true, IPv6Enabled = false };
    }

    public bool answered { get; private set; }

    /// <summary>Answers read so far: a probe kept open and sent again tells a new answer by this count.</summary>
    public int answers { get; private set; }

    /// <summary>Sends the request; false when no local socket could be opened.</summary>
    public bool Send()
    {
        if (!_net.IsRunning && !_net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0)) return false;
        return _net.SendUnconnectedMessage(RoomProtocol.probeRequest, _target);
    }

    /// <summary>Reads what arrived; true once the server has answered.</summary>
    public bool Poll()
    {
        if (_net.IsRunning && !answered) _net.PollEvents();
        return answered;
    }

    /// <summary>Reads what arrived, whatever was read before; the answers so far.</summary>
    public int PollAnswers()
    {
        if (_net.IsRunning) _net.PollEvents();
        return answers;
    }

    public void Dispose() => _net.Stop(true);
}
