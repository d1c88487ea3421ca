using Kerbline.Multiplayer;

namespace Kerbline.Vehicle;

/// <summary>
/// Where cars find the live race and road. The race scene points these at its controller and track builder;
/// with neither set a car waits, as it does before the race is going.
/// </summary>
public static class VehicleRaceLink
{
    public static IVehicleRace? race { get; set; }
    public static IVehicleTrack? track { get; set; }

    /// <summary>The multiplayer service of an online race.</summary>
    public static IMultiplayerService? multiplayer { get; set; }

    /// <summary>Forgets both, as a scene change does.</summary>
    public static void Clear()
    {
        race = null;
        track = null;
        multiplayer = null;
    }
}
