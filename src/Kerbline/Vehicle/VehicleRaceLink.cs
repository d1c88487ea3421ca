using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Vehicle;

/// <summary>
/// Where a run's cars find the live race and road, and where the player's car shows its speed and fuel. The run's
/// services hold one; the race scene's builder hands it to the race controller, the track builder, the car
/// templates and the HUD, and the controller and the builder point it at themselves while they live. With
/// neither set a car waits, as it does before the race is going.
/// </summary>
public sealed class VehicleRaceLink
{
    public IVehicleRace? race { get; set; }
    public IVehicleTrack? track { get; set; }

    /// <summary>The multiplayer service of an online race.</summary>
    public IMultiplayerService? multiplayer { get; set; }

    /// <summary>The values the HUD follows; the race publishes its distance and coins here, the player's car its speed and fuel.</summary>
    public HudValues hud { get; init; } = new();
}
