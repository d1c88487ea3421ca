using System.Diagnostics;
using System.Reflection;
using Kerbline.RoomServer;
using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// The server process given settings it cannot use: it says which in one line, with no trace, exits with 2 and
/// never listens.
/// </summary>
public class ServerSettingsTests
{
    [Theory]
    [InlineData("--http-port 70000", "httpPort is 70000")]
    [InlineData("--http-port -3", "httpPort is -3")]
    [InlineData("--max-clients 0", "maxClients is 0")]
    [InlineData("--max-clients -5", "maxClients is -5")]
    [InlineData("--max-rooms 0", "maxRooms is 0")]
    [InlineData("--RoomServer:maxMessagesPerSecond=-1", "maxMessagesPerSecond is -1")]
    [InlineData("--RoomServer:packetPoolSize=0", "packetPoolSize is 0")]
    [InlineData("--RoomServer:disconnectTimeoutMs=-1", "disconnectTimeoutMs is -1")]
    [InlineData("--RoomServer:board=mysql", "board is 'mysql'")]
    [InlineData("--RoomServer:verifierSeconds=0", "verifierSeconds is 0")]
    [InlineData("--RoomServer:limits:maxMessageBytes=0", "limits:maxMessageBytes is 0")]
    [InlineData("--RoomServer:limits:maxMessageBytes=2000000000", "limits:maxMessageBytes is 2000000000")]
    [InlineData("--RoomServer:limits:maxNicknameChars=1000", "limits:maxNicknameChars is 1000")]
    [InlineData("--RoomServer:limits:maxObjectsPerPlayer=100000", "limits:maxObjectsPerPlayer is 100000")]
    [InlineData("--port abc", "'RoomServer:port'")]
    [InlineData("--threads -1", "threads is -1; it takes 0 to 64")]
    [InlineData("--threads 65", "threads is 65")]
    [InlineData("--threads many", "'RoomServer:threads'")]
    [InlineData("--thread 4", "did you mean --threads?")]
    [InlineData("--bogus 1", "unknown option --bogus")]
    [InlineData("--max-client 5", "did you mean --max-clients?")]
    [InlineData("--node-id a|b", "nodeId is 'a|b'")]
    [InlineData("--directory http://x", "directory is 'http://x'")]
    [InlineData("--directory redis://127.0.0.1:1", "does not answer")]
    public void A_setting_it_cannot_use_is_one_line_and_exit_2(string arguments, string said)
    {
        var (code, lines) = Run(arguments.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("Room server not started: ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("truncated", "is not valid JSON")]
    [InlineData("binary", "is not valid JSON")]
    [InlineData("list", "holds a list, not an object")]
    [InlineData("section", "\"RoomServer\" holds a number")]
    [InlineData("unknown key", "RoomServer:maxClient is not a setting")]
    [InlineData("missing", "is not there")]
    [InlineData("folder", "is a folder")]
    [InlineData("pipe", "a pipe or a device")]
    [InlineData("device", "a pipe or a device")]
    public void A_settings_file_it_cannot_read_is_one_line_and_exit_2(string kind, string said)
    {
        var dir = Directory.CreateTempSubdirectory("kerbline-settings-").FullName;
        try
        {
            var file = Path.Combine(dir, "settings.json");
            switch (kind)
            {
                case "truncated": File.WriteAllText(file, "{ \"RoomServer\": { \"port\": 7"); break;
                case "binary": File.WriteAllBytes(file, [0x00, 0xFF, 0x13, 0x37, 0xC0, 0x01, 0x7B]); break;
                case "list": File.WriteAllText(file, "[1,2,3]"); break;
                case "section": File.WriteAllText(file, "{ \"RoomServer\": 5 }"); break;
                case "unknown key": File.WriteAllText(file, "{ \"RoomServer\": { \"maxClient\": 5 } }"); break;
                case "folder": Directory.CreateDirectory(file); break;
                case "pipe":
                    Skip.If(OperatingSystem.IsWindows(), "named pipes in the file system are Unix's");
                    using (var mk = Process.Start("mkfifo", [file])) mk.WaitForExit();
                    break;
                case "device":
                    Skip.If(OperatingSystem.IsWindows(), "devices in the file system are Unix's");
                    file = "/dev/zero";
                    break;
            }
            var (code, lines) = Run(["--settings", file]);
            Assert.Equal(2, code);
            var line = Assert.Single(lines);
            Assert.Contains(said, line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shard_count_from_its_short_environment_name_is_checked_like_the_rest()
    {
        var (code, lines) = Run([], new() { ["KERBLINE_ROOMS_threads"] = "100" });
        Assert.Equal(2, code);
        Assert.Contains("RoomServer:threads is 100; it takes 0 to 64", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_port_in_use_is_one_line_and_exit_2()
    {
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var (code, lines) = Run(["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(2, code);
        Assert.Contains("is taken", Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>Every setting the options hold has a written range, so none is taken unchecked.</summary>
    [Fact]
    public void Every_setting_has_a_range()
    {
        var keys = ServerSettings.keys.ToHashSet(StringComparer.OrdinalIgnoreCase);
        static IEnumerable<string> Settable(Type t) =>
            t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod?.IsPublic == true).Select(p => p.Name);
        foreach (var name in Settable(typeof(RoomServerOptions)).Concat(Settable(typeof(RoomNodeOptions))))
            Assert.Contains(name, keys);
        foreach (var name in Settable(typeof(RoomLimits)))
            Assert.Contains("limits:" + name, keys);
    }

    /// <summary>The server process to its end: its exit code and every line it wrote, stdout and stderr alike.</summary>
    private static (int code, List<string> lines) Run(string[] args, Dictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? []) info.Environment[name] = value;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbline.RoomServer.dll"));
        if (!args.Contains("--port")) { info.ArgumentList.Add("--port"); info.ArgumentList.Add("0"); }
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            Assert.Fail("the server did not stop on its own: " + string.Join(" | ", lines));
        }
        p.WaitForExit();
        lock (lines) return (p.ExitCode, lines.ToList());
    }
}
