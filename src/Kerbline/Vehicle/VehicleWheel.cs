using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// One wheel of a car, on its left or right side. Its performance is the running sum of the powers of its timed
/// effects: 0 for a normal wheel, positive while boosted, negative on oil or broken road. The car reads the
/// clamped value of each side for its speed, grip and sideways pull.
/// </summary>
public sealed class VehicleWheel : Component, IInteractor
{
    public WheelType type;
    public float maxPerformance = 1f;
    public float minPerformance = -1f;

    /// <summary>Raised with <see cref="type"/> whenever <see cref="performance"/> is set.</summary>
    public event Action<WheelType>? onPerformanceChanged;

    private float _performance;
    private VehicleController? vehicle;
    // Sized for every kind of effect up front, and their lists made with the wheel, so the first oil or boost of
    // a race builds nothing; kinds still join in the order they first hit, as the walks below rely on.
    private const int effectKinds = (int)WheelEffects.WHEEL_OIL + 1;
    private readonly Dictionary<WheelEffects, List<WheelEffect>> currentEffects = new(effectKinds);
    private readonly List<WheelEffect>?[] _lists = new List<WheelEffect>?[effectKinds];
    private readonly Queue<WheelEffect> toRemove = new(4);
    // The one skid mark this wheel shows per effect kind.
    private readonly Dictionary<WheelEffects, Vfx> activeVfxs = new(effectKinds);
    // Records of ended effects, refilled by the next hit so crossing hazards does not feed the collector; as many
    // made with the wheel as it keeps, since a boost's effects and a broken patch crossed under them add up.
    private const int sparesAhead = 8;
    private readonly Stack<WheelEffect> spare = new(sparesAhead);

    public float performance
    {
        get => _performance;
        set
        {
            _performance = value;
            onPerformanceChanged?.Invoke(type);
        }
    }

    /// <summary>The performance within −1 … 1; stacked effects may push the sum itself further.</summary>
    public float clampledPerformance => Math.Clamp(_performance, minPerformance, maxPerformance);

    /// <summary>The car this wheel belongs to (found on this object or the nearest ancestor).</summary>
    public VehicleController? vehicleController => vehicle;

    /// <summary>How many effects of a kind are running on this wheel.</summary>
    public int EffectCount(WheelEffects kind) => currentEffects.TryGetValue(kind, out var list) ? list.Count : 0;

    protected override void Awake()
    {
        // The clamp is part of the wheel's rules, not a template choice.
        maxPerformance = 1f;
        minPerformance = -1f;
        vehicle = GetComponentInParent<VehicleController>();
        for (var i = 0; i < effectKinds; i++) _lists[i] ??= new List<WheelEffect>(4);
        // Its skid marks ride on it as children, one of each kind.
        transform.ReserveChildren(transform.childCount + 2);
        while (spare.Count < sparesAhead) spare.Push(new WheelEffect());
    }

    public void AddEffect(IWheelEffect effect)
    {
        if (!currentEffects.TryGetValue(effect.wheelEffect, out var list))
        {
            var kind = (int)effect.wheelEffect;
            list = (uint)kind < effectKinds ? _lists[kind] ?? new List<WheelEffect>(4) : new List<WheelEffect>(4);
            currentEffects.Add(effect.wheelEffect, list);
        }
        performance = performance + effect.effectPower;
        var copy = spare.Count > 0 ? spare.Pop() : new WheelEffect();
        copy.CopyFrom(effect);
        list.Add(copy);
    }

    public void RemoveEffect(WheelEffect effect)
    {
        performance = performance - effect.effectPower;
        if (currentEffects.TryGetValue(effect.wheelEffect, out var list) && list.Remove(effect))
        {
            effect.owner = null;
            spare.Push(effect);
            // The mark runs out on its own timer; the next hit starts a fresh one.
            if (list.Count == 0) activeVfxs.Remove(effect.wheelEffect);
        }
    }

    /// <summary>Ends every effect at once; each one's power is taken away exactly once.</summary>
    public void RemoveEffects()
    {
        foreach (var kv in currentEffects)
        {
            var list = kv.Value;
            for (var i = list.Count - 1; i >= 0; i--) RemoveEffect(list[i]);
            list.Clear();
        }
    }

    // Counted in physics steps, as the car reads the wheels: how long oil or a boost acts must not depend on the
    // frame rate, or a run replayed from its inputs would drift from the one played.
    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        foreach (var kv in currentEffects)
        {
            var list = kv.Value;
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.durationLeft - dt > 0f) e.SetDurationLeft(e.durationLeft - dt);
                else toRemove.Enqueue(e);
            }
            // Removal waits until the walk of this list is over.
            while (toRemove.Count > 0) RemoveEffect(toRemove.Dequeue());
        }
    }

    public void ResolveInteractable(Interactable interactable)
    {
        var effect = interactable.GetComponent<IWheelEffect>();
        if (effect == null) return;
        // A car drives through its own oil untouched.
        if (effect.owner != null && vehicle != null && ReferenceEquals(effect.owner, vehicle)) return;
        // Boosts reach the wheels only through the car, all four at once.
        if (effect.wheelEffect == WheelEffects.VEHICLE_BOOST) return;
        ShowSkid(effect);
        // A copy of another player's car shows the mark but feels nothing on this client.
        if (vehicle != null && !vehicle.actsLocally) return;
        AddEffect(effect);
        ActiveEffectsStack.instance?.AddEffect(new ActiveEffect(IconType.BROKEN_WHEEL, effect.durationLeft));
    }

    private void ShowSkid(IWheelEffect effect)
    {
        var kind = effect.wheelEffect;
        if (kind != WheelEffects.WHEEL_OIL && kind != WheelEffects.WHEEL_DAMAGE) return;
        // A mark that already let go of the wheel is left to fade; a fresh one follows the wheel.
        if (activeVfxs.TryGetValue(kind, out var running) && IsAlive(running) && running.isActive && running is not WheelSkidVfx { isStopped: true })
        {
            running.RefreshDuration(effect.durationLeft);
            return;
        }
        var type = kind == WheelEffects.WHEEL_OIL ? VfxType.VFX_OIL_SKID : VfxType.VFX_WHEEL_SKID;
        var shown = VfxHolder.instance?.ShowVfx(type, transform, System.Numerics.Vector3.Zero, -1, 0f, effect.durationLeft);
        if (shown != null) activeVfxs[kind] = shown;
    }
}
