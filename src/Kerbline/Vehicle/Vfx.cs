using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// A pooled visual effect. The holder makes it once; it is handed out, runs for <see cref="duration"/> seconds of
/// game time and switches itself off, ready to be handed out again. A duration of 0 never ends by itself.
/// </summary>
public class Vfx : Component
{
    public VfxType type;
    /// <summary>Seconds of game time; 0 keeps the effect running until someone disables it.</summary>
    public float duration = 1f;
    public VfxHolder? holder;
    public bool isActive;

    public float durationLeft { get; protected set; }

    /// <summary>Counts down by the frame's game time, the clock the callers give their durations in.</summary>
    protected override void Update()
    {
        if (!isActive || durationLeft == 0f) return;
        var s = Time.deltaTime;
        if (durationLeft - s > 0f) durationLeft -= s;
        else Disable();
    }

    public virtual void StartVfx()
    {
        isActive = true;
        sceneObject.SetActive(true);
        durationLeft = duration;
    }

    public virtual void StartVfx(Transform target, Vector3 offset, float rotation)
    {
        transform.SetParent(target, false);
        transform.position = target.position + offset;
        transform.localRotation = MathUtil.FromZ(rotation);
        StartVfx();
    }

    /// <summary>The instance keeps <paramref name="customDuration"/> for its later starts too.</summary>
    public virtual void StartVfx(Transform target, Vector3 offset, float rotation, float customDuration)
    {
        duration = customDuration;
        StartVfx(target, offset, rotation);
    }

    public virtual void AddDuration(float time) => durationLeft += time;

    public virtual void RefreshDuration(float time) => durationLeft = time;

    public virtual void Disable()
    {
        isActive = false;
        sceneObject.SetActive(false);
        durationLeft = 0f;
        // An idle instance waits under the holder, so the end of the scene it ran in does not take it away.
        if (holder != null && !holder.destroyed && !sceneObject.destroyed && transform.parent != holder.transform)
            transform.SetParent(holder.transform, false);
    }

    public void Initialize(VfxHolder holder)
    {
        this.holder = holder;
        sceneObject.SetActive(false);
    }
}
