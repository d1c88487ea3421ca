using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Desktop;

/// <summary>
/// A new player's first coins: enough to open one online room (it costs 1,000), so two fresh windows on one
/// machine can race each other straight away.
/// </summary>
public static class WelcomePurse
{
    public const int coins = 1000;

    public static void Give(SavedData save)
    {
        GameManager.AddCoins(coins);
        Log.Info($"New player: {coins} coins to start with");
    }
}
