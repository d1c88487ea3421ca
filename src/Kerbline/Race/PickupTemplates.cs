using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>The pickups' templates: coin, fuel can and the oil spill the oil boost drops.</summary>
public static class PickupTemplates
{
    /// <summary>Drawn above the road surface and its hazards, below the cars.</summary>
    public const int pickupSortingOrder = -40;
    public const int hazardSortingOrder = -60;

    public static readonly Template<CoinInteractable> coin = new("Coin", c =>
    {
        c.actionSfx = AudioTypes.COIN;
        c.volume = 0.6f;
        AddPicture(c.sceneObject, "coin", new Vector2(0.8f, 0.8f), pickupSortingOrder);
        var col = c.sceneObject.AddComponent<CircleCollider2D>();
        col.radius = 0.45f;
        col.isTrigger = true;
    });

    public static readonly Template<GasolineInteractable> gasoline = new("FuelCan", g =>
    {
        g.actionSfx = AudioTypes.GASOLINE;
        g.volume = 0.8f;
        AddPicture(g.sceneObject, "fuel_can", new Vector2(1.1f, 1.1f), pickupSortingOrder);
        var col = g.sceneObject.AddComponent<BoxCollider2D>();
        col.size = new Vector2(0.9f, 1.0f);
        col.isTrigger = true;
    });

    public static readonly Template<OilSpatInteractable> oilSpill = new("OilSpill", o =>
    {
        ConfigureOil(o, 1.1f);
    });

    /// <summary>Registers the templates by name, so a networked spawn finds them.</summary>
    public static void Register()
    {
        Template.Register(coin);
        Template.Register(gasoline);
        Template.Register(oilSpill);
    }

    internal static void ConfigureOil(WheelEffectInteractable o, float radius)
    {
        o.effect = WheelEffects.WHEEL_OIL;
        o.power = -0.8f;
        o.duration = 3f;
        o.actionSfx = AudioTypes.OIL_SPLAT;
        o.volume = 0.7f;
        AddPicture(o.sceneObject, "oil_spill", new Vector2(radius * 2.2f, radius * 2.2f), hazardSortingOrder);
        var col = o.sceneObject.AddComponent<CircleCollider2D>();
        col.radius = radius;
        col.isTrigger = true;
    }

    internal static void ConfigureBrokenRoad(WheelEffectInteractable b, Vector2 size)
    {
        b.effect = WheelEffects.WHEEL_DAMAGE;
        b.power = -0.5f;
        b.duration = 2f;
        b.actionSfx = AudioTypes.ROAD_CRACK;
        b.volume = 0.6f;
        AddPicture(b.sceneObject, "broken_road", size * 1.1f, hazardSortingOrder);
        var col = b.sceneObject.AddComponent<BoxCollider2D>();
        col.size = size;
        col.isTrigger = true;
    }

    internal static void AddPicture(SceneObject obj, string picture, Vector2 size, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.Sprite(picture);
        r.size = size;
        r.sortingOrder = order;
    }
}
