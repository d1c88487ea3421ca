using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// A skid mark: it follows its wheel for <see cref="Vfx.duration"/> seconds, then lets go and fades where it lies
/// over the trail's own fade time.
/// </summary>
public sealed class WheelSkidVfx : Vfx
{
    private TrailRenderer? trailRenderer;
    private bool stopped;

    public bool isStopped => stopped;

    private float fadeTime => trailRenderer != null ? trailRenderer.time : 0f;

    protected override void Awake()
    {
        trailRenderer = GetComponent<TrailRenderer>();
        if (trailRenderer != null) trailRenderer.emitting = false;
    }

    public override void StartVfx()
    {
        base.StartVfx();
        if (trailRenderer != null) trailRenderer.emitting = true;
        stopped = false;
        durationLeft = duration + fadeTime;
    }

    protected override void Update()
    {
        if (!isActive) return;
        var s = Time.deltaTime;
        if (durationLeft - s > 0f)
        {
            durationLeft -= s;
            if (durationLeft < fadeTime && !stopped)
            {
                transform.SetParent(null, true);
                stopped = true;
                // The mark is laid; nothing new is drawn while it fades.
                if (trailRenderer != null) trailRenderer.emitting = false;
            }
        }
        else
        {
            Disable();
        }
    }

    public override void Disable()
    {
        base.Disable();
        if (trailRenderer != null) trailRenderer.emitting = false;
    }
}
