using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Desktop;

/// <summary>
/// A way to try boosts without the shop: two of each boost, and the three slots filled, in the save this run
/// uses. Only the command line's debug option asks for it.
/// </summary>
public static class BoostGift
{
    public const int perBoost = 2;

    /// <summary>Gives the boosts to the save this run uses; the launch options call it once the save is loaded.</summary>
    public static void Apply(SavedData save)
    {
        Give(save.playersData);
        SavedData.Save();
        Log.Info($"--give-boosts: {perBoost} of each boost added and the slots filled");
    }

    public static void Give(PlayerSavedData player)
    {
        foreach (var b in Enum.GetValues<Boosts>())
        {
            for (var i = 0; i < perBoost; i++) player.BuyBoost(b.ToString());
        }
        // A mix that shows the bar's whole range: speed, shield and magnet.
        var slots = player.inventory;
        if (slots.Length < PlayerSavedData.MAX_INVENTORY_SIZE) Array.Resize(ref slots, PlayerSavedData.MAX_INVENTORY_SIZE);
        slots[0] = nameof(Boosts.SPEED_BOOST);
        slots[1] = nameof(Boosts.INVINCIBLE_BOOST);
        slots[2] = nameof(Boosts.MONEY_MAGNET_BOOST);
        player.inventory = slots;
    }
}
