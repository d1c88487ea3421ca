using System.Diagnostics;

namespace Kerbline.RoomBench;

/// <summary>
/// Many load clients seated in rooms of 4, then driven by a few threads: either as fast as they can
/// (throughput) or each at a fixed rate with its own phase (a race's 10 Hz).
/// </summary>
internal sealed class ClientFleet
{
    private readonly List<LoadClient> _clients = new();
    private readonly bool _hub;
    private Thread[] _threads = [];
    private LatencyHistogram[] _histograms = [];
    private volatile bool _stop;

    public ClientFleet(bool hub, int port, int count, bool statistics = false, int perRoom = 4)
    {
        _hub = hub;
        for (var i = 0; i < count; i++) _clients.Add(new LoadClient(hub, port, statistics));
        PollUntil(() => _clients.TrueForAll(c => c.ready), "connect");
        if (!hub) return;
        for (var i = 0; i < count; i += perRoom) _clients[i].client.CreateRoom(perRoom);
        PollUntil(() => AllIn(i => i % perRoom == 0), "create rooms");
        for (var i = 0; i < count; i++)
        {
            if (i % perRoom != 0) _clients[i].client.JoinRandomRoom();
        }
        PollUntil(() => AllIn(_ => true), "join rooms");
        foreach (var c in _clients) c.CreateCar();
        PollUntil(() => _clients.TrueForAll(c => c.hasCar), "create cars");
    }

    public IReadOnlyList<LoadClient> clients => _clients;

    /// <summary>With every this many states a client also raises a race event (0: none).</summary>
    public int eventEveryNthState;

    /// <summary>Polls every client, sending nothing, so what is still on its way arrives.</summary>
    public void Drain(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            foreach (var c in _clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts the driving threads; <paramref name="rateHz"/> 0 sends as fast as possible.</summary>
    public void Start(int threads, double rateHz)
    {
        _stop = false;
        _threads = new Thread[threads];
        _histograms = new LatencyHistogram[threads];
        for (var t = 0; t < threads; t++)
        {
            var mine = new List<LoadClient>();
            for (var i = t; i < _clients.Count; i += threads) mine.Add(_clients[i]);
            var histogram = _histograms[t] = new LatencyHistogram();
            foreach (var c in mine) c.latency = null;
            _threads[t] = new Thread(() => Drive(mine, rateHz, histogram)) { IsBackground = true, Name = "load " + t };
            _threads[t].Start();
        }
    }

    /// <summary>Latency is recorded only between these two calls.</summary>
    public void Record(bool on)
    {
        // Each thread swaps its clients' target itself on its next pass, so no histogram is shared.
        _recording = on;
    }

    private volatile bool _recording;

    public LatencyHistogram StopAndCollect()
    {
        _stop = true;
        foreach (var t in _threads) t.Join();
        var all = new LatencyHistogram();
        foreach (var h in _histograms) all.Merge(h);
        return all;
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Stop();
    }

    private void Drive(List<LoadClient> mine, double rateHz, LatencyHistogram histogram)
    {
        var clock = Stopwatch.StartNew();
        var interval = rateHz > 0 ? Stopwatch.Frequency / rateHz : 0;
        var due = new double[mine.Count];
        var states = new int[mine.Count];
        var everyNth = eventEveryNthState;
        for (var i = 0; i < due.Length; i++) due[i] = interval * i / mine.Count;
        var recording = false;
        while (!_stop)
        {
            if (recording != _recording)
            {
                recording = _recording;
                foreach (var c in mine) c.latency = recording ? histogram : null;
            }
            var now = (double)clock.ElapsedTicks;
            var sentAny = false;
            for (var i = 0; i < mine.Count; i++)
            {
                var c = mine[i];
                var sent = false;
                if (interval == 0)
                {
                    c.SendState();
                    sent = true;
                }
                else if (now >= due[i])
                {
                    c.SendState();
                    if (everyNth > 0 && ++states[i] % everyNth == 0) c.SendRaceEvent();
                    due[i] += interval;
                    if (due[i] < now) due[i] = now + interval; // never catch up in a burst after a stall
                    sent = true;
                }
                sentAny |= sent;
                c.Poll(flush: sent);
            }
            if (!sentAny && interval > 0) Thread.Yield();
        }
    }

    private bool AllIn(Func<int, bool> which)
    {
        for (var i = 0; i < _clients.Count; i++)
        {
            if (which(i) && !_clients[i].client.inRoom) return false;
        }
        return true;
    }

    private void PollUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            foreach (var c in _clients) c.Poll();
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException($"Load clients could not {what} within 30 s");
            Thread.Sleep(1);
        }
    }
}
