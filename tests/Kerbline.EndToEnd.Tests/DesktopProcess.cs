using System.Diagnostics;
using System.Text;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Runs the built desktop executable as a child process and collects what it printed.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>A started game: its process, and what it printed so far.</summary>
    public sealed class Running(Process process, StringBuilder stdout, StringBuilder stderr) : IDisposable
    {
        public Process process { get; } = process;

        public string stdout
        {
            get { lock (_out) return _out.ToString(); }
        }

        public string stderr
        {
            get { lock (_err) return _err.ToString(); }
        }

        private readonly StringBuilder _out = stdout, _err = stderr;

        /// <summary>Kills it at once, as a power cut or <c>kill -9</c> would, and waits until it is gone.</summary>
        public void KillNow()
        {
            try { process.Kill(entireProcessTree: false); }
            catch (InvalidOperationException) { }
            process.WaitForExit();
        }

        public void Dispose() => process.Dispose();
    }

    public static Running Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null) => Start([], args, environment);

    /// <summary>Started through <paramref name="wrapper"/>, a command put before it (such as entering a network namespace).</summary>
    public static Running Start(IReadOnlyList<string> wrapper, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kerbline.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: the test project must reference Kerbline.Desktop");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (wrapper.Count > 0)
        {
            foreach (var w in wrapper.Skip(1)) info.ArgumentList.Add(w);
            info.ArgumentList.Add(dotnet == "dotnet" ? RoomServerProcess.DotnetHost() : dotnet);
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Running(p, stdout, stderr);
    }

    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        using var run = Start(args, environment);
        return Wait(run, timeout, args);
    }

    public static Result Wait(Running run, TimeSpan timeout, IReadOnlyList<string>? args = null)
    {
        var p = run.process;
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            Assert.Fail($"Kerbline.Desktop {string.Join(' ', args ?? [])} did not finish within {timeout.TotalSeconds} s\n{run.stdout}\n{run.stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, run.stdout, run.stderr);
    }
}
