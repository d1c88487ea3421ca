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

    public ServerProcess(string kind)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            RedirectStandardError = false,
        };
        foreach (var a in new[] { "serve", kind, "--port", "0" }) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        var ready = new TaskCompletionSource<int>();
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var parts = e.Data.Split(' ');
            if (parts[0] == "READY") ready.TrySetResult(int.Parse(parts[1], CultureInfo.InvariantCulture));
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
        port = ready.Task.Result;
    }

    public int port { get; }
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
