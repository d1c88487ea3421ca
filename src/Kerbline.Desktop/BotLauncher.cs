using System.Diagnostics;
using System.Globalization;
using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Desktop;

/// <summary>
/// ADD BOT in the room view: a headless bot of this same game joins the same room server, each in a data
/// folder of its own under this game's, and is stopped (by its process id) when this game ends.
/// </summary>
internal sealed class BotLauncher : IDisposable
{
    /// <summary>More bots than a room holds would only wait for a room of their own.</summary>
    public const int maxBots = 3;

    private readonly ServerAddress _server;
    private readonly List<Process> _bots = new();
    private int _started;

    public BotLauncher(ServerAddress server) => _server = server;

    public void Start() => Start(null);

    /// <summary>A bot for a private room: it joins by the room's code, as a friend would.</summary>
    public void StartWithCode(string code) => Start((string?)code);

    private void Start(string? code)
    {
        _bots.RemoveAll(p => p.HasExited);
        if (_bots.Count >= maxBots)
        {
            Log.Warning($"ADD BOT: {maxBots} bots are already running");
            return;
        }
        var info = Command();
        if (info == null) return;
        var dir = Path.Combine(AppPaths.persistentDataPath, "bots", "bot-" + (++_started).ToString(CultureInfo.InvariantCulture));
        foreach (var a in new[] { "--headless", "--bot", "--server", _server.ToString(), "--data-dir", dir, "--min-players", "2", "--races", "1" })
            info.ArgumentList.Add(a);
        if (code != null)
        {
            info.ArgumentList.Add("--code");
            info.ArgumentList.Add(code);
        }
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        try
        {
            var p = Process.Start(info);
            if (p == null) return;
            // Its own log file keeps what it says; the pipes are drained so it never blocks on them.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _bots.Add(p);
            Log.Info($"ADD BOT: bot process {p.Id} joins {_server} (data in {dir})");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"ADD BOT: the bot could not be started: {e.Message}");
        }
    }

    // The same game as this one: its own executable, or the host running its assembly.
    private static ProcessStartInfo? Command()
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe))
        {
            Log.Error("ADD BOT: this game's executable is not known");
            return null;
        }
        var info = new ProcessStartInfo(exe);
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BotLauncher).Assembly.GetName().Name + ".dll"));
        return info;
    }

    public void Dispose()
    {
        foreach (var p in _bots)
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(2000);
                }
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        _bots.Clear();
    }
}
