using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>A coin on the road: worth <see cref="coinsCoint"/> to the player's car, gone for whichever car takes it.</summary>
public class CoinInteractable : Interactable
{
    /// <summary>Units per second at which the magnet pulls coins.</summary>
    public const float COIN_MOVE_SPEED = magnetPullSpeed;

    // Coins of exactly this kind: a pickup built on a coin is not pulled.
    public override bool pulledByMagnet => GetType() == typeof(CoinInteractable);

    public int coinsCoint = 1;

    public override void OnTouched(IInteractor by)
    {
        if (!TakeOnce(by, out var car)) return;
        VfxHolder.instance?.ShowVfx(VfxType.VFX_COIN_EXPLOSION, transform.position);
        var race = GameSceneManager.instance;
        if (race != null && car == race.playerVehicle)
        {
            var quantity = coinsCoint;
            if (car.activeEffects.TryGetValue(Boosts.TRIPLE_COINS_BOOST, out var triple))
                quantity = (int)(quantity * triple.boostPower);
            race.AddCoins(quantity);
        }
        // Stays handed out until its road piece is laid aside; hidden, it takes no further touches.
        sceneObject.SetActive(false);
    }
}
