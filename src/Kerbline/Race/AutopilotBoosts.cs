using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Taps the boost slots for the autopilot, as a player would: a speed boost on a clear stretch, the shield before
/// a crowded piece, the magnet or triple coins near a line of coins, the fuel freeze when the tank is low, and the
/// oil spill once the race is under way. Counts what it fired, by type, for the run's report.
/// </summary>
public sealed class AutopilotBoosts : Component
{
    public float clearAhead = 30f;
    public float crowdAhead = 25f;
    public int crowdedObstacles = 3;
    public float coinsAhead = 12f;
    public int coinLine = 4;
    public float lowFuel = 30f;
    /// <summary>Seconds between two taps, so one look at the road never spends every slot.</summary>
    public float tapInterval = 2f;

    private readonly int[] firedByType = new int[(int)Boosts.MONEY_MAGNET_BOOST + 1];
    private readonly Collider2D[] _overlaps = new Collider2D[32];
    private readonly Action<Boosts> _onFired;
    private float _nextTap;
    private float _raceTime;
    private int _solidMask;

    public AutopilotBoosts() => _onFired = OnFired;

    public int Fired(Boosts type) => (uint)type < (uint)firedByType.Length ? firedByType[(int)type] : 0;

    /// <summary>Taps so far, by boost name, for the report.</summary>
    public Dictionary<string, int> FiredByName()
    {
        var map = new Dictionary<string, int>();
        foreach (var b in Enum.GetValues<Boosts>()) map[b.ToString()] = Fired(b);
        return map;
    }

    protected override void Awake() => InventoryWidget.onBoostClicked += _onFired;

    protected override void OnDestroy() => InventoryWidget.onBoostClicked -= _onFired;

    protected override void Start()
    {
        var cars = (1 << Math.Max(0, Layers.NameToLayer(VehicleTemplates.bodyLayerName)))
            | (1 << Math.Max(0, Layers.NameToLayer(VehicleTemplates.wheelLayerName)));
        var items = Layers.NameToLayer(Interactable.layerName);
        _solidMask = LayerMask.ALL & ~cars & ~(items >= 0 ? 1 << items : 0);
    }

    private void OnFired(Boosts type)
    {
        if ((uint)type < (uint)firedByType.Length) firedByType[(int)type]++;
    }

    protected override void Update()
    {
        var race = GameSceneManager.instance;
        var bar = InventoryWidget.instance;
        var car = race?.playerVehicle;
        if (race == null || bar == null || car == null || car.destroyed || !race.isGameGoing || !car.isRunning) return;
        _raceTime += Time.deltaTime;
        if (_raceTime < _nextTap) return;
        var slots = bar.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.opened || !Utils.TryToEnum<Boosts>(slot.boostType, out var type) || car.activeEffects.ContainsKey(type)) continue;
            if (!Wants(type, car)) continue;
            bar.InvokeSlot(i);
            _nextTap = _raceTime + tapInterval;
            return;
        }
    }

    private bool Wants(Boosts type, VehicleController car)
    {
        var p = car.transform.position;
        var here = new Vector2(p.X, p.Y);
        switch (type)
        {
            case Boosts.SPEED_BOOST:
                return car.speedNormalized > 0.5f && Solids(here + new Vector2(0f, clearAhead * 0.5f), new Vector2(3f, clearAhead)) == 0;
            case Boosts.INVINCIBLE_BOOST:
                return Solids(here + new Vector2(0f, crowdAhead * 0.5f + 3f), new Vector2(9f, crowdAhead)) >= crowdedObstacles;
            case Boosts.MONEY_MAGNET_BOOST:
            case Boosts.TRIPLE_COINS_BOOST:
                return CoinsAhead(here) >= coinLine;
            case Boosts.FUEL_FREEZE_BOOST:
                return car.fuelLeft < lowFuel;
            case Boosts.OIL_SPLAT_BOOST:
                return _raceTime > 20f;
            default:
                return false;
        }
    }

    private int Solids(Vector2 centre, Vector2 size)
    {
        var n = Physics2D.OverlapBoxNonAlloc(centre, size, 0f, _overlaps, _solidMask);
        var solid = 0;
        for (var i = 0; i < n; i++)
        {
            if (_overlaps[i] != null && !_overlaps[i].isTrigger) solid++;
        }
        return solid;
    }

    private int CoinsAhead(Vector2 here)
    {
        var list = Interactable.activePool;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not CoinInteractable || !c.sceneObject.activeInHierarchy) continue;
            var d = c.transform.position;
            if (d.Y > here.Y && d.Y - here.Y < coinsAhead && MathF.Abs(d.X - here.X) < 4f) count++;
        }
        return count;
    }
}
