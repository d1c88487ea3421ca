using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>A streak in the car's paint behind it, shown only near top speed.</summary>
public sealed class CarTrailVfx : Component
{
    /// <summary>Normalised speed from which the trail shows; at exactly this speed it stays on.</summary>
    public float tunrOnThreshold = 0.7f;

    private TrailRenderer? trailRenderer;
    private VehicleController? vehicle;
    private bool hooked;
    private Action<float> _onSpeed = null!;
    private Action _onRespawn = null!;

    public bool isHooked => hooked;

    protected override void Awake()
    {
        trailRenderer = GetComponent<TrailRenderer>();
        _onSpeed = OnNormalizedSpeed;
        _onRespawn = OnRespawn;
    }

    protected override void Start()
    {
        vehicle = GetComponentInParent<VehicleController>();
        TryHook();
    }

    // A copy of another player's car sets itself up in its own start step, which may come after this one;
    // the trail waits for it instead of staying dead for the whole race.
    protected override void Update()
    {
        if (!hooked && vehicle != null) TryHook();
    }

    private void TryHook()
    {
        if (hooked || vehicle == null || vehicle.destroyed || !vehicle.initialized || trailRenderer == null) return;
        var c = vehicle.assignedColor?.color ?? Color.white;
        trailRenderer.startColor = c;
        trailRenderer.endColor = new Color(c.r, c.g, c.b, 0f);
        vehicle.onNormalizedSpeed += _onSpeed;
        vehicle.onRespawn += _onRespawn;
        hooked = true;
    }

    protected override void OnDestroy()
    {
        if (!hooked || vehicle == null) return;
        vehicle.onNormalizedSpeed -= _onSpeed;
        vehicle.onRespawn -= _onRespawn;
    }

    private void OnNormalizedSpeed(float v)
    {
        if (trailRenderer == null) return;
        if (v >= tunrOnThreshold && !trailRenderer.emitting) trailRenderer.emitting = true;
        else if (v < tunrOnThreshold && trailRenderer.emitting) trailRenderer.emitting = false;
    }

    // A respawn jumps the car; the old streak must not be joined to the new place.
    private void OnRespawn() => trailRenderer?.Clear();
}
