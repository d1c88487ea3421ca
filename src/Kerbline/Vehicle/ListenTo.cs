using System.Reflection;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Vehicle;

/// <summary>
/// Binds HUD texts and bars to live game values: each target names a value, a format and the event lists to tell;
/// the receivers (a text, a bar, a tween) are chosen in the scene. Subscriptions are made at start, once per
/// target, and removed when the object goes.
/// </summary>
public sealed class ListenTo : Component
{
    public ListenTarget[] targets = [];

    private Dictionary<ListenValues, List<ListenTarget>> sorted = new();
    private VehicleController? _car;
    private IHudRace? _race;
    private PlayerSavedData? _player;
    private bool _started;

    private readonly Action<float> _onLoading;
    private readonly Action<int> _onTotalCoins;
    private readonly Action<float> _onSpeed;
    private readonly Action<float> _onDistance;
    private readonly Action<int> _onLevelCoins;
    private readonly Action<float> _onFuel;
    private readonly Action<float> _onNormalized;
    private readonly Action<List<VehicleController>> _onOrder;

    public ListenTo()
    {
        _onLoading = UpdateLoadingProgress;
        _onTotalCoins = UpdateTotalCoins;
        _onSpeed = UpdateSpeed;
        _onDistance = UpdateTraveledDistance;
        _onLevelCoins = UpdateLevelCoins;
        _onFuel = UpdateFuelLeft;
        _onNormalized = UpdateSpeedNormalized;
        _onOrder = UpdateOrder;
    }

    /// <summary>The application's version text, as the version label shows it.</summary>
    public static string versionText { get; } =
        typeof(ListenTo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ListenTo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void Start()
    {
        sorted = new Dictionary<ListenValues, List<ListenTarget>>();
        _race = VehicleRaceLink.race as IHudRace;
        _car = _race?.playerVehicle;
        _player = SavedData.current?.playersData;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (!sorted.TryGetValue(target.type, out var list)) sorted[target.type] = list = new List<ListenTarget>();
            list.Add(target);
            Subscribe(target.type, true);
        }
        _started = true;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target.updateOnAwake) UpdateOnStart(target);
        }
    }

    private void UpdateOnStart(ListenTarget target)
    {
        switch (target.type)
        {
            case ListenValues.VERSION_NUMBER: UpdateVersion(target); break;
            case ListenValues.TOTAL_COINS_COUNT: if (_player != null) UpdateTotalCoins(_player.Coins); break;
            case ListenValues.PLAYER_SPEED: if (_car != null) UpdateSpeed(_car.speed); break;
            case ListenValues.DISTANCE_TRAVELED: if (_race != null) UpdateTraveledDistance(_race.distanceTraveled); break;
            case ListenValues.LEVEL_COINS_COUNT: if (_race != null) UpdateLevelCoins(_race.levelCoinsCount); break;
            case ListenValues.VEHICLE_FUEL_LEFT: if (_car != null) UpdateFuelLeft(_car.fuelLeft); break;
            case ListenValues.PLAYER_SPEED_NORMALIZED: if (_car != null) UpdateSpeedNormalized(_car.speedNormalized); break;
        }
    }

    private void Subscribe(ListenValues type, bool add)
    {
        switch (type)
        {
            case ListenValues.LOADING_PROGRESS:
                if (add) FadeScreen.onSceneLoading += _onLoading; else FadeScreen.onSceneLoading -= _onLoading;
                break;
            case ListenValues.TOTAL_COINS_COUNT:
                if (_player == null) break;
                if (add) _player.onCoinsUpdate += _onTotalCoins; else _player.onCoinsUpdate -= _onTotalCoins;
                break;
            case ListenValues.PLAYER_SPEED:
                if (!Car(type)) break;
                if (add) _car!.onSpeed += _onSpeed; else _car!.onSpeed -= _onSpeed;
                break;
            case ListenValues.DISTANCE_TRAVELED:
                if (!Race(type)) break;
                if (add) _race!.onDistanceTraveled += _onDistance; else _race!.onDistanceTraveled -= _onDistance;
                break;
            case ListenValues.LEVEL_COINS_COUNT:
                if (!Race(type)) break;
                if (add) _race!.onLevelCoins += _onLevelCoins; else _race!.onLevelCoins -= _onLevelCoins;
                break;
            case ListenValues.VEHICLE_FUEL_LEFT:
                if (!Car(type)) break;
                if (add) _car!.onFuelLeft += _onFuel; else _car!.onFuelLeft -= _onFuel;
                break;
            case ListenValues.PLAYER_SPEED_NORMALIZED:
                if (!Car(type)) break;
                if (add) _car!.onNormalizedSpeed += _onNormalized; else _car!.onNormalizedSpeed -= _onNormalized;
                break;
            case ListenValues.ORDER_CHANGED:
                if (!Race(type)) break;
                if (add) _race!.onOrderChanged += _onOrder; else _race!.onOrderChanged -= _onOrder;
                break;
        }
    }

    private bool Car(ListenValues type)
    {
        if (_car != null) return true;
        if (!_started) Log.Warning($"HUD '{name}': {type} needs the player's car, and there is none");
        return false;
    }

    private bool Race(ListenValues type)
    {
        if (_race != null) return true;
        if (!_started) Log.Warning($"HUD '{name}': {type} needs the race controller, and there is none");
        return false;
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        for (var i = 0; i < targets.Length; i++) Subscribe(targets[i].type, false);
    }

    public void UpdateVersion(ListenTarget target) => target.events.Invoke(target.Format(new TextValue(versionText)));

    public void UpdateLoadingProgress(float progress)
    {
        // The bar receivers take 0 … 1 here; the text shows a percentage.
        if (!sorted.TryGetValue(ListenValues.LOADING_PROGRESS, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.events.Invoke(t.Format(progress * 100f));
            t.floatEvents.Invoke(progress);
        }
    }

    public void UpdateTotalCoins(int count) => Fire(ListenValues.TOTAL_COINS_COUNT, count);

    public void UpdateSpeed(float speed) => Fire(ListenValues.PLAYER_SPEED, speed * 3.6f);

    public void UpdateTraveledDistance(float distance) => Fire(ListenValues.DISTANCE_TRAVELED, distance / 1000f);

    public void UpdateLevelCoins(int count) => Fire(ListenValues.LEVEL_COINS_COUNT, count);

    public void UpdateFuelLeft(float value) => Fire(ListenValues.VEHICLE_FUEL_LEFT, value);

    public void UpdateSpeedNormalized(float value) => Fire(ListenValues.PLAYER_SPEED_NORMALIZED, value);

    public void UpdateOrder(List<VehicleController> places)
    {
        if (!sorted.TryGetValue(ListenValues.ORDER_CHANGED, out var list)) return;
        var player = (VehicleRaceLink.race as IHudRace)?.playerVehicle;
        var place = player != null ? places.IndexOf(player) + 1 : 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.events.Invoke(t.Format(place, places.Count, 2));
        }
    }

    private void Fire(ListenValues type, int value)
    {
        if (!sorted.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A bar bound only to the number needs no text.
            if (t.events.listenerCount > 0) t.events.Invoke(t.Format(value));
            t.floatEvents.Invoke(value);
        }
    }

    private void Fire(ListenValues type, float value)
    {
        if (!sorted.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A bar bound only to the number needs no text.
            if (t.events.listenerCount > 0) t.events.Invoke(t.Format(value));
            t.floatEvents.Invoke(value);
        }
    }
}
