using System.Diagnostics;
using System.Globalization;

namespace Kerbline.LoadTest;

/// <summary>The real room server process, started by the load tool on a free loopback port and stopped by its process id.</summary>
internal sealed class ServerNode : IDisposable
{
    private readonly Process _process;

    public ServerNode(params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kerbline.RoomServer.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in new[] { "--port", "0", "--max-clients", "16384", "--max-rooms", "8192" }) info.ArgumentList.Add(a);
        foreach (var a in extra) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        var ready = new TaskCompletionSource<int>();
        _process.OutputDataReceived += (_, e) =>
        {
            const string prefix = "ROOM SERVER READY ";
            if (e.Data?.StartsWith(prefix, StringComparison.Ordinal) != true) return;
            var address = e.Data[prefix.Length..].Split(' ')[0];
            ready.TrySetResult(int.Parse(address[(address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
        };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            Dispose();
            throw new TimeoutException("The room server did not say it was ready within 30 s");
        }
        port = ready.Task.Result;
    }

    public int port { get; }
    public int pid => _process.Id;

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
        }
        _process.Dispose();
    }
}
