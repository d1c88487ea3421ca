using System.Numerics;
using Kerbline.Engine;

namespace Kerbline;

/// <summary>
/// Drives the player's car through the race's controls as a player would: it looks up the road with physics
/// queries, steers into the lane with the most free road ahead, keeps off oil and broken road, and heads for fuel
/// cans when the tank runs low. It never moves the car itself.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Lanes considered, either side of the road's middle.</summary>
    public float halfWidth = 3.5f;
    public float laneStep = 0.5f;
    /// <summary>How far ahead it looks, in seconds of driving at the current speed.</summary>
    public float lookAheadTime = 1.1f;
    public float carHalfWidth = 0.8f;
    /// <summary>Below this fuel level a fuel can is worth a detour.</summary>
    public float lowFuel = 55f;
    /// <summary>Steer clear of fuel cans (so a long run ends).</summary>
    public bool avoidFuel;

    public int fuelCansTaken { get; private set; }
    public int crashes => _car != null ? _car.crashCount : 0;
    public float targetX { get; private set; }

    private readonly RaycastHit2D[] _hits = new RaycastHit2D[8];
    private readonly Collider2D[] _overlaps = new Collider2D[32];
    private VehicleController? _car;
    private float _lastFuel = -1f;
    private int _solidMask;
    private int _itemMask;
    private readonly Action<float> _onFuel;

    public Autopilot() => _onFuel = OnFuel;

    protected override void Start()
    {
        var cars = (1 << Math.Max(0, Layers.NameToLayer(VehicleTemplates.bodyLayerName)))
            | (1 << Math.Max(0, Layers.NameToLayer(VehicleTemplates.wheelLayerName)));
        var items = Layers.NameToLayer(Interactable.layerName);
        _itemMask = items >= 0 ? 1 << items : LayerMask.ALL;
        _solidMask = LayerMask.ALL & ~cars & ~(items >= 0 ? 1 << items : 0);
    }

    private void OnFuel(float fuel)
    {
        // A jump up is a fuel can; the tank only ever drains otherwise.
        if (_lastFuel >= 0f && fuel > _lastFuel + 0.5f) fuelCansTaken++;
        _lastFuel = fuel;
    }

    protected override void Update()
    {
        var controls = ControlsManager.instance;
        var car = GameSceneManager.instance?.playerVehicle;
        if (controls == null || car == null || car.destroyed) return;
        if (car != _car)
        {
            if (_car != null && !_car.destroyed) _car.onFuelLeft -= _onFuel;
            _car = car;
            _lastFuel = car.fuelLeft;
            car.onFuelLeft += _onFuel;
        }

        var p = car.transform.position;
        var here = new Vector2(p.X, p.Y);
        var ahead = MathF.Max(5f, car.speed * lookAheadTime + 3f);
        var wantFuel = car.fuelLeft < lowFuel;

        var bestX = here.X;
        var bestScore = float.NegativeInfinity;
        for (var x = -halfWidth; x <= halfWidth + 1e-3f; x += laneStep)
        {
            var score = LaneScore(here, x, ahead, wantFuel);
            if (score > bestScore)
            {
                bestScore = score;
                bestX = x;
            }
        }
        targetX = bestX;
        var steer = Math.Clamp((bestX - here.X) * 0.9f, -1f, 1f);
        if (MathF.Abs(steer) < 0.08f) steer = 0f;
        controls.SetHorizontal(steer);
    }

    private float LaneScore(Vector2 here, float x, float ahead, bool wantFuel)
    {
        var front = here.Y + 1.7f;
        // Free road straight ahead in this lane: the nearest solid thing across the car's width.
        var free = ahead;
        for (var side = -1; side <= 1; side++)
        {
            var origin = new Vector2(x + side * carHalfWidth, front);
            var hit = Physics2D.Raycast(origin, Vector2.UnitY, ahead, _solidMask);
            if (hit.collider != null && !hit.collider.isTrigger) free = MathF.Min(free, hit.distance);
        }
        // Something solid where the car would be in this lane right now, or across the way there.
        var box = new Vector2(MathF.Abs(x - here.X) + carHalfWidth * 2f, 2.6f);
        var centre = new Vector2((x + here.X) * 0.5f, here.Y + 0.8f);
        if (CountSolid(Physics2D.OverlapBoxNonAlloc(centre, box, 0f, _overlaps, _solidMask)) > 0) return -1000f + free;

        var score = free * 2f - MathF.Abs(x - here.X) * 0.6f - MathF.Abs(x) * 0.05f;
        var triggers = Physics2D.queriesHitTriggers;
        Physics2D.queriesHitTriggers = true;
        var n = Physics2D.OverlapBoxNonAlloc(new Vector2(x, front + ahead * 0.5f), new Vector2(carHalfWidth * 2f, ahead), 0f, _overlaps, _itemMask);
        Physics2D.queriesHitTriggers = triggers;
        for (var i = 0; i < n; i++)
        {
            var item = _overlaps[i].GetComponent<Interactable>();
            if (item == null || !item.isActiveAndEnabled) continue;
            var distance = MathF.Max(1f, _overlaps[i].transform.position.Y - here.Y);
            if (item is GasolineInteractable) score += avoidFuel ? -60f / distance : wantFuel ? 160f / distance : 1f;
            else if (item is CoinInteractable) score += 1.5f;
            else if (item is WheelEffectInteractable hazard && hazard.effectPower < 0f) score -= 30f / distance * 3f;
        }
        return score;
    }

    private int CountSolid(int n)
    {
        var solid = 0;
        for (var i = 0; i < n; i++)
        {
            if (!_overlaps[i].isTrigger) solid++;
        }
        return solid;
    }

    protected override void OnDestroy()
    {
        if (_car != null && !_car.destroyed) _car.onFuelLeft -= _onFuel;
    }
}
