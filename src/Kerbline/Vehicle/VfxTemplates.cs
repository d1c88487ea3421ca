using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// The effect templates the effect table names: contact sparks, skid marks on broken road and on oil, and the
/// puff of a coin taken. Registered by name so the content can refer to them.
/// </summary>
public static class VfxTemplates
{
    /// <summary>Marks lie on the road above its hazards, under cars and pickups.</summary>
    public const int skidSortingOrder = -30;
    public const int sparkSortingOrder = 20;
    public const int burstSortingOrder = 15;

    public static readonly Template<CarSparksVfx> carSpark = new("VfxCarSpark", s =>
    {
        // The car keeps its emitters for the whole race.
        s.duration = 0f;
        var e = s.sceneObject.AddComponent<ParticleEmitter>();
        e.startColor = new Color(1f, 0.9f, 0.45f, 1f);
        e.endColor = new Color(1f, 0.35f, 0.05f, 0f);
        e.startLifetime = new MinMaxFloat(0.15f, 0.35f);
        e.startSpeed = new MinMaxFloat(3f, 8f);
        e.startSize = new MinMaxFloat(0.06f, 0.14f);
        e.sizeOverLifetime = 0.4f;
        e.spreadAngle = 60f;
        e.maxParticles = 96;
        e.sortingOrder = sparkSortingOrder;
    });

    public static readonly Template<WheelSkidVfx> wheelSkid = new("VfxWheelSkid", s =>
        Skid(s, new Color(0.16f, 0.15f, 0.14f, 0.75f), 0.22f, 1.6f));

    public static readonly Template<WheelSkidVfx> oilSkid = new("VfxOilSkid", s =>
        Skid(s, new Color(0.05f, 0.04f, 0.08f, 0.9f), 0.26f, 2.2f));

    public static readonly Template<ParticleBurstVfx> coinExplosion = new("VfxCoinExplosion", b =>
    {
        b.duration = 0.6f;
        b.burstCount = 18;
        var e = b.sceneObject.AddComponent<ParticleEmitter>();
        e.startColor = new Color(1f, 0.86f, 0.2f, 1f);
        e.endColor = new Color(1f, 1f, 0.7f, 0f);
        e.startLifetime = new MinMaxFloat(0.25f, 0.5f);
        e.startSpeed = new MinMaxFloat(2f, 6f);
        e.startSize = new MinMaxFloat(0.12f, 0.24f);
        e.sizeOverLifetime = 0.3f;
        e.spreadAngle = 360f;
        e.maxParticles = 32;
        e.sortingOrder = burstSortingOrder;
    });

    public static void Register()
    {
        Template.Register(carSpark);
        Template.Register(wheelSkid);
        Template.Register(oilSkid);
        Template.Register(coinExplosion);
    }

    private static void Skid(WheelSkidVfx s, Color color, float width, float fade)
    {
        s.duration = 1f;
        var t = s.sceneObject.AddComponent<TrailRenderer>();
        t.time = fade;
        t.startWidth = width;
        t.endWidth = width * 0.8f;
        t.startColor = color;
        t.endColor = color.WithAlpha(0f);
        t.minVertexDistance = 0.15f;
        t.capacity = 128;
        t.emitting = false;
        t.sortingOrder = skidSortingOrder;
    }
}
