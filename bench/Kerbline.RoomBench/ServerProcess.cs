using System.Diagnostics;
using System.Globalization;

namespace Kerbline.RoomBench;

/// <summary>A server child started by this benchmark, read as it reports, and stopped by its process id.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly object _lock = new();
    private Stat _last;

    public readonly record struct Stat(long timestamp, long relayed, double cpuMs, long allocated, double delayP50, double delayP99, long heapBytes);

    public ServerProcess(string kind) : this(kind, 1, null, "hub")
    {
    }

    /// <param name="threads">For the bare relay: relays on their own threads and ports (<see cref="ports"/>).</param>
    /// <param name="cores">Pinned to these cores (a <c>taskset -c</c> list) when given.</param>
    /// <param name="idle">The bare relay's idle: "hub" (the room server's rest) or "wait" (on its socket).</param>
    public ServerProcess(string kind, int threads, string? cores, string idle)
    {
        var info = new ProcessStartInfo(cores != null ? "taskset" : Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            RedirectStandardError = false,
        };
        // taskset runs the child in its own place, so the process id stays the child's.
        if (cores != null)
        {
            foreach (var a in new[] { "-c", cores, Environment.ProcessPath! }) info.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "serve", kind, "--port", "0", "--threads", threads.ToString(CultureInfo.InvariantCulture), "--idle", idle }) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        var ready = new TaskCompletionSource<int[]>();
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var parts = e.Data.Split(' ');
            if (parts[0] == "READY") ready.TrySetResult(parts.Skip(1).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray());
            else if (parts[0] == "STAT" && parts.Length == 8)
            {
                var s = new Stat(long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture),
                    double.Parse(parts[3], CultureInfo.InvariantCulture), long.Parse(parts[4], CultureInfo.InvariantCulture),
                    double.Parse(parts[5], CultureInfo.InvariantCulture), double.Parse(parts[6], CultureInfo.InvariantCulture),
                    long.Parse(parts[7], CultureInfo.InvariantCulture));
                lock (_lock) _last = s;
            }
        };
        _process.BeginOutputReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20))) throw new InvalidOperationException($"{kind} server did not start");
        ports = ready.Task.Result;
    }

    public int port => ports[0];
    /// <summary>Every relay's port, in order: the bare relay on several threads has one each.</summary>
    public int[] ports { get; }
    public int pid => _process.Id;

    /// <summary>Starts the server's delay figures afresh.</summary>
    public void ResetDelay()
    {
        _process.StandardInput.WriteLine("RESET");
        _process.StandardInput.Flush();
    }

    /// <summary>The next report after this moment.</summary>
    public Stat Next()
    {
        var since = Stopwatch.GetTimestamp();
        var limit = Stopwatch.StartNew();
        while (limit.ElapsedMilliseconds < 3000)
        {
            lock (_lock)
            {
                if (_last.timestamp > since) return _last;
            }
            Thread.Sleep(5);
        }
        throw new InvalidOperationException("The server child stopped reporting");
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(3000)) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
