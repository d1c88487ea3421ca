using System.Reflection;

namespace Kerbline.Core;

/// <summary>
/// A distance run as its inputs: the road's seed, the car, and every physics step's steering and throttle from
/// "GO!" on, with the boosts fired before each step, plus what the run claims it made of them. Replaying the
/// inputs on the same game version and content gives the same run to the last bit, whatever the frame rate it
/// was drawn at, because everything that moves the car counts physics steps.
/// </summary>
public sealed class RunInputs
{
    /// <summary>A steering and throttle value that holds from <see cref="step"/> until the next change.</summary>
    public readonly record struct Change(int step, float steer, float throttle);

    /// <summary>A boost fired just before the physics step <see cref="step"/>.</summary>
    public readonly record struct Boost(int step, Boosts type);

    /// <summary>How many of a boost the player owned when the run started, as the save counts them.</summary>
    public readonly record struct Owned(Boosts type, int quantity);

    /// <summary>This build's version text, as the recordings it writes carry it.</summary>
    public static string currentGameVersion { get; } =
        typeof(RunInputs).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    public string gameVersion = currentGameVersion;
    public ulong contentHash;
    public int seed;
    public string vehicleID = "";
    public int speedTier, fuelTier, steeringTier;

    /// <summary>What the run claims: its distance, this race's coins, the racing steps until it ended, and a
    /// hash of where the car was at every one of them (so a run that ends alike by another way is told apart).</summary>
    public float distance;
    public int coins;
    public int steps;
    public uint trace;

    /// <summary>
    /// The boost slots the run started with (null for an empty one) and the boosts owned then. A replay fires a
    /// boost only from these, spending it as the race does, so a recording cannot fire what its player never had.
    /// </summary>
    public List<Boosts?> slots { get; } = new(PlayerSavedData.MAX_INVENTORY_SIZE);
    public List<Owned> owned { get; } = new(8);

    public List<Change> changes { get; } = new(256);
    public List<Boost> boosts { get; } = new(16);

    /// <summary>Records the controls of <paramref name="step"/>; only a value that differs from the last is kept.</summary>
    public void Record(int step, float steer, float throttle)
    {
        if (changes.Count > 0)
        {
            var last = changes[^1];
            if (Same(last.steer, steer) && Same(last.throttle, throttle)) return;
        }
        changes.Add(new Change(step, steer, throttle));
    }

    public void RecordBoost(int step, Boosts type) => boosts.Add(new Boost(step, type));

    /// <summary>Takes the inventory the run starts with from the save: its slots in order, and every boost it counts.</summary>
    public void RecordInventory(PlayerSavedData? player)
    {
        slots.Clear();
        owned.Clear();
        if (player == null) return;
        foreach (var name in player.inventory)
            slots.Add(!string.IsNullOrEmpty(name) && Utils.TryToEnum<Boosts>(name, out var type) ? type : null);
        foreach (var b in player.boostsData)
        {
            if (b != null && b.quantity > 0 && Utils.TryToEnum<Boosts>(b.boostType, out var type)) owned.Add(new Owned(type, b.quantity));
        }
    }

    /// <summary>Why the starting inventory is not one the game could have had; empty when it could.</summary>
    public string InventoryProblem(IReadOnlyCollection<Boosts> inContent)
    {
        if (slots.Count > PlayerSavedData.MAX_INVENTORY_SIZE) return $"{slots.Count} boost slots; the game has {PlayerSavedData.MAX_INVENTORY_SIZE}";
        foreach (var s in slots)
        {
            if (s is { } type && !inContent.Contains(type)) return $"a slot holds {type}, which this game does not sell";
        }
        for (var i = 0; i < owned.Count; i++)
        {
            var o = owned[i];
            if (!inContent.Contains(o.type)) return $"{o.type} is owned, and this game does not sell it";
            if (o.quantity <= 0 || o.quantity > PlayerSavedData.maxBoostQuantity)
                return $"{o.quantity} of {o.type} owned; a player owns 1 to {PlayerSavedData.maxBoostQuantity}";
            for (var j = 0; j < i; j++)
            {
                if (owned[j].type == o.type) return $"{o.type} is counted twice";
            }
        }
        return "";
    }

    // Bit for bit: -0 and 0 steer alike but are kept apart, so nothing about the replay rests on that.
    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Whether a replay's outcome is the one claimed, to the bit.</summary>
    public bool Matches(float replayedDistance, int replayedCoins, int replayedSteps, uint replayedTrace) =>
        Same(distance, replayedDistance) && coins == replayedCoins && steps == replayedSteps && trace == replayedTrace;

    /// <summary>Folds the car's position into a trace (FNV-1a over the bits of x and y): cheap enough for every step.</summary>
    public static uint Trace(uint trace, float x, float y)
    {
        if (trace == 0) trace = 2166136261;
        trace = (trace ^ (uint)BitConverter.SingleToInt32Bits(x)) * 16777619;
        return (trace ^ (uint)BitConverter.SingleToInt32Bits(y)) * 16777619;
    }
}
