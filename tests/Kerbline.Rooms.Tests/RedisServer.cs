using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// A Redis of the tests' own on a free loopback port, with nothing written to disk, stopped by its process id.
/// Without redis-server on the machine, the tests that need it are skipped and say why.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private static readonly string? Executable = Find("redis-server");
    private Process? _process;
    private ConnectionMultiplexer? _connection;

    public int port { get; private set; }

    /// <summary>The connection to it, started on first use; skips the calling test when Redis is not installed.</summary>
    public ConnectionMultiplexer connection
    {
        get
        {
            Skip.If(Executable == null, "redis-server is not installed (Debian: apt-get install redis-server); the fleet's tests need it");
            if (_connection != null) return _connection;
            port = FreeTcpPort();
            var info = new ProcessStartInfo(Executable!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                         "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
                info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (true)
            {
                try
                {
                    _connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port},connectTimeout=500,abortConnect=true");
                    return _connection;
                }
                catch (RedisConnectionException) when (clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(50);
                }
            }
        }
    }

    public string url => $"redis://127.0.0.1:{port}";

    public void Dispose()
    {
        _connection?.Dispose();
        if (_process is { HasExited: false }) _process.Kill();
        _process?.Dispose();
    }

    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
