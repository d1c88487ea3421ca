using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>
/// Drives the player's car with a recorded run: before the car's own step, each physics step of racing gets the
/// controls and the boosts that the same step had when the run was played. Nothing else writes the controls.
/// </summary>
public sealed class InputReplayer : Component
{
    public GameSceneManager? race;
    public ControlsManager? controls;
    public RunInputs? run;

    private int _change = -1;
    private int _boost;

    /// <summary>Physics steps of racing replayed so far.</summary>
    public int steps { get; private set; }
    /// <summary>The trace of the car's positions over those steps, as the recorder made it.</summary>
    public uint trace { get; private set; }

    protected override void FixedUpdate()
    {
        if (race == null || controls == null || run == null || !race.isGameGoing || race.isEnded) return;
        var changes = run.changes;
        while (_change + 1 < changes.Count && changes[_change + 1].step <= steps) _change++;
        if (_change >= 0) controls.controller.controlsAxis = new Vector2(changes[_change].steer, changes[_change].throttle);
        var car = race.playerVehicle;
        var boosts = run.boosts;
        while (_boost < boosts.Count && boosts[_boost].step <= steps)
        {
            if (car != null && !car.destroyed) car.InvokeBoost((int)boosts[_boost].type);
            _boost++;
        }
        if (car != null && !car.destroyed)
        {
            var p = car.transform.position;
            trace = RunInputs.Trace(trace, p.X, p.Y);
        }
        steps++;
    }
}
