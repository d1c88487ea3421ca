namespace Kerbline.Core;

/// <summary>
/// The quantities the HUD and the menus show, one observable value each: the player's car publishes its speed
/// and fuel, the race its distance and the run's coins, the save the coin balance.
/// </summary>
public static class HudValues
{
    public static readonly ObservableValue<int> totalCoins = new();
    public static readonly ObservableValue<int> levelCoins = new();
    public static readonly ObservableValue<float> distance = new();
    /// <summary>Units per second.</summary>
    public static readonly ObservableValue<float> speed = new();
    /// <summary>0 … 1 of the car's top speed.</summary>
    public static readonly ObservableValue<float> speedNormalized = new();
    /// <summary>Percent of a full tank.</summary>
    public static readonly ObservableValue<float> fuel = new();

    public static void ResetAll()
    {
        totalCoins.Reset();
        levelCoins.Reset();
        distance.Reset();
        speed.Reset();
        speedNormalized.Reset();
        fuel.Reset();
    }
}
