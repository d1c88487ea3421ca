using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Every picture the game paints for itself, by name. Pictures are described here and painted only when the
/// backend first draws them, so a headless run knows every size without spending time on pixels.
/// </summary>
public static class GameArt
{
    /// <summary>How many picture pixels make one world unit; a car is 1.6 × 3.2 units.</summary>
    public const float pixelsPerUnit = 40f;

    private static readonly Dictionary<string, Picture> Pictures = new();
    private static readonly Dictionary<string, Sprite> Sprites = new();
    private static readonly object Gate = new();

    private static readonly (string name, int w, int h, Action<Color32[], int, int> paint)[] Table =
    [
        ("coin", 48, 48, ItemPainter.Coin),
        ("fuel_can", 64, 64, ItemPainter.FuelCan),
        ("oil_spill", 128, 128, ItemPainter.OilSpill),
        ("broken_road", 128, 128, ItemPainter.BrokenRoad),
        ("aura_shield", 112, 176, ItemPainter.ShieldBubble),
        ("aura_magnet", 160, 160, ItemPainter.MagnetField),
        ("icon_broken_wheel", 64, 64, IconPainter.BrokenWheel),
        ("icon_magnet", 64, 64, IconPainter.Magnet),
        ("icon_shield", 64, 64, IconPainter.Shield),
        ("icon_boost", 64, 64, IconPainter.Boost),
        ("icon_coin", 64, 64, IconPainter.CoinIcon),
        ("icon_fuel", 64, 64, IconPainter.Fuel),
        ("user_default", 64, 64, IconPainter.DefaultUser),
        ("toast_success", 96, 96, ToastIconPainter.Success),
        ("toast_fail", 96, 96, ToastIconPainter.Fail),
        ("badge_xs", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 1)),
        ("badge_s", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 2)),
        ("badge_m", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 3)),
        ("badge_l", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 5)),
        ("badge_xl", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 7)),
        ("badge_xxl", 64, 64, (p, w, h) => IconPainter.CoinBadge(p, w, h, 9)),
        ("boost_speed", 96, 96, IconPainter.SpeedBoost),
        ("boost_shield", 96, 96, IconPainter.Shield),
        ("boost_triple_coins", 96, 96, IconPainter.TripleCoins),
        ("boost_fuel_freeze", 96, 96, IconPainter.Fuel),
        ("boost_oil", 96, 96, IconPainter.OilBoost),
        ("boost_magnet", 96, 96, IconPainter.Magnet),
    ];

    /// <summary>Names of every picture of the table (cars are named by <see cref="CarPainter"/>).</summary>
    public static IEnumerable<string> names
    {
        get { foreach (var t in Table) yield return t.name; }
    }

    /// <summary>The picture of that name, or null when the game has none.</summary>
    public static Picture? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Pictures.TryGetValue(name, out var p)) return p;
            foreach (var t in Table)
            {
                if (t.name != name) continue;
                p = new Picture(t.name, t.w, t.h, t.paint);
                Pictures[name] = p;
                return p;
            }
        }
        return null;
    }

    public static Sprite? Sprite(string name)
    {
        var picture = Find(name);
        return picture == null ? null : SpriteOf(picture);
    }

    /// <summary>One sprite per picture, so every user of a picture shares one texture.</summary>
    public static Sprite SpriteOf(Picture picture)
    {
        lock (Gate)
        {
            if (!Sprites.TryGetValue(picture.name, out var s))
            {
                s = Engine.Sprite.Create(picture, pixelsPerUnit);
                Sprites[picture.name] = s;
            }
            return s;
        }
    }

    /// <summary>The car picture of a body style in a paint; the same style, colour and paint share one picture.</summary>
    public static Sprite CarSprite(string style, VehicleColors colorType, Color paint)
    {
        var c32 = paint.ToColor32();
        var key = $"car_{style.ToLowerInvariant()}_{colorType.ToString().ToLowerInvariant()}";
        var standard = CarPainter.StandardPaint(colorType).ToColor32();
        if (c32 != standard) key += $"_{c32.r:x2}{c32.g:x2}{c32.b:x2}";
        lock (Gate)
        {
            if (!Pictures.TryGetValue(key, out var p))
            {
                p = CarPainter.Create(key, style, paint);
                Pictures[key] = p;
            }
            return SpriteOf(p);
        }
    }

    public static string IconName(IconType type) => type switch
    {
        IconType.BROKEN_WHEEL => "icon_broken_wheel",
        IconType.MAGNET => "icon_magnet",
        IconType.SHIELD => "icon_shield",
        IconType.BOOST => "icon_boost",
        IconType.COIN => "icon_coin",
        IconType.FUEL => "icon_fuel",
        IconType.COINS_BADGE_XS => "badge_xs",
        IconType.COINS_BADGE_S => "badge_s",
        IconType.COINS_BADGE_M => "badge_m",
        IconType.COINS_BADGE_L => "badge_l",
        IconType.COINS_BADGE_XL => "badge_xl",
        IconType.COINS_BADGE_XXL => "badge_xxl",
        _ => "user_default",
    };

    public static string BoostIconName(Boosts type) => type switch
    {
        Boosts.SPEED_BOOST => "boost_speed",
        Boosts.INVINCIBLE_BOOST => "boost_shield",
        Boosts.TRIPLE_COINS_BOOST => "boost_triple_coins",
        Boosts.FUEL_FREEZE_BOOST => "boost_fuel_freeze",
        Boosts.OIL_SPLAT_BOOST => "boost_oil",
        _ => "boost_magnet",
    };
}
