using Kerbline.Rooms;

namespace Kerbline.Vehicle;

/// <summary>
/// What the room service must know of a car to carry it between players, registered by whoever builds the
/// service or a hub for it: the calls a copy answers, named after the car's own methods so a rename cannot
/// leave the server relaying the old name, and which instantiation value names the driver.
/// </summary>
public static class VehicleRoomRules
{
    public static RemoteMethods remoteMethods { get; } = new(
        nameof(VehicleController.RespawnAt), nameof(VehicleController.Crash), nameof(VehicleController.OnBoost));

    /// <summary>Vehicle, colour, three tiers, then the owner's actor number.</summary>
    public const int ownerValue = 5;
    public const int instantiationValues = ownerValue + 1;

    /// <summary>A hub in this process that holds cars to the same rules as the room server.</summary>
    public static RoomHubOptions HubOptions(RoomHubOptions? options = null) =>
        (options ?? new RoomHubOptions()) with { remoteMethods = remoteMethods, ownerValue = ownerValue };
}
