using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// One car. Each physics step it makes its own motion: forward speed along +y from the throttle and the upgrades,
/// a lateral slide from the steering, both bent by what its wheels report. It drives a dynamic body through
/// kinematic moves, so a crash can still throw it about under an impulse.
/// </summary>
public sealed partial class VehicleController : Component, IInteractor, IComparable
{
    /// <summary>Draws the body; repainting swaps its sprite.</summary>
    public SpriteRenderer? vehicleGraphicsRenderer;
    /// <summary>The run's race and road, handed over by the car's template; none leaves the car waiting.</summary>
    public VehicleRaceLink? raceLink;

    public event Action? onRespawn;
    public event Action<float>? onSpeed;
    public event Action<float>? onNormalizedSpeed;
    public event Action<float>? onFuelLeft;

    private PlayerController? controller;
    private Dictionary<WheelType, List<VehicleWheel>> wheels = null!;
    private Queue<Boosts> effectsToRemove = null!;
    private Rigidbody2D? rigidbody2d;
    private Vector2 positionOffset;
    private List<CarSparksVfx> sparkVfxs = null!;
    private UpgradeTier speedTier = FallbackTier(VehicleProperties.SPEED);
    private UpgradeTier fuelTier = FallbackTier(VehicleProperties.FUEL);
    private UpgradeTier steeringTier = FallbackTier(VehicleProperties.STEERING_SPEED);
    private float updateTime = 0.1f;
    private float targetRotation;
    private float rotationLerpValue;
    private float controllerXAxisBuffer;
    private float steerBuffer;
    private float _speed;
    private float _fuelLeft;
    private float rightWheelsTargetPerformance, rightWheelsPerformance, maxRightSidePerformance;
    private float leftWheelsTargetPerformance, leftWheelsPerformance, maxLeftSidePerformance;
    private Action<WheelType> _onWheelPerformance = null!;
    private Action<VehicleSelectedColorSavedData> _onColorUpdated = null!;
    private Action _respawn = null!;

