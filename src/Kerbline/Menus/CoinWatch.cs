using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// Follows the saved coin balance for a widget whose look depends on it (a price it can or cannot pay), from
/// <see cref="Watch"/> until <see cref="Stop"/>.
/// </summary>
internal sealed class CoinWatch
{
    private PlayerSavedData? player;
    private Action<int>? handler;

    public void Watch(Action<int> onCoins)
    {
        Stop();
        player = SavedData.current?.playersData;
        if (player == null) return;
        handler = onCoins;
        player.onCoinsUpdate += handler;
    }

    public void Stop()
    {
        if (player != null && handler != null) player.onCoinsUpdate -= handler;
        player = null;
        handler = null;
    }

    public static int coins => SavedData.current?.playersData.Coins ?? 0;
}
