using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Presentation;

namespace Kerbline.Vehicle;

public sealed partial class VehicleController
{
    public const float boostUsedVolume = 0.8f;
    public const string onBoostCall = nameof(OnBoost);

    private const int boostKinds = (int)Boosts.MONEY_MAGNET_BOOST + 1;
    // One record per boost kind, refilled on each firing: the car holds at most one effect of a kind at a time,
    // and an ended one has left activeEffects before the next firing can take it again. All are made with the
    // car, so firing one in the race builds nothing.
    private readonly Dictionary<Boosts, VehicleEffect> boostRecords = NewRecords();

    private static Dictionary<Boosts, VehicleEffect> NewRecords()
    {
        var records = new Dictionary<Boosts, VehicleEffect>(boostKinds);
        for (var i = 0; i < boostKinds; i++) records.Add((Boosts)i, new VehicleEffect((Boosts)i, 0f, 0f));
        return records;
    }
    // Handed to every wheel, which each keep a copy of their own.
    private readonly WheelEffect speedBoostEffect = new();
    private readonly NetValue[] boostCallArgs = new NetValue[1];

    /// <summary>Raised with each boost applied to this car, on every copy (the run's report counts them).</summary>
    public event Action<Boosts>? onBoostApplied;

    /// <summary>Fires a boost on the player's own car: its sound, its effect, and the call to the other clients' copies.</summary>
    public void InvokeBoost(int boostType)
    {
        AudioHolder.instance?.PlaySelfSfxOneShotTracked(AudioTypes.BOOST_USED, boostUsedVolume);
        OnBoost(boostType);
        if (GameManager.gameMode != GameMode.MULTIPLAYER || !isMine) return;
        var view = GetComponent<NetworkView>();
        if (view == null) return;
        boostCallArgs[0] = boostType;
        view.RPC(onBoostCall, boostCallArgs);
    }

    /// <summary>Applies a boost to this car; also what a copy does when its owner fired one.</summary>
    public void OnBoost(int boostType)
    {
        var type = (Boosts)boostType;
        var boosts = GameManager.instance?.boostsData.boostsFastAccess;
        if (boosts == null || !boosts.TryGetValue(type, out var d))
        {
            Log.Warning($"Vehicle: boost {boostType} is not in the content; ignored");
            return;
        }

        // Every speed boost goes to the wheels, even while one runs: they stack up to the wheels' clamp.
        if (type == Boosts.SPEED_BOOST && actsLocally)
        {
            speedBoostEffect.SetWheelEffect(WheelEffects.VEHICLE_BOOST);
            speedBoostEffect.SetEffectPower(d.boostPower);
            speedBoostEffect.SetDurationLeft(d.boostDuration);
            speedBoostEffect.owner = this;
            AddWheelsEffect(speedBoostEffect);
        }
        onBoostApplied?.Invoke(type);

        if (activeEffects.TryGetValue(type, out var running))
        {
            // Renewed on the car only: the HUD bar keeps draining from the first firing, no second spill is dropped.
            running.durationLeft = d.boostDuration;
            return;
        }
        if (!boostRecords.TryGetValue(type, out var record))
        {
            record = new VehicleEffect(d.boostType, d.boostDuration, d.boostPower);
            boostRecords.Add(type, record);
        }
        record.boosType = d.boostType;
        record.durationLeft = d.boostDuration;
        record.boostPower = d.boostPower;
        activeEffects[type] = record;

        switch (type)
        {
            case Boosts.INVINCIBLE_BOOST:
                ShowBoostOnHud(IconType.SHIELD, d.boostDuration);
                break;
            case Boosts.TRIPLE_COINS_BOOST:
                ShowBoostOnHud(IconType.COIN, d.boostDuration);
                break;
            case Boosts.FUEL_FREEZE_BOOST:
                ShowBoostOnHud(IconType.FUEL, d.boostDuration);
                break;
            case Boosts.MONEY_MAGNET_BOOST:
                ShowBoostOnHud(IconType.MAGNET, d.boostDuration);
                break;
            case Boosts.OIL_SPLAT_BOOST:
                DropOilSpill();
                break;
        }
    }

    private void ShowBoostOnHud(IconType icon, float duration)
    {
        // Copies of other players' cars show nothing in this client's HUD.
        if (actsLocally) ActiveEffectsStack.instance?.AddEffect(new ActiveEffect(icon, duration));
    }

    // Every client drops its own spill where the firing car is now; the car that dropped it drives through untouched.
    private void DropOilSpill()
    {
        var track = raceLink?.track;
        if (track == null || !track.DropOilSpill(this, transform.position))
            Log.Warning("Vehicle: the oil boost has no oil spill to drop");
    }
}
