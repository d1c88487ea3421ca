using Kerbline.Core;

namespace Kerbline.Race;

public sealed partial class GameSceneManager
{
    private Action<Boosts>? _onBoost;

    // The bar raises the boost; the player's own car fires it.
    private Action<Boosts> onBoostHandler => _onBoost ??= OnBoost;

    public void OnBoost(Boosts boost)
    {
        if (playerVehicle != null && !playerVehicle.destroyed) playerVehicle.InvokeBoost((int)boost);
    }
}
