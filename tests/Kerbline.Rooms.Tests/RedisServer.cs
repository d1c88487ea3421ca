using StackExchange.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// A Redis of the tests' own (see <see cref="RedisProcess"/>), started on first use and shared by a test class.
/// Without redis-server on the machine, the tests that need it are skipped and say why.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private RedisProcess? _process;
    private ConnectionMultiplexer? _connection;

    public int port => _process?.port ?? 0;

    /// <summary>The connection to it, started on first use; skips the calling test when Redis is not installed.</summary>
    public ConnectionMultiplexer connection
    {
        get
        {
            Skip.If(RedisProcess.executable == null, "redis-server is not installed (Debian: apt-get install redis-server); the fleet's tests need it");
            if (_connection != null) return _connection;
            _process = RedisProcess.Start();
            _connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port},connectTimeout=500,abortConnect=true");
            return _connection;
        }
    }

    public string url => _process?.url ?? "";

    public void Dispose()
    {
        _connection?.Dispose();
        _process?.Dispose();
    }
}
