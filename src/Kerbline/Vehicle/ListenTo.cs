using System.Reflection;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Vehicle;

/// <summary>
/// Binds HUD texts and bars to live game values: each target names a value, a format and the event lists to tell;
/// the receivers (a text, a bar, a tween) are chosen in the scene. Each value follows one observable value of the
/// run's <see cref="HudValues"/> (or the saved balance, the loader's progress, the race's standings), subscribed
/// at start once per target, and removed when the object goes.
/// </summary>
public sealed class ListenTo : Component
{
    public ListenTarget[] targets = [];
    /// <summary>The run's race and HUD values, handed over by the scene's builder; without it only the balance, the loader and the version show.</summary>
    public VehicleRaceLink? raceLink;

    private Dictionary<ListenValues, List<ListenTarget>> sorted = new();
    private bool _started;

    private readonly Action<float> _onLoading;
    private readonly Action<List<VehicleController>> _onOrder;
    private readonly Action<int> _onBalance;
    // Which observable value each HUD value follows, and the handler that shows it; filled at start from the link.
    private readonly Dictionary<ListenValues, (ObservableValue<int> source, Action<int> show)> _ints = new();
    private readonly Dictionary<ListenValues, (ObservableValue<float> source, Action<float> show)> _floats = new();
    // The save whose balance the total-coins targets follow, taken at start.
    private PlayerSavedData? _balanceOf;

    public ListenTo()
    {
        _onLoading = UpdateLoadingProgress;
        _onOrder = UpdateOrder;
        _onBalance = UpdateTotalCoins;
    }

    private void BindValues()
    {
        _balanceOf = SavedData.current?.playersData;
        var hud = raceLink?.hud;
        if (hud == null) return;
        _ints[ListenValues.LEVEL_COINS_COUNT] = (hud.levelCoins, UpdateLevelCoins);
        _floats[ListenValues.PLAYER_SPEED] = (hud.speed, UpdateSpeed);
        _floats[ListenValues.DISTANCE_TRAVELED] = (hud.distance, UpdateTraveledDistance);
        _floats[ListenValues.VEHICLE_FUEL_LEFT] = (hud.fuel, UpdateFuelLeft);
        _floats[ListenValues.PLAYER_SPEED_NORMALIZED] = (hud.speedNormalized, UpdateSpeedNormalized);
    }

    /// <summary>The application's version text, as the version label shows it.</summary>
    public static string versionText { get; } =
        typeof(ListenTo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ListenTo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void Start()
    {
        BindValues();
        sorted = new Dictionary<ListenValues, List<ListenTarget>>();
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (!sorted.TryGetValue(target.type, out var list)) sorted[target.type] = list = new List<ListenTarget>();
            list.Add(target);
            // Once per target, as the bindings have always done: n targets of a value see each change n times.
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
        if (target.type == ListenValues.VERSION_NUMBER) UpdateVersion(target);
        else if (target.type == ListenValues.TOTAL_COINS_COUNT) UpdateTotalCoins(_balanceOf?.Coins ?? 0);
        else if (_ints.TryGetValue(target.type, out var i)) i.show(i.source.value);
        else if (_floats.TryGetValue(target.type, out var f)) f.show(f.source.value);
    }

    private void Subscribe(ListenValues type, bool add)
    {
        if (_ints.TryGetValue(type, out var i))
        {
            if (add) i.source.changed += i.show; else i.source.changed -= i.show;
        }
        else if (_floats.TryGetValue(type, out var f))
        {
            if (add) f.source.changed += f.show; else f.source.changed -= f.show;
        }
        else if (type == ListenValues.TOTAL_COINS_COUNT)
        {
            if (_balanceOf == null) return;
            if (add) _balanceOf.onCoinsUpdate += _onBalance; else _balanceOf.onCoinsUpdate -= _onBalance;
        }
        else if (type == ListenValues.LOADING_PROGRESS)
        {
            if (add) FadeScreen.onSceneLoading += _onLoading; else FadeScreen.onSceneLoading -= _onLoading;
        }
        else if (type == ListenValues.ORDER_CHANGED && raceLink?.race is IHudRace race)
        {
            if (add) race.onOrderChanged += _onOrder; else race.onOrderChanged -= _onOrder;
        }
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        for (var i = 0; i < targets.Length; i++) Subscribe(targets[i].type, false);
    }

    public void UpdateVersion(ListenTarget target) => target.Show(new TextValue(versionText));

    public void UpdateLoadingProgress(float progress)
    {
        // The bar receivers take 0 … 1 here; the text shows a percentage.
        if (!sorted.TryGetValue(ListenValues.LOADING_PROGRESS, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.Show(progress * 100f);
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
        var player = (raceLink?.race as IHudRace)?.playerVehicle;
        var place = player != null ? places.IndexOf(player) + 1 : 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            t.Show(place, places.Count, 2);
        }
    }

    private void Fire(ListenValues type, int value)
    {
        if (!sorted.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A bar bound only to the number needs no text.
            if (t.wantsText) t.Show(value);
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
            if (t.wantsText) t.Show(value);
            t.floatEvents.Invoke(value);
        }
    }
}
