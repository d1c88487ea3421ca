using Kerbline.Engine;

namespace Kerbline;

/// <summary>A streak in the car's paint behind it, shown only near top speed.</summary>
public sealed class CarTrailVfx : Component
{
    public float tunrOnThreshold = 0.7f;

    private TrailRenderer? trailRenderer;
    private VehicleController? vehicle;
    private Action<float> _onSpeed = null!;

    protected override void Awake()
    {
        trailRenderer = GetComponent<TrailRenderer>();
        _onSpeed = OnNormalizedSpeed;
        if (trailRenderer != null) trailRenderer.emitting = false;
    }

    protected override void Start()
    {
        vehicle = GetComponentInParent<VehicleController>();
        if (vehicle == null || !vehicle.initialized || trailRenderer == null) return;
        var c = vehicle.assignedColor?.color ?? Color.white;
        trailRenderer.startColor = c;
        trailRenderer.endColor = new Color(c.r, c.g, c.b, 0f);
        vehicle.onNormalizedSpeed += _onSpeed;
    }

    protected override void OnDestroy()
    {
        if (vehicle != null) vehicle.onNormalizedSpeed -= _onSpeed;
    }

    private void OnNormalizedSpeed(float v)
    {
        if (trailRenderer == null) return;
        if (v >= tunrOnThreshold && !trailRenderer.emitting) trailRenderer.emitting = true;
        else if (v < tunrOnThreshold && trailRenderer.emitting) trailRenderer.emitting = false;
    }
}
