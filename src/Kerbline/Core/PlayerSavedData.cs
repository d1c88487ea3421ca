using System.Text.Json.Serialization;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>Player-level progress: coins, owned boosts, inventory slots and the online name.</summary>
public sealed class PlayerSavedData
{
    public const int MAX_INVENTORY_SIZE = 3;
    /// <summary>The most of one boost a player can own: far beyond any purse, and far from overflowing.</summary>
    public const int maxBoostQuantity = 999_999;

    /// <summary>Raised with the new balance after every change of the coins.</summary>
    public event Action<int>? onCoinsUpdate;

    [JsonIgnore] public Dictionary<string, BoostSavedData> boostsSavedDataFastAccess = new();

    public BoostSavedData[] boostsData = [];
    public string?[] inventory = new string?[MAX_INVENTORY_SIZE];
    public string? playerName;
    public int coins;

    /// <summary>The balance, kept within 0 … int.MaxValue. Writing does not save the file.</summary>
    [JsonIgnore]
    public int Coins
    {
        get => coins;
        set
        {
            coins = Math.Max(0, value);
            onCoinsUpdate?.Invoke(coins);
        }
    }

    /// <summary>Adds to the balance without overflowing past the largest balance.</summary>
    internal void AddCoins(int quantity) => Coins = (int)Math.Clamp((long)coins + quantity, 0L, int.MaxValue);

    /// <summary>
    /// Indexes the boosts. A boost listed twice (an older save, a hand-edited file) is merged into its first
    /// record by adding the quantities, so nothing the player owned is lost.
    /// </summary>
    public void Init()
    {
        boostsSavedDataFastAccess = new Dictionary<string, BoostSavedData>(boostsData.Length);
        var kept = new List<BoostSavedData>(boostsData.Length);
        foreach (var b in boostsData)
        {
            if (b == null || string.IsNullOrEmpty(b.boostType)) continue;
            if (boostsSavedDataFastAccess.TryGetValue(b.boostType, out var first))
            {
                first.quantity = (int)Math.Min((long)first.quantity + Math.Max(0, b.quantity), maxBoostQuantity);
                Log.Warning($"Save file: boost {b.boostType} was listed twice; quantities merged to {first.quantity}");
                continue;
            }
            boostsSavedDataFastAccess.Add(b.boostType, b);
            kept.Add(b);
        }
        if (kept.Count != boostsData.Length) boostsData = kept.ToArray();
    }

    /// <summary>Adds one of the boost; false, and nothing changes, when the player already owns <see cref="maxBoostQuantity"/>.</summary>
    public bool BuyBoost(string boostType)
    {
        if (boostsSavedDataFastAccess.TryGetValue(boostType, out var owned))
        {
            if (owned.quantity >= maxBoostQuantity) return false;
            owned.quantity++;
            return true;
        }
        var entry = new BoostSavedData { boostType = boostType, quantity = 1 };
        boostsData = Utils.AddElement(boostsData, entry);
        boostsSavedDataFastAccess.Add(boostType, entry);
        return true;
    }

    public int GetBoostQuantity(string? boostType) =>
        !string.IsNullOrEmpty(boostType) && boostsSavedDataFastAccess.TryGetValue(boostType, out var b) ? b.quantity : 0;
}
