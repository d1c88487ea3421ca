using System.Diagnostics;
using System.Globalization;

namespace Kerbline.TestSupport;

/// <summary>
/// The real room server as a child process on loopback, known ready by the line it prints, stopped by its process
/// id. Without a port among the arguments it binds a free one itself and the ready line says which.
/// </summary>
public sealed class RoomServerProcess : IDisposable
{
    private const string readyLine = "ROOM SERVER READY ";
    private readonly Process _process;

    private readonly List<string> _output;
    private readonly string[] _args;
    private readonly IReadOnlyList<string> _wrapper;

    private RoomServerProcess(Process process, int port, List<string> output, string[] args, IReadOnlyList<string> wrapper)
    {
        _process = process;
        this.port = port;
        _output = output;
        _args = args;
        _wrapper = wrapper;
    }

    /// <summary>Every line the server wrote so far, standard output and error as they came.</summary>
    public string[] Output()
    {
        lock (_output) return _output.ToArray();
    }

    public int port { get; }
    public string address => "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    public int pid => _process.Id;
    public bool hasExited => _process.HasExited;
    public int exitCode => _process.ExitCode;

    /// <exception cref="TimeoutException">The server did not say it was ready in time (with what it wrote to stderr).</exception>
    public static RoomServerProcess Start(params string[] args) => Start(TimeSpan.FromSeconds(30), args);

    public static RoomServerProcess Start(TimeSpan readyWithin, params string[] args) => Start([], readyWithin, args);

    /// <summary>Started through <paramref name="wrapper"/> (a command put before it, such as entering a network namespace).</summary>
    public static RoomServerProcess Start(IReadOnlyList<string> wrapper, TimeSpan readyWithin, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kerbline.RoomServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"{dll} is missing: the project that starts it must reference Kerbline.RoomServer", dll);
        var info = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper.Count > 0)
        {
            foreach (var w in wrapper.Skip(1)) info.ArgumentList.Add(w);
            info.ArgumentList.Add(DotnetHost());
        }
        info.ArgumentList.Add(dll);
        if (!args.Contains("--port", StringComparer.Ordinal))
        {
            info.ArgumentList.Add("--port");
            info.ArgumentList.Add("0");
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = new List<string>();
        var output = new List<string>();
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (output) output.Add(e.Data);
            if (e.Data?.StartsWith(readyLine, StringComparison.Ordinal) != true) return;
            var bound = e.Data[readyLine.Length..].Split(' ')[0];
            ready.TrySetResult(int.Parse(bound[(bound.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.Add(e.Data);
            lock (output) output.Add(e.Data);
        };
        p.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("The room server ended before it was ready"));
        p.EnableRaisingEvents = true;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Waited on without throwing: a server that ended early is reported like one that never said it was ready.
        ((IAsyncResult)ready.Task).AsyncWaitHandle.WaitOne(readyWithin);
        if (!ready.Task.IsCompletedSuccessfully)
        {
            Kill(p);
            p.Dispose();
            string said;
            lock (errors) said = string.Join(" | ", errors);
            throw new TimeoutException($"The room server did not say it was ready within {readyWithin.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s" + (said.Length > 0 ? ": " + said : ""));
        }
        return new RoomServerProcess(p, ready.Task.GetAwaiter().GetResult(), output, args, wrapper);
    }

    /// <summary>
    /// The same server started again on the same port with the same arguments, as a service manager restarts one
    /// that died. This one must have ended first (<see cref="Kill()"/>).
    /// </summary>
    public RoomServerProcess StartAgain()
    {
        var args = new List<string>();
        for (var i = 0; i < _args.Length; i++)
        {
            if (_args[i] == "--port") i++;
            else args.Add(_args[i]);
        }
        args.Add("--port");
        args.Add(port.ToString(CultureInfo.InvariantCulture));
        return Start(_wrapper, TimeSpan.FromSeconds(30), [.. args]);
    }

    /// <summary>The dotnet executable running the tests, for a wrapper that does not search the PATH the same way.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>SIGTERM by process id, what a service manager or Ctrl+C sends: the server tells its clients and ends.</summary>
    public void Stop()
    {
        using var kill = Process.Start("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit(5000);
    }

    public bool WaitForExit(int milliseconds) => _process.WaitForExit(milliseconds);

    /// <summary>Ends the process at once, without a word to its clients (a node that dies).</summary>
    public void Kill() => Kill(_process);

    public void Dispose()
    {
        Kill(_process);
        _process.Dispose();
    }

    private static void Kill(Process p)
    {
        try
        {
            if (p.HasExited) return;
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Ended on its own in the meantime.
        }
    }
}
