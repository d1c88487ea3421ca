using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kerbline.TestSupport;

/// <summary>
/// A redis-sentinel of the caller's own on a free loopback port, watching one primary under a service name, its
/// configuration (which it rewrites as it learns) in a folder of its own, stopped by its process id.
/// <see cref="executable"/> is null when the machine has none (Debian: apt-get install redis-sentinel).
/// </summary>
public sealed class SentinelProcess : IDisposable
{
    public static readonly string? executable = RedisProcess.FindOnPath("redis-sentinel");

    private readonly Process _process;
    private readonly string _dir;

    private SentinelProcess(Process process, int port, string dir)
    {
        _process = process;
        _dir = dir;
        this.port = port;
    }

    public int port { get; }
    public int pid => _process.Id;

    /// <summary>Starts it and returns once it accepts connections.</summary>
    /// <param name="downAfterMilliseconds">How long the primary must be silent before this Sentinel calls it down.</param>
    public static SentinelProcess Start(string service, int primaryPort, int quorum, int downAfterMilliseconds)
    {
        if (executable == null) throw new InvalidOperationException("redis-sentinel is not installed (Debian: apt-get install redis-sentinel)");
        var port = LoopbackPorts.FreeTcp();
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-sentinel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var config = Path.Combine(dir, "sentinel.conf");
        string Line(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
        File.WriteAllLines(config,
        [
            Line("port {0}", port),
            "bind 127.0.0.1",
            "protected-mode yes",
            Line("dir {0}", dir),
            Line("sentinel monitor {0} 127.0.0.1 {1} {2}", service, primaryPort, quorum),
            Line("sentinel down-after-milliseconds {0} {1}", service, downAfterMilliseconds),
            // A failover on loopback takes milliseconds; a short timeout lets the next one follow soon after.
            Line("sentinel failover-timeout {0} {1}", service, Math.Max(2000, downAfterMilliseconds * 2)),
            Line("sentinel parallel-syncs {0} 1", service),
        ]);
        var info = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(config);
        var p = Process.Start(info) ?? throw new InvalidOperationException("redis-sentinel did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var sentinel = new SentinelProcess(p, port, dir);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return sentinel;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        sentinel.Dispose();
        throw new TimeoutException("redis-sentinel did not listen within 10 s");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Ended on its own in the meantime.
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }
}
