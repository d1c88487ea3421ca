using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kerbline.EndToEnd.Tests;

/// <summary>The room server as its own process on a free loopback port, stopped by its process id.</summary>
internal sealed class RoomServerProcess : IDisposable
{
    private readonly Process _process;

    private RoomServerProcess(Process process, int port)
    {
        _process = process;
        this.port = port;
    }

    public int port { get; }
    public string address => "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);

    public static RoomServerProcess Start(params string[] extra)
    {
        var port = FreeUdpPort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Kerbline.RoomServer.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: the test project must reference Kerbline.RoomServer");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--port");
        info.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        foreach (var a in extra) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        var ready = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("ROOM SERVER READY", StringComparison.Ordinal) == true) ready.TrySetResult();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            p.Dispose();
            Assert.Fail("The room server did not say it was ready within 20 s");
        }
        return new RoomServerProcess(p, port);
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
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
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
