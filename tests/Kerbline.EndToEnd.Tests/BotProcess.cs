/*
 * Starts the desktop game as a headless bot with its own temporary data folder, and exposes what
 * it printed, whether it ended and the JSON report it wrote. The constructor launches the process
 * at once through DesktopProcess.Start; a test waits with WaitForExit and then reads Report.
 * Dispose kills a bot that still runs and removes the folder, so the report has to be read before
 * that.
 */
using System.Globalization;
using System.Text.Json;

namespace Kerbline.EndToEnd.Tests;

/// <summary>A headless bot of the game against a room server, in a data folder of its own, with its report.</summary>
internal sealed class BotProcess : IDisposable
{
    private readonly DesktopProcess.Running _run;
    private readonly string _dir;

    public BotProcess(string server, int minPlayers, int fps, params string[] extra)
    {
        _dir = Path.Combine(Path.GetTempPath(), "kerbline-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        reportPath = Path.Combine(_dir, "report.json");
        var args = new List<string>
        {
            "--headless", "--bot", "--server", server, "--data-dir", _dir, "--report", reportPath,
            "--min-players", minPlayers.ToString(CultureInfo.InvariantCulture),
            "--fps", fps.ToString(CultureInfo.InvariantCulture),
        };
        args.AddRange(extra);
        _run = DesktopProcess.Start(args);
    }

    public string reportPath { get; }
    public string stdout => _run.stdout;
    public bool hasExited => _run.process.HasExited;
    /// <summary>
    /// Searched in all the output so far, so once true it stays true, even after the process is
    /// gone.
    /// </summary>
    public bool isMaster => stdout.Contains("; starting the race", StringComparison.Ordinal);
    public bool racing => stdout.Contains(": racing", StringComparison.Ordinal);

    public void Kill() => _run.KillNow();

    public bool WaitForExit(TimeSpan timeout) => _run.process.WaitForExit(timeout);

    public JsonElement Report()
    {
        Assert.True(File.Exists(reportPath), $"No report from the bot; it printed:\n{stdout}");
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        // The clone outlives the document, which is disposed on return; the bare RootElement would
        // throw on later reads.
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        if (!_run.process.HasExited) _run.KillNow();
        _run.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
