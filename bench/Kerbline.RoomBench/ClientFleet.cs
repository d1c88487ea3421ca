using System.Diagnostics;

namespace Kerbline.RoomBench;

/// <summary>
/// Many load clients seated in rooms of 4, then driven by a few threads: either as fast as they can
/// (throughput) or each at a fixed rate with its own phase (a race's 10 Hz). A room server may hand a create or a
/// join over to another node or shard; the clients follow, so every room ends whole wherever the server put it.
/// </summary>
internal sealed class ClientFleet
{
    private readonly List<LoadClient> _clients = new();
    private readonly bool _hub;
    private Thread[] _threads = [];
    private LatencyHistogram[] _histograms = [];
    private LatencyHistogram[] _passes = [];
    private volatile bool _stop;

    public ClientFleet(bool hub, int port, int count, bool statistics = false, int perRoom = 4)
        : this(hub, _ => port, count, statistics, perRoom)
    {
    }

    /// <param name="portFor">The server port client i first connects to (its room's, for a bare relay on several ports).</param>
    public ClientFleet(bool hub, Func<int, int> portFor, int count, bool statistics = false, int perRoom = 4)
    {
        _hub = hub;
        for (var i = 0; i < count; i++) _clients.Add(new LoadClient(hub, portFor(i), statistics));
        PollUntil(() => _clients.TrueForAll(c => c.ready), "connect");
        if (!hub) return;
        Seat(i => i % perRoom == 0, c => c.CreateRoom(perRoom), "create rooms");
        Seat(_ => true, c => c.JoinRandomRoom(), "join rooms");
        foreach (var c in _clients) c.CreateCar();
        PollUntil(() => _clients.TrueForAll(c => c.hasCar), "create cars");
    }

    public IReadOnlyList<LoadClient> clients => _clients;

    /// <summary>Hand-overs the clients followed on the way to their seats.</summary>
    public int handOvers => _clients.Sum(c => c.handOvers);

    /// <summary>
    /// Asks for a seat for each chosen client not yet in a room, and again for one that was refused (a seat another
    /// join took first, a hand-over's ticket that came too late); a hand-over is followed by the client itself.
    /// </summary>
    private void Seat(Func<int, bool> which, Action<Kerbline.Rooms.RoomClient> ask, string what)
    {
        for (var i = 0; i < _clients.Count; i++)
        {
            if (which(i) && !_clients[i].client.inRoom) ask(_clients[i].client);
        }
        PollUntil(() =>
        {
            for (var i = 0; i < _clients.Count; i++)
            {
                var c = _clients[i];
                if (!which(i) || c.client.inRoom || !c.refused || !c.client.isReady) continue;
                c.refused = false;
                ask(c.client);
            }
            return AllIn(which);
        }, what);
    }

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

    /// <summary>
    /// At a fixed rate, each thread reads only the sockets epoll says have something, at once, and sleeps when none
    /// has; every client still pumps at least every <see cref="LoadClient.updateEveryMs"/> for LiteNetLib's acks
    /// and pings. Otherwise each thread asks every client's socket in turn, over and over.
    /// </summary>
    public bool waitForReady;

    /// <summary>Starts the driving threads; <paramref name="rateHz"/> 0 sends as fast as possible.</summary>
    public void Start(int threads, double rateHz)
    {
        _stop = false;
        _threads = new Thread[threads];
        _histograms = new LatencyHistogram[threads];
        _passes = new LatencyHistogram[threads];
        for (var t = 0; t < threads; t++)
        {
            var mine = new List<LoadClient>();
            for (var i = t; i < _clients.Count; i += threads) mine.Add(_clients[i]);
            var histogram = _histograms[t] = new LatencyHistogram();
            var passes = _passes[t] = new LatencyHistogram();
            foreach (var c in mine) c.latency = null;
            var ready = waitForReady && rateHz > 0;
            _threads[t] = new Thread(() =>
            {
                if (ready) DriveReady(mine, rateHz, histogram, passes);
                else Drive(mine, rateHz, histogram, passes);
            }) { IsBackground = true, Name = "load " + t };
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
        passes = new LatencyHistogram();
        foreach (var h in _passes) passes.Merge(h);
        return all;
    }

    /// <summary>
    /// How long one thread's loop over its clients took while latency was recorded (in the histogram's
    /// "milliseconds"), collected by <see cref="StopAndCollect"/>: what a datagram may wait on the clients' side
    /// before its receiver reads it.
    /// </summary>
    public LatencyHistogram passes { get; private set; } = new();

    public void Dispose()
    {
        foreach (var c in _clients) c.Stop();
    }

    private void Drive(List<LoadClient> mine, double rateHz, LatencyHistogram histogram, LatencyHistogram passes)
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
            var passStart = Stopwatch.GetTimestamp();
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
            if (recording) passes.Add((Stopwatch.GetTimestamp() - passStart) * 1_000_000.0 / Stopwatch.Frequency);
            if (!sentAny && interval > 0) Thread.Yield();
        }
    }

    private void DriveReady(List<LoadClient> mine, double rateHz, LatencyHistogram histogram, LatencyHistogram passes)
    {
        // The sockets of the seated clients: hand-overs are over before the driving starts.
        using var ready = new ReadySockets();
        for (var i = 0; i < mine.Count; i++) ready.Add(mine[i].socket ?? throw new InvalidOperationException("LiteNetLib's socket field is gone"), i);
        var clock = Stopwatch.StartNew();
        var interval = Stopwatch.Frequency / rateHz;
        var due = new double[mine.Count];
        var states = new int[mine.Count];
        var everyNth = eventEveryNthState;
        for (var i = 0; i < due.Length; i++) due[i] = interval * i / mine.Count;
        var recording = false;
        var idle = false;
        while (!_stop)
        {
            if (recording != _recording)
            {
                recording = _recording;
                foreach (var c in mine) c.latency = recording ? histogram : null;
            }
            // Asleep until a datagram comes, or a millisecond at most: the sends are due on that grid then.
            var readable = ready.Wait(idle ? 1 : 0);
            var passStart = Stopwatch.GetTimestamp();
            for (var k = 0; k < readable; k++) mine[ready[k]].Pump();
            var now = (double)clock.ElapsedTicks;
            var work = readable;
            for (var i = 0; i < mine.Count; i++)
            {
                var c = mine[i];
                if (now >= due[i])
                {
                    c.SendState();
                    if (everyNth > 0 && ++states[i] % everyNth == 0) c.SendRaceEvent();
                    due[i] += interval;
                    if (due[i] < now) due[i] = now + interval; // never catch up in a burst after a stall
                    c.Pump();
                    work++;
                }
                else if (c.sinceUpdateMs >= c.updateEveryMs)
                {
                    c.Pump();
                    work++;
                }
            }
            if (recording) passes.Add((Stopwatch.GetTimestamp() - passStart) * 1_000_000.0 / Stopwatch.Frequency);
            idle = work == 0;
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
