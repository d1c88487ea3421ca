using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Drives the player's car through the race's controls as a player would: it looks up the road with physics
/// queries, steers into the lane with the most free road ahead, keeps off oil and broken road, and heads for fuel
/// cans when the tank runs low. It never moves the car itself. As a <see cref="AutopilotDriver.NOVICE"/> it
/// drives like a new player, to measure the game's economy with: it acts on what it saw a moment ago, its hands
/// are unsteady and it does not notice half the fuel cans.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Lanes considered, either side of the road's middle: the outer lanes' centres, so the car never
    /// rubs the kerb (a scrape bleeds off the throttle).</summary>
    public float halfWidth = 2.2f;
    public float laneStep = 0.55f;
    /// <summary>How far ahead it looks, in seconds of driving at the current speed.</summary>
    public float lookAheadTime = 1.1f;
    public float carHalfWidth = 0.8f;
    public float maxLookAhead = 32f;
    /// <summary>Below this fuel level a fuel can is worth a detour.</summary>
    public float lowFuel = 55f;
    /// <summary>How much a coin in a lane draws the car to it.</summary>
    public float coinPull = 1.5f;
    /// <summary>Steer clear of fuel cans (so a long run ends).</summary>
    public bool avoidFuel;

    public AutopilotDriver driver = AutopilotDriver.EXPERT;

    public int fuelCansTaken { get; private set; }
    public int crashes => _car != null ? _car.crashCount : 0;
    public float targetX { get; private set; }

    private readonly Collider2D[] _overlaps = new Collider2D[96];
    private readonly Bounds2D[] _solids = new Bounds2D[96];
    private readonly Vector3[] _items = new Vector3[96];
    private int _solidCount;
    private int _itemCount;
    private VehicleController? _car;
    private float _lastFuel = -1f;
    private int _solidMask;
    private int _itemMask;
    private readonly Action<float> _onFuel;

    public Autopilot() => _onFuel = OnFuel;

    protected override void Start()
    {
        StartDriver();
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
        WatchFuelCans(here);
        var ahead = Math.Clamp(car.speed * lookAheadTime + 3f, 5f, maxLookAhead);
        var wantFuel = car.fuelLeft < lowFuel;

        // One look at the road ahead per frame; every lane is then judged from what it found.
        Survey(here, ahead);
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
        if (driver == AutopilotDriver.NOVICE) bestX = Reacted(bestX);
        targetX = bestX;
        var steer = SteerToward(car, bestX - here.X);
        if (driver == AutopilotDriver.NOVICE) steer = Unsteady(steer);
        controls.SetHorizontal(steer);
    }

    // The steering input builds the car's steering up over several steps, so aiming straight at the lane
    // overshoots and weaves. Instead ask for a sideways speed that shrinks as the lane comes near, and nudge
    // the steering toward the value that gives it.
    private float SteerToward(VehicleController car, float offset)
    {
        var maxSteer = car.vehicleData?.maxSteeringValue ?? 15f;
        if (maxSteer <= 0f) return 0f;
        var authority = MathF.Max(0.2f, car.accelerationValue);
        var wantedSideways = Math.Clamp(offset * 3.5f, -maxSteer, maxSteer);
        var wantedSteer = Math.Clamp(wantedSideways / maxSteer / authority, -1f, 1f);
        var nowSteer = car.steerValue / authority;
        var input = Math.Clamp((wantedSteer - nowSteer) * 8f, -1f, 1f);
        return MathF.Abs(offset) < 0.05f && MathF.Abs(car.steerValue) < 0.05f ? 0f : input;
    }

    private void Survey(Vector2 here, float ahead)
    {
        // Always the same box: a new query size would cost the physics layer a new shape every frame.
        var size = new Vector2(halfWidth * 2f + 6f, maxLookAhead + 4f);
        var centre = new Vector2(0f, here.Y + maxLookAhead * 0.5f);
        var n = Physics2D.OverlapBoxNonAlloc(centre, size, 0f, _overlaps, _solidMask);
        _solidCount = 0;
        for (var i = 0; i < n; i++)
        {
            if (!_overlaps[i].isTrigger) _solids[_solidCount++] = _overlaps[i].bounds;
        }
        var triggers = Physics2D.queriesHitTriggers;
        Physics2D.queriesHitTriggers = true;
        n = Physics2D.OverlapBoxNonAlloc(centre, size, 0f, _overlaps, _itemMask);
        Physics2D.queriesHitTriggers = triggers;
        _itemCount = 0;
        for (var i = 0; i < n; i++)
        {
            var item = _overlaps[i].GetComponent<Interactable>();
            if (item == null || !item.isActiveAndEnabled) continue;
            float kind;
            if (item is GasolineInteractable)
            {
                Spotted(item);
                if (!Notices(item)) continue;
                kind = 1f;
            }
            else if (item is CoinInteractable) kind = 2f;
            else if (item is WheelEffectInteractable hazard && hazard.effectPower < 0f) kind = 3f;
            else continue;
            var p = _overlaps[i].transform.position;
            _items[_itemCount++] = new Vector3(p.X, p.Y, kind);
        }
        Array.Clear(_overlaps);
    }

    private float LaneScore(Vector2 here, float x, float ahead, bool wantFuel)
    {
        var front = here.Y + 1.7f;
        var back = here.Y - 1.6f;
        var free = ahead;
        for (var i = 0; i < _solidCount; i++)
        {
            var min = _solids[i].min;
            var max = _solids[i].max;
            if (max.Y < back) continue;
            // Beside the car now: the way across to a lane on its side is shut. Something the car already rubs
            // against only shuts the lanes beyond it, never the way back out.
            if (min.Y < front)
            {
                var centre = (min.X + max.X) * 0.5f;
                if (x > here.X && centre > here.X && min.X < x + carHalfWidth) return -1000f;
                if (x < here.X && centre < here.X && max.X > x - carHalfWidth) return -1000f;
                continue;
            }
            if (max.X < x - carHalfWidth || min.X > x + carHalfWidth || min.Y > front + ahead) continue;
            free = MathF.Min(free, MathF.Max(0f, min.Y - front));
        }

        var score = free * 2f - MathF.Abs(x - here.X) * 0.6f - MathF.Abs(x) * 0.05f;
        for (var i = 0; i < _itemCount; i++)
        {
            var item = _items[i];
            if (MathF.Abs(item.X - x) > carHalfWidth || item.Y < front - 0.5f || item.Y > front + ahead) continue;
            var distance = MathF.Max(1f, item.Y - here.Y);
            switch (item.Z)
            {
                case 1f: score += avoidFuel ? -60f / distance : wantFuel ? 160f / distance : 1f; break;
                case 2f: score += coinPull; break;
                default: score -= 90f / distance; break;
            }
        }
        return score;
    }

    protected override void OnDestroy()
    {
        if (_car != null && !_car.destroyed) _car.onFuelLeft -= _onFuel;
    }
}
