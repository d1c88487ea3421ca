using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kerbline.TestSupport;

/// <summary>
/// A redis-server of the caller's own on a free loopback port, with nothing written to disk, stopped by its
/// process id. <see cref="executable"/> is null when the machine has none (Debian: apt-get install redis-server).
/// </summary>
public sealed class RedisProcess : IDisposable
{
    public static readonly string? executable = FindOnPath("redis-server");

    private readonly Process _process;
    private readonly string _dir;

    private RedisProcess(Process process, int port, string dir)
    {
        _process = process;
        _dir = dir;
        this.port = port;
    }

    public int port { get; }
    public string url => "redis://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    public int pid => _process.Id;

    /// <summary>Starts it and returns once it accepts connections.</summary>
    public static RedisProcess Start() => Start(LoopbackPorts.FreeTcp());

    /// <summary>
    /// Starts it on <paramref name="port"/>, such as the port of one that was stopped (Redis coming back), with
    /// <paramref name="extra"/> as more of its options.
    /// </summary>
    public static RedisProcess Start(int port, params string[] extra)
    {
        if (executable == null) throw new InvalidOperationException("redis-server is not installed (Debian: apt-get install redis-server)");
        // A replica keeps the copy it is sent in a file, even with nothing saved: in a folder of its own.
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var info = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--dir", dir, "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(a);
        foreach (var a in extra) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var redis = new RedisProcess(p, port, dir);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        redis.Dispose();
        throw new TimeoutException("redis-server did not listen within 10 s");
    }

    public bool hasExited => _process.HasExited;

    /// <summary>SIGKILL by process id: the machine it ran on is gone, with whatever it had not passed on.</summary>
    public void Kill()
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
    }

    public void Dispose()
    {
        Kill();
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

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
