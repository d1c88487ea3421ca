using System.Numerics;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// Shows on the car what its boosts do while they run: a bubble round it under the shield, and a ring at the
/// magnet's reach. Both blink in their last two seconds, so the player sees the end coming.
/// </summary>
public sealed class BoostAuraVfx : Component
{
    public const float warnSeconds = 2f;

    private static readonly Color Faded = new(1f, 1f, 1f, 0.35f);

    public VehicleController? car;
    public SpriteRenderer? shield;
    public SpriteRenderer? magnet;

    protected override void LateUpdate()
    {
        if (car == null) return;
        Show(shield, Boosts.INVINCIBLE_BOOST, 0f);
        Show(magnet, Boosts.MONEY_MAGNET_BOOST, 40f);
    }

    private void Show(SpriteRenderer? aura, Boosts boost, float spinDegreesPerSecond)
    {
        if (aura == null) return;
        var running = car!.activeEffects.TryGetValue(boost, out var effect);
        if (aura.enabled != running) aura.enabled = running;
        if (!running) return;
        var t = Time.time;
        var pulse = 1f + 0.04f * MathF.Sin(t * 6f);
        var scale = boost == Boosts.MONEY_MAGNET_BOOST ? MagnetScale(effect!.boostPower) : 1f;
        aura.transform.localScale = new Vector3(scale * pulse, scale * pulse, 1f);
        if (spinDegreesPerSecond != 0f) aura.transform.localEulerAngles = new Vector3(0f, 0f, t * spinDegreesPerSecond % 360f);
        var blink = effect!.durationLeft < warnSeconds && MathF.Sin(t * 20f) < 0f;
        aura.color = blink ? Faded : Color.white;
    }

    // The ring's picture spans two units; the magnet pulls from boostPower units round the car.
    private static float MagnetScale(float radius) => Math.Clamp(radius, 1.5f, 12f);

    /// <summary>Adds the two auras under <paramref name="car"/>: the ring under the car, the bubble over it.</summary>
    public static BoostAuraVfx Add(VehicleController car, Vector2 bodySize)
    {
        var shield = Aura(car.transform, "ShieldAura", "aura_shield", new Vector2(bodySize.X * 1.55f, bodySize.Y * 1.3f), 12);
        var magnet = Aura(car.transform, "MagnetAura", "aura_magnet", new Vector2(2f, 2f), 7);
        var vfx = car.sceneObject.AddComponent<BoostAuraVfx>();
        vfx.car = car;
        vfx.shield = shield;
        vfx.magnet = magnet;
        return vfx;
    }

    private static SpriteRenderer Aura(Transform car, string name, string picture, Vector2 size, int order)
    {
        var obj = new SceneObject(name, car, active: false);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.Sprite(picture);
        r.size = size;
        r.sortingOrder = order;
        r.enabled = false;
        obj.SetActive(true);
        return r;
    }
}
