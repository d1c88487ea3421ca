namespace Kerbline.Core;

/// <summary>
/// The quantities the race's HUD shows, one observable value each: the player's car publishes its speed and fuel,
/// the race its distance and the run's coins. One set per run, in its services; the saved balance is followed
/// on the save itself.
/// </summary>
public sealed class HudValues
{
    public readonly ObservableValue<int> levelCoins = new();
    public readonly ObservableValue<float> distance = new();
    /// <summary>Units per second.</summary>
    public readonly ObservableValue<float> speed = new();
    /// <summary>0 … 1 of the car's top speed.</summary>
    public readonly ObservableValue<float> speedNormalized = new();
    /// <summary>Percent of a full tank.</summary>
    public readonly ObservableValue<float> fuel = new();
}
