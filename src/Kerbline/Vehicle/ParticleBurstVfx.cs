using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>A one-off puff of particles (a coin taken), thrown out at once when the effect starts.</summary>
public sealed class ParticleBurstVfx : Vfx
{
    public int burstCount = 16;

    private ParticleEmitter? particleSystem;

    protected override void Awake()
    {
        particleSystem = GetComponent<ParticleEmitter>();
        if (particleSystem == null) return;
        particleSystem.playOnAwake = false;
        particleSystem.emissionRate = 0f;
    }

    public override void StartVfx()
    {
        base.StartVfx();
        particleSystem?.Emit(burstCount);
    }
}
