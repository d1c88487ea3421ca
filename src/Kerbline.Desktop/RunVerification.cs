using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Scenes;

namespace Kerbline.Desktop;

/// <summary>
/// <c>--verify FILE</c>: replays a recorded run headless and prints what it made. Exit 0 when the replay gives
/// exactly the distance, coins and end the recording claims, 1 when it does not (or, with <c>--day</c>, when it is
/// not on that day's road), 2 when the file is no recording.
/// </summary>
internal static class RunVerification
{
    public const int matches = 0, differs = 1;

    public static int Run(string path, string? day = null)
    {
        var run = RunInputsFile.Load(path, out var problem);
        if (run == null)
        {
            Log.Error($"--verify {path}: not a run recording ({problem})");
            return StartupChecks.badInput;
        }
        // A board asks for its day's road: a run on any other road is not a run of that day, however it replays.
        if (day != null && run.seed != DailyRoad.SeedFor(day, run.gameVersion))
        {
            Console.Out.WriteLine($"{path}: seed {run.seed} is not the road of {day}");
            return differs;
        }
        RunReplay.Outcome outcome;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try { outcome = RunReplay.Play(run); }
        catch (Exception e)
        {
            // A recording that breaks the replay is not a run that holds; the verifier says so and goes on.
            Log.Exception(e, "replay");
            Console.Out.WriteLine($"{path}: the replay failed");
            return differs;
        }
        var ok = outcome.Matches(run);
        Log.Info(FormattableString.Invariant($"--verify {path}: {run.steps} steps replayed in {clock.Elapsed.TotalMilliseconds:0.0} ms"));
        Console.Out.WriteLine(FormattableString.Invariant(
            $"distance {outcome.distance:R} coins {outcome.coins} steps {outcome.steps} ({(ok ? "matches" : "does not match")} the claim: distance {run.distance:R} coins {run.coins} steps {run.steps})"));
        if (!ok && outcome.problem.Length > 0) Log.Warning($"--verify {path}: {outcome.problem}");
        return ok ? matches : differs;
    }
}
