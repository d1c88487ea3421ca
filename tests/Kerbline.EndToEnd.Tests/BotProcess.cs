using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// A headless bot of the game against a room server, in a data folder of its own, with its report. It can be
/// killed mid-race at a point of the road its log names, and started again on the same folder.
/// </summary>
internal sealed partial class BotProcess : IDisposable
{
    private readonly List<string> _args;
    private readonly IReadOnlyList<string> _wrapper;
    private readonly string _dir;
    private readonly List<string> _earlier = new();
    private DesktopProcess.Running _run;

    public BotProcess(string server, int minPlayers, int fps, params string[] extra) : this([], server, minPlayers, fps, extra)
    {
    }

    /// <summary>Started through <paramref name="wrapper"/> (a command put before it, such as entering a network namespace).</summary>
    public BotProcess(IReadOnlyList<string> wrapper, string server, int minPlayers, int fps, params string[] extra)
    {
        _wrapper = wrapper;
        _dir = Path.Combine(Path.GetTempPath(), "kerbline-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        reportPath = Path.Combine(_dir, "report.json");
        _args =
        [
            "--headless", "--bot", "--server", server, "--data-dir", _dir, "--report", reportPath,
            "--min-players", minPlayers.ToString(CultureInfo.InvariantCulture),
            "--fps", fps.ToString(CultureInfo.InvariantCulture),
        ];
        _args.AddRange(extra);
        _run = DesktopProcess.Start(_wrapper, _args);
    }

    public string reportPath { get; }
    public string dataDir => _dir;
    public int pid => _run.process.Id;
    /// <summary>What this run printed so far.</summary>
    public string stdout => _run.stdout;
    /// <summary>What every run on this data folder printed, the earlier ones first.</summary>
    public string allOutput => string.Concat(_earlier) + _run.stdout;
    public bool hasExited => _run.process.HasExited;
    public int exitCode => _run.process.ExitCode;
    public bool isMaster => stdout.Contains("; starting the race", StringComparison.Ordinal);
    public bool racing => stdout.Contains(": racing", StringComparison.Ordinal);

    /// <summary>How far along the road this run's car is, by the last line it printed about it (metres; 0 before).</summary>
    public int metres
    {
        get
        {
            var last = 0;
            foreach (Match m in Progress().Matches(stdout)) last = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return last;
        }
    }

    [GeneratedRegex(@": at (\d+) m\b")]
    private static partial Regex Progress();

    /// <summary>SIGKILL by process id: no goodbye, no report, as a crash or a power cut.</summary>
    public void Kill() => _run.KillNow();

    /// <summary>Started again on the same data folder with the same command line, as a player would after a crash.</summary>
    public void Restart()
    {
        if (!_run.process.HasExited) _run.KillNow();
        _earlier.Add(_run.stdout);
        _run.Dispose();
        _run = DesktopProcess.Start(_wrapper, _args);
    }

    public bool WaitForExit(TimeSpan timeout) => _run.process.WaitForExit(timeout);

    /// <summary>Waits until this run's car has passed <paramref name="atMetres"/>; false when the run ends or time runs out first.</summary>
    public bool WaitUntilAt(int atMetres, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !_run.process.HasExited)
        {
            if (metres >= atMetres) return true;
            Thread.Sleep(20);
        }
        return metres >= atMetres;
    }

    public JsonElement Report()
    {
        Assert.True(File.Exists(reportPath), $"No report from the bot; it printed:\n{allOutput}");
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        return doc.RootElement.Clone();
    }

    /// <summary>The bot's report and exit, in the terms the tests compare.</summary>
    public BotOutcome Outcome()
    {
        var report = Report();
        var races = report.GetProperty("races");
        var race = races.GetArrayLength() > 0 ? races[races.GetArrayLength() - 1] : default;
        var finished = race.ValueKind == JsonValueKind.Object && race.GetProperty("finished").GetBoolean();
        var ranking = race.ValueKind == JsonValueKind.Object ? OnlineRaceTests.Ranking(race) : [];
        var actor = race.ValueKind == JsonValueKind.Object ? race.GetProperty("actor").GetInt32() : 0;
        return new BotOutcome(report.GetProperty("nickname").GetString() ?? "", actor, finished, ranking,
            report.GetProperty("outcome").GetString() ?? "", hasExited ? exitCode : -1, allOutput);
    }

    public void Dispose()
    {
        if (!_run.process.HasExited) _run.KillNow();
        _run.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>What one bot says of its last race (its actor, the ranking by actor), and how its process ended (-1 while it runs).</summary>
internal sealed record BotOutcome(string nickname, int actor, bool finished, List<int> ranking, string outcome, int exitCode, string printed)
{
    public override string ToString() => $"{nickname} (actor {actor}): finished {finished}, exit {exitCode}, {outcome}, [{string.Join(", ", ranking)}]";
}
