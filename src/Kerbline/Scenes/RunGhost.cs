using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Scenes;

/// <summary>
/// A recorded run made into a ghost to race: the run is replayed headless first, and where its car was is sampled
/// as the best run's ghost is, so the ghost drives exactly the run the board verified. A recording that does not
/// replay to what it claims makes no ghost.
/// </summary>
public static class RunGhost
{
    public static GhostRecording? FromRun(RunInputs run, out string problem)
    {
        var ghost = new GhostRecording(Math.Max(1, run.steps / GhostRecorder.stepsPerSample + 2))
        {
            seed = run.seed, distance = run.distance, vehicleID = run.vehicleID,
        };
        var step = 0;
        var every = GhostRecorder.stepsPerSample;
        var outcome = RunReplay.Play(run, onStep: (position, rotation) =>
        {
            if (step++ % every == 0) ghost.Add(position, rotation);
        });
        if (!outcome.Matches(run))
        {
            problem = outcome.problem.Length > 0 ? outcome.problem : "the replay does not give what the run claims";
            return null;
        }
        problem = "";
        return ghost;
    }
}
