using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Drives the player's car with a recorded run: before the car's own step, each physics step of racing gets the
/// controls and the boosts that the same step had when the run was played. Nothing else writes the controls.
/// A boost is fired from the race's own bar, from an open slot that holds it, and spent there as a tap would; a
/// recording that fires one no slot can give is not a run of the game, and the replay stops there.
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
    /// <summary>Why the replay stopped short of the run; empty while it holds.</summary>
    public string refusal { get; private set; } = "";
    /// <summary>Called with the car's position after each step's inputs, before the step: what a ghost of the run follows.</summary>
    public Action<Vector2, float>? onStep;

    protected override void FixedUpdate()
    {
        if (race == null || controls == null || run == null || !race.isGameGoing || race.isEnded || refusal.Length > 0) return;
        var changes = run.changes;
        while (_change + 1 < changes.Count && changes[_change + 1].step <= steps) _change++;
        if (_change >= 0) controls.controller.controlsAxis = new Vector2(changes[_change].steer, changes[_change].throttle);
        var car = race.playerVehicle;
        var boosts = run.boosts;
        while (_boost < boosts.Count && boosts[_boost].step <= steps)
        {
            if (car != null && !car.destroyed && !Fire(boosts[_boost].type))
            {
                refusal = $"boost {_boost} ({boosts[_boost].type}, step {boosts[_boost].step}) is in no open slot of the run's inventory";
                return;
            }
            _boost++;
        }
        if (car != null && !car.destroyed)
        {
            var p = car.transform.position;
            trace = RunInputs.Trace(trace, p.X, p.Y);
            onStep?.Invoke(new Vector2(p.X, p.Y), car.transform.eulerAngles.Z);
        }
        steps++;
    }

    // Which of two slots of one boost fires makes no difference: both spend the same count.
    private static bool Fire(Boosts type)
    {
        var bar = InventoryWidget.instance;
        if (bar == null) return false;
        var name = type.ToString();
        var slots = bar.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!slots[i].opened || slots[i].boostType != name) continue;
            bar.InvokeSlot(i);
            return true;
        }
        return false;
    }
}
