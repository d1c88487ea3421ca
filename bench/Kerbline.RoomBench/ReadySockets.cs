using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kerbline.RoomBench;

/// <summary>
/// Which of a thread's client sockets have a datagram waiting (Linux epoll, level-triggered), so a pass reads only
/// those instead of asking every socket in turn, and an idle thread sleeps until one arrives.
/// </summary>
internal sealed partial class ReadySockets : IDisposable
{
    private const int EPOLL_CTL_ADD = 1;
    private const uint EPOLLIN = 1;
    private readonly int _epoll;
    private readonly EpollEvent[] _events = new EpollEvent[512];

    [StructLayout(LayoutKind.Explicit, Size = 12)]
    private struct EpollEvent
    {
        [FieldOffset(0)] public uint events;
        [FieldOffset(4)] public long data;
    }

    public ReadySockets()
    {
        _epoll = epoll_create1(0);
        if (_epoll < 0) throw new InvalidOperationException($"epoll_create1 failed ({Marshal.GetLastPInvokeError()})");
    }

    public void Add(Socket socket, int index)
    {
        var e = new EpollEvent { events = EPOLLIN, data = index };
        if (epoll_ctl(_epoll, EPOLL_CTL_ADD, (int)socket.Handle, ref e) != 0) throw new InvalidOperationException($"epoll_ctl failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>How many sockets can be read (their indices in <see cref="this[int]"/>); waits up to <paramref name="timeoutMs"/> for one.</summary>
    public int Wait(int timeoutMs) => Math.Max(0, epoll_wait(_epoll, _events, _events.Length, timeoutMs));

    /// <summary>The index given to <see cref="Add"/> of the k-th socket the last <see cref="Wait"/> found readable.</summary>
    public int this[int k] => (int)_events[k].data;

    public void Dispose() => close(_epoll);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int epfd, int op, int fd, ref EpollEvent e);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int epfd, [Out] EpollEvent[] events, int maxevents, int timeout);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
