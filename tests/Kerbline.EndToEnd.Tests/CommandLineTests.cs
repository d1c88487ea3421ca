using System.Diagnostics;
using System.Text.Json;

namespace Kerbline.EndToEnd.Tests;

/// <summary>The executable's answers to bad command lines and to consoles and outputs it cannot write.</summary>
public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    // {dir} is a fresh folder, {file} a file in it.
    [Theory]
    [InlineData("--frames|abc", "--frames takes a whole number from 1")]
    [InlineData("--frames|99999999999", "--frames takes a whole number from 1")]
    [InlineData("--frames|0", "--frames takes a whole number from 1")]
    [InlineData("--frames", "Required argument missing for option: '--frames'")]
    [InlineData("--seed|x", "--seed takes a whole number")]
    [InlineData("--min-players|9", "--min-players takes a whole number from 1 to 4")]
    [InlineData("--races|many", "--races takes a whole number from 1")]
    [InlineData("--contact-sheet|", "--contact-sheet needs a file name")]
    [InlineData("--data-dir|", "--data-dir needs a folder name")]
    [InlineData("--lang|xx", "--lang takes en, tr, de, fr, es, it or pt, not \"xx\"")]
    [InlineData("--show-screen|nope", "--show-screen takes ")]
    [InlineData("--server|nowhere", "--server must be HOST:PORT")]
    [InlineData("--driver|racer", "--driver must be expert or novice")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--data-dir|{file}", "is a file, not a folder")]
    [InlineData("--report|{file}/report.json", "--report {file}/report.json cannot be written")]
    [InlineData("--screenshot|{dir}", "--screenshot {dir}: that is a folder, not a file")]
    [InlineData("--contact-sheet|{file}/sheet.png", "--contact-sheet {file}/sheet.png cannot be written")]
    public void A_bad_value_is_one_line_and_exit_code_2(string args, string message)
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        string Fill(string s) => s.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", _dir, StringComparison.Ordinal);
        var argv = new List<string> { "--headless" };
        if (!args.Contains("--data-dir", StringComparison.Ordinal)) argv.AddRange(["--data-dir", Path.Combine(_dir, "data")]);
        argv.AddRange(Fill(args).Split('|'));

        var run = DesktopProcess.Run(argv, new Dictionary<string, string?>(), Timeout);

        Assert.True(run.exitCode == 2, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Fill(message), line, StringComparison.Ordinal);
        Assert.Equal("", run.stdout);
    }

    // The help lists every option whether it is asked alone or after others.
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--headless|--help")]
    public void Help_lists_the_options_and_exits_0(string args)
    {
        var run = DesktopProcess.Run(args.Split('|'), new Dictionary<string, string?>(), Timeout);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        foreach (var option in new[] { "--headless", "--frames", "--data-dir", "--show-screen", "--server", "--version" })
            Assert.Contains(option, run.stdout, StringComparison.Ordinal);
        // The pages come from the menu's registry, however the help wraps its lines.
        var flat = System.Text.RegularExpressions.Regex.Replace(run.stdout, @"\s+", " ");
        Assert.Contains("Open a menu page at start: " + string.Join(", ", Scenes.MenuPages.keys.SkipLast(1)) + " or " + Scenes.MenuPages.keys.Last(), flat, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    public void A_console_that_cannot_be_written_is_ignored(string redirect)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kerbline.Desktop.dll");
        var data = Path.Combine(_dir, "data");
        var info = new ProcessStartInfo("/bin/sh", ["-c", $"exec dotnet \"$0\" --headless --frames 30 --data-dir \"$1\" {redirect}", dll, data])
        {
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(Timeout), "the game did not finish");
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Kerbline: bye", File.ReadAllText(Path.Combine(data, "logs", "kerbline.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "expert")]
    [InlineData("novice", "novice")]
    [InlineData("EXPERT", "expert")]
    public void Frames_end_an_autopilot_run_and_its_report_is_still_written(string? driver, string drove)
    {
        var report = Path.Combine(_dir, "report.json");
        string[] args = ["--headless", "--autopilot", "--seed", "4", "--frames", "400", "--report", report, "--data-dir", _dir];
        if (driver != null) args = [.. args, "--driver", driver];
        var run = DesktopProcess.Run(args, new Dictionary<string, string?>(), Timeout);
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(400, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("stoppedByFrameLimit").GetBoolean());
        Assert.Equal(drove, json.RootElement.GetProperty("driver").GetString());
        Assert.False(json.RootElement.GetProperty("completed").GetBoolean());
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_exits_1_after_its_message()
    {
        // Writable at start, gone by the end: the folder is swapped for a file while the run plays.
        var folder = Path.Combine(_dir, "out");
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "report.json");
        using var game = DesktopProcess.Start(["--headless", "--autopilot", "--seed", "4", "--frames", "1500", "--report", report, "--data-dir", Path.Combine(_dir, "data")]);
        var started = Stopwatch.StartNew();
        while (!game.stdout.Contains("seed", StringComparison.Ordinal) && started.Elapsed < Timeout) Thread.Sleep(20);
        Directory.Delete(folder);
        File.WriteAllText(folder, "in the way");
        var run = DesktopProcess.Wait(game, Timeout);
        Assert.True(run.exitCode == 1, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains("cannot be written", run.stderr, StringComparison.Ordinal);
    }
}
