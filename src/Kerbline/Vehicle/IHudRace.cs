namespace Kerbline.Vehicle;

/// <summary>What the HUD bindings follow of the race: distance, the run's coins, the standings and the player's car.</summary>
public interface IHudRace
{
    event Action<float>? onDistanceTraveled;
    event Action<int>? onLevelCoins;
    event Action<List<VehicleController>>? onOrderChanged;

    float distanceTraveled { get; }
    int levelCoinsCount { get; }
    VehicleController? playerVehicle { get; }
}