    public float maxSpeed { get; private set; }
    public float maxBoostedSpeed { get; private set; }
    public VehicleColor? assignedColor { get; private set; }
    public bool isRunning { get; private set; }
    public float steerValue { get; private set; }
    /// <summary>The car's throttle state, 0 … 1 (not the player's input).</summary>
    public float accelerationValue { get; private set; }
    public bool initialized { get; private set; }
    public VehicleData? vehicleData { get; private set; }
    public Dictionary<Boosts, VehicleEffect> activeEffects { get; } = new(boostKinds);

    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            onSpeed?.Invoke(value);
            onNormalizedSpeed?.Invoke(speedNormalized);
            if (controller != null) PublishSpeed();
        }
    }

    /// <summary>Percent of a full tank; kept within 0 … 100.</summary>
    public float fuelLeft
    {
        get => _fuelLeft;
        set
        {
            _fuelLeft = Math.Clamp(value, 0f, 100f);
            onFuelLeft?.Invoke(_fuelLeft);
            if (controller != null) raceLink?.hud.fuel.Set(_fuelLeft);
        }
    }

    public float speedNormalized => maxBoostedSpeed > 0f ? Math.Clamp(_speed / maxBoostedSpeed, 0f, 1f) : 0f;

    /// <summary>Both sides' current performance against their maximum, averaged: −1 … 1, 0 for normal wheels.</summary>
    public float wheelsPerformance =>
        (leftWheelsPerformance / maxLeftSidePerformance + rightWheelsPerformance / maxRightSidePerformance) * 0.5f;

    /// <summary>The car's motion per second in world axes: x lateral, y forward.</summary>
    public Vector2 motion => positionOffset;

    public Rigidbody2D? body => rigidbody2d;

    /// <summary>Number of wheels registered on a side.</summary>
    public int WheelCount(WheelType side) => wheels.TryGetValue(side, out var list) ? list.Count : 0;

    protected override void Awake()
    {
        initialized = false;
        rigidbody2d = GetComponent<Rigidbody2D>();
        wheels = new Dictionary<WheelType, List<VehicleWheel>>();
        sparkVfxs = new List<CarSparksVfx>(2);
        effectsToRemove = new Queue<Boosts>(boostKinds);
        _onWheelPerformance = OnWheelPerformanceUpdate;
        _onColorUpdated = OnColorUpdated;
        _respawn = Respawn;
        VehiclesSavedData.onColorUpdated += _onColorUpdated;
    }

    protected override void OnDestroy()
    {
        VehiclesSavedData.onColorUpdated -= _onColorUpdated;
        ReleaseSparks();
    }

    /// <summary>
    /// Sets the car up once. An unknown vehicle falls back to the first of the content and a tier index out of
    /// range to the nearest tier, each with a warning, so a stale save or a bad packet still gives a drivable car.
    /// </summary>
    public void Init(string vehicleID, VehicleColors colorID, int speedTierIndex, int fuelTierIndex, int steeringTierIndex)
    {
        if (initialized) return;
        var holder = GameManager.instance?.vehicles;
        if (holder == null)
        {
            Log.Error($"Vehicle {vehicleID}: no game manager holds the vehicle content; the car stays parked");
            return;
        }
        var data = FindVehicle(holder, vehicleID);
        if (data == null) return;
        vehicleData = data;
        speedTier = PickTier(data, VehicleProperties.SPEED, speedTierIndex);
        fuelTier = PickTier(data, VehicleProperties.FUEL, fuelTierIndex);
        steeringTier = PickTier(data, VehicleProperties.STEERING_SPEED, steeringTierIndex);
        maxSpeed = holder.baseVehiclesSpeed * speedTier.value;
        maxBoostedSpeed = (holder.baseVehiclesSpeed + holder.boostAddedSpeed) * speedTier.value;
        fuelLeft = 100f;
        TryGetWheel(transform);
        if (maxRightSidePerformance == 0f) maxRightSidePerformance = 1f;
        if (maxLeftSidePerformance == 0f) maxLeftSidePerformance = 1f;
        UpdateColor(colorID);
        initialized = true;
    }

    private static VehicleData? FindVehicle(VehiclesDataHolder holder, string vehicleID)
    {
        if (vehicleID != null && holder.vehiclesDataFastAccess.TryGetValue(vehicleID, out var data)) return data;
        if (holder.vehiclesData.Length == 0)
        {
            Log.Error($"Vehicle \"{vehicleID}\" is unknown and the content has no vehicles; the car stays parked");
            return null;
        }
        var fallback = holder.vehiclesData[0];
        Log.Warning($"Vehicle \"{vehicleID}\" is not in the content; driving {fallback.vehicleID} instead");
        return fallback;
    }

    private static UpgradeTier PickTier(VehicleData data, VehicleProperties property, int index)
    {
        if (!data.vehiclePropertiesFastAccess.TryGetValue(property, out var p) || p.tiers.Length == 0)
        {
            Log.Warning($"Vehicle {data.vehicleID} has no {property} tiers; using the standard value");
            return FallbackTier(property);
        }
        if ((uint)index < (uint)p.tiers.Length) return p.tiers[index];
        var clamped = Math.Clamp(index, 0, p.tiers.Length - 1);
        Log.Warning($"Vehicle {data.vehicleID}: {property} tier {index} is out of range; using tier {clamped}");
        return p.tiers[clamped];
    }

    // A first-tier car: full speed factor, no fuel saving, a steering rate that takes ten steps to full lock.
    private static UpgradeTier FallbackTier(VehicleProperties property) => new()
    {
        value = property switch
        {
            VehicleProperties.SPEED => 1f,
            VehicleProperties.STEERING_SPEED => 0.1f,
            _ => 0f,
        },
    };

    /// <summary>The player's car: it reads the controls and is the car the HUD shows.</summary>
    public void AssignController(PlayerController controller)
    {
        this.controller = controller;
        PublishSpeed();
        raceLink?.hud.fuel.Set(_fuelLeft);
    }

    private void PublishSpeed()
    {
        var hud = raceLink?.hud;
        if (hud == null) return;
        hud.speed.Set(_speed);
        hud.speedNormalized.Set(speedNormalized);
    }

    public void AssignVehicleData(VehicleData vehicleData) => this.vehicleData = vehicleData;

    public void AddWheel(VehicleWheel wheel)
    {
        if (!wheels.TryGetValue(wheel.type, out var list))
        {
            list = new List<VehicleWheel>(2);
            wheels.Add(wheel.type, list);
        }
        list.Add(wheel);
        if (wheel.type == WheelType.LEFT) maxLeftSidePerformance += wheel.maxPerformance;
        else if (wheel.type == WheelType.RIGHT) maxRightSidePerformance += wheel.maxPerformance;
        wheel.onPerformanceChanged += _onWheelPerformance;
    }

    /// <summary>Registers every wheel on <paramref name="t"/> and below it, parents before children.</summary>
    public void TryGetWheel(Transform t)
    {
        var wheel = t.sceneObject.GetComponent<VehicleWheel>();
        if (wheel != null) AddWheel(wheel);
        for (var i = 0; i < t.childCount; i++) TryGetWheel(t.GetChild(i));
    }

    public void OnWheelPerformanceUpdate(WheelType type)
    {
        if (!wheels.TryGetValue(type, out var list)) return;
        var sum = 0f;
        for (var i = 0; i < list.Count; i++) sum += list[i].clampledPerformance;
        if (type == WheelType.LEFT) leftWheelsTargetPerformance = sum;
        else if (type == WheelType.RIGHT) rightWheelsTargetPerformance = sum;
    }

    /// <summary>Shows the car in a paint it offers; any other paint leaves it as it was.</summary>
    public void UpdateColor(VehicleColors color)
    {
        if (vehicleData == null || !vehicleData.vehicleColorsFastAccess.TryGetValue(color, out var c)) return;
        assignedColor = c;
        if (vehicleGraphicsRenderer != null) vehicleGraphicsRenderer.sprite = c.vehicleSprite;
    }

    public void OnColorUpdated(VehicleSelectedColorSavedData colorData)
    {
        // The save is this player's: another player's car of the same model keeps the paint its owner chose.
        if (!isMine) return;
        if (vehicleData == null || !string.Equals(colorData.vehicleID, vehicleData.vehicleID, StringComparison.Ordinal)) return;
        if (Utils.TryToEnum<VehicleColors>(colorData.colorID, out var color)) UpdateColor(color);
        else Log.Warning($"Vehicle {vehicleData.vehicleID}: saved colour \"{colorData.colorID}\" is unknown; paint unchanged");
    }

    /// <summary>Stops the motion state; wheel targets stay, so the wheels climb back to them.</summary>
    public void ResetValues()
    {
        speed = 0f;
        steerValue = 0f;
        accelerationValue = 0f;
        steerBuffer = 0f;
        underWay = false;
        leftWheelsPerformance = 0f;
        rightWheelsPerformance = 0f;
    }

    /// <summary>Hands a boost carried by a wheel effect to every wheel at once; other kinds do nothing here.</summary>
    public void AddWheelsEffect(IWheelEffect wheelEffect)
    {
        if (wheelEffect.wheelEffect != WheelEffects.VEHICLE_BOOST) return;
        foreach (var kv in wheels)
        {
            var list = kv.Value;
            for (var i = 0; i < list.Count; i++) list[i].AddEffect(wheelEffect);
        }
        if (actsLocally) ActiveEffectsStack.instance?.AddEffect(new ActiveEffect(IconType.BOOST, wheelEffect.durationLeft));
    }
}
