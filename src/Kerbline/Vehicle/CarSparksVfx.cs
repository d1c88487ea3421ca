using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// Sparks where a car touches something solid: a burst when a contact begins, a stream while it scrapes that
/// dies away at <see cref="emissionRateLoseSpeed"/> per second once the contact stops feeding it.
/// The car keeps its spark emitters for the whole race, so the template's duration is 0.
/// </summary>
public sealed class CarSparksVfx : Vfx
{
    public float emissionRateLoseSpeed = 10f;
    public float emissionRateScale = 4f;

    private ParticleEmitter? particleSystem;
    private float emissionRate;

    public ParticleEmitter? particles => particleSystem;
    public float currentEmissionRate => emissionRate;

    protected override void Awake()
    {
        particleSystem = GetComponent<ParticleEmitter>();
        if (particleSystem == null) return;
        particleSystem.emissionRate = 0f;
        particleSystem.playOnAwake = true;
    }

    protected override void FixedUpdate()
    {
        var next = emissionRate - emissionRateLoseSpeed * Time.fixedDeltaTime;
        emissionRate = next >= 0f ? next : 0f;
        if (particleSystem != null) particleSystem.emissionRate = emissionRate;
    }

    public override void Disable()
    {
        emissionRate = 0f;
        if (particleSystem != null) particleSystem.emissionRate = 0f;
        base.Disable();
    }

    /// <summary>Points the sparks, in degrees about the screen axis.</summary>
    public void SetDirection(float angle) => transform.localRotation = MathUtil.FromZ(angle);

    public void SetEmissionRate(float value) => emissionRate = emissionRateScale * value;

    public void Emit(float value)
    {
        var count = (int)(emissionRateScale * value);
        if (count > 0) particleSystem?.Emit(count);
    }
}
