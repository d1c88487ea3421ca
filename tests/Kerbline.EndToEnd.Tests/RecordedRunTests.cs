using Kerbline.Core;

namespace Kerbline.EndToEnd.Tests;

/// <summary>The executable records a run with --record and holds a recording to its claim with --verify.</summary>
public sealed class RecordedRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-recorded-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private DesktopProcess.Result Verify(string file) =>
        DesktopProcess.Run(["--verify", file], new Dictionary<string, string?>(), Timeout);

    [Fact]
    public void A_recorded_autopilot_run_verifies_and_a_tampered_damaged_or_foreign_file_does_not()
    {
        var recording = Path.Combine(_dir, "run.krun");
        var played = DesktopProcess.Run(["--headless", "--autopilot", "--seed", "23", "--data-dir", Path.Combine(_dir, "data"), "--record", recording],
            new Dictionary<string, string?>(), Timeout);
        Assert.True(played.exitCode == 0, $"exit code {played.exitCode}\n{played.stderr}");
        var run = RunInputsFile.Load(recording, out var problem);
        Assert.True(run != null, problem);

        var ok = Verify(recording);
        Assert.True(ok.exitCode == 0, $"exit code {ok.exitCode}\n{ok.stdout}\n{ok.stderr}");
        Assert.Contains(FormattableString.Invariant($"distance {run!.distance:R} coins {run.coins} "), ok.stdout, StringComparison.Ordinal);

        // A board asks for its day's road; this run was on a road of its own.
        var otherDay = DesktopProcess.Run(["--verify", recording, "--day", "2027-01-02"], new Dictionary<string, string?>(), Timeout);
        Assert.True(otherDay.exitCode == 1, $"exit code {otherDay.exitCode}\n{otherDay.stdout}\n{otherDay.stderr}");
        Assert.Contains("is not the road of 2027-01-02", otherDay.stdout, StringComparison.Ordinal);

        // One coin more claimed, sealed with a fresh checksum: a whole recording whose claim the replay does not give.
        run.coins++;
        var richer = Path.Combine(_dir, "richer.krun");
        Assert.True(RunInputsFile.Save(richer, run));
        var refused = Verify(richer);
        Assert.True(refused.exitCode == 1, $"exit code {refused.exitCode}\n{refused.stdout}\n{refused.stderr}");
        Assert.Contains("does not match", refused.stdout, StringComparison.Ordinal);

        var bytes = File.ReadAllBytes(recording);
        bytes[bytes.Length / 2] ^= 0x40;
        var damaged = Path.Combine(_dir, "damaged.krun");
        File.WriteAllBytes(damaged, bytes);
        var huge = Path.Combine(_dir, "huge.krun");
        using (var f = File.Create(huge)) f.SetLength(RunInputsFile.maxBytes + 1);
        var text = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(text, "not a run");
        foreach (var (file, reason) in new[] { (damaged, "checksum"), (huge, "larger than"), (text, "not a run recording"), (Path.Combine(_dir, "none.krun"), "no such file") })
        {
            var bad = Verify(file);
            Assert.True(bad.exitCode == 2, $"{file}: exit code {bad.exitCode}\n{bad.stdout}\n{bad.stderr}");
            var line = Assert.Single(bad.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }
    }
}
