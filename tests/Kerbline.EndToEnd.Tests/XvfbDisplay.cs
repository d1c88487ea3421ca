using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// The X display a window test draws on: the one in DISPLAY when set, otherwise a private Xvfb started on a
/// free display number and stopped on dispose.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    private const int sigterm = 15;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private Process? _server;

    public string name { get; }

    private XvfbDisplay(string name, Process? server)
    {
        this.name = name;
        _server = server;
    }

    public static XvfbDisplay Acquire()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new XvfbDisplay(current, null);

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
            Assert.Fail("Xvfb is not installed and DISPLAY is not set: install the xvfb package (apt-get install xvfb) to run the window test");

        for (var n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb!, new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(15) && !p.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists(socket)) return new XvfbDisplay($":{n}", p);
            // Taken by another server that started meanwhile, or Xvfb failed: try the next number.
            Stop(p);
        }
        Assert.Fail("Xvfb could not start on any display from :90 to :189");
        return null!;
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Stop(Process p)
    {
        try
        {
            // A terminated server removes its lock file and socket; a killed one leaves them behind.
            if (!p.HasExited && (SendSignal(p.Id, sigterm) != 0 || !p.WaitForExit(5000)))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (_server == null) return;
        Stop(_server);
        _server = null;
    }
}
