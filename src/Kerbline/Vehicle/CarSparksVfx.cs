using Kerbline.Engine;

namespace Kerbline;

/// <summary>
/// Sparks where a car touches something solid: a burst when the contact begins, a stream while it scrapes,
/// dying away once the contact stops feeding it.
/// </summary>
public sealed class CarSparksVfx : Component
{
    public float emissionRateLoseSpeed = 10f;
    public float emissionRateScale = 4f;

    private ParticleEmitter? emitter;
    private float emissionRate;

    public ParticleEmitter? particles => emitter;
    public float currentEmissionRate => emissionRate;

    protected override void Awake()
    {
        emitter = GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        emitter.emissionRate = 0f;
        emitter.Play();
    }

    protected override void FixedUpdate()
    {
        var next = emissionRate - emissionRateLoseSpeed * Time.fixedDeltaTime;
        emissionRate = next >= 0f ? next : 0f;
        if (emitter != null) emitter.emissionRate = emissionRate;
    }

    /// <summary>Points the sparks, in degrees from world +x.</summary>
    public void SetDirection(float angle) => transform.localRotation = MathUtil.FromZ(angle);

    public void SetEmissionRate(float value) => emissionRate = emissionRateScale * value;

    public void Emit(float value)
    {
        var count = (int)(emissionRateScale * value);
        if (count > 0) emitter?.Emit(count);
    }
}
