using System.Text.Json;
using Kerbline.Core;

namespace Kerbline.Content;

public static partial class ContentLoader
{
    public const int maxCoinsDensity = 100;
    public const float minGasolineEvery = 5f;

    /// <summary>Shop texts of the built-in boosts; they are also the keys of the translation table.</summary>
    private static readonly (Boosts type, string name, string description, int price, float power, float duration)[] BoostDefaults =
    [
        (Boosts.SPEED_BOOST, "Speed Boost", "Increases speed for 10 seconds.", 150, 1f, 10f),
        (Boosts.INVINCIBLE_BOOST, "Invincible Shield", "Makes you invincible for 10 seconds.", 250, 1f, 10f),
        (Boosts.TRIPLE_COINS_BOOST, "Coins Greed", "Triples you coins gain.", 300, 3f, 15f),
        (Boosts.FUEL_FREEZE_BOOST, "Go Green", "Lose no fuel for 10 seconds.", 200, 1f, 10f),
        (Boosts.OIL_SPLAT_BOOST, "Oil Splat", "Leaves oil behind you; online rivals skid on it.", 120, 0.6f, 3f),
        (Boosts.MONEY_MAGNET_BOOST, "Money Magnet", "Attract near by coins.", 220, 6f, 12f),
    ];

    private static BoostsDataHolder ReadBoosts(JsonFields root)
    {
        var entries = root.Array("boosts", required: true);
        var list = new List<BoostData>(entries.Length);
        var seen = new HashSet<Boosts>();
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"boosts[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = f.Enum<Boosts>("boostType");
            if (type is null) continue;
            f = root.Child(entries[i], $"boost {type}");
            var b = new BoostData
            {
                boostType = type.Value,
                name = f.String("name", "", required: true),
                description = f.String("description", ""),
                price = f.Int("price", 0, required: true),
                boostPower = f.Float("boostPower", 1f),
                boostDuration = f.Float("boostDuration", 0f),
            };
            var iconName = f.String("icon", "", required: true);
            b.icon = GameArt.Sprite(iconName);
            if (iconName.Length > 0 && b.icon == null) f.Problem("icon", $"\"{iconName}\" is not a picture of the game");
            if (b.price < 0) { f.Problem("price", "should not be negative; using 0"); b.price = 0; }
            if (b.boostDuration < 0f) { f.Problem("boostDuration", "should not be negative; using 0"); b.boostDuration = 0f; }
            if (!seen.Add(b.boostType))
            {
                f.Problem("boostType", $"{b.boostType} is listed twice; the first one is used");
                continue;
            }
            if (b.name.Length == 0) b.name = b.boostType.ToString();
            list.Add(b);
        }
        return new BoostsDataHolder { boosts = list.ToArray() };
    }

    private static void CompleteBoosts(BoostsDataHolder holder, List<ContentProblem> problems)
    {
        foreach (var d in BoostDefaults)
        {
            if (Array.Exists(holder.boosts, b => b.boostType == d.type)) continue;
            problems.Add(new ContentProblem(boostsFile, $"boost {d.type}", "", "is missing; using the built-in one"));
            holder.boosts = Utils.AddElement(holder.boosts, new BoostData
            {
                boostType = d.type, name = d.name, description = d.description, price = d.price,
                boostPower = d.power, boostDuration = d.duration, icon = GameArt.Sprite(GameArt.BoostIconName(d.type)),
            });
        }
    }

    private static IconsDataHolder ReadIcons(JsonFields root)
    {
        var entries = root.Array("icons", required: true);
        var list = new List<IconTypePair>(entries.Length);
        var seen = new HashSet<IconType>();
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"icons[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = f.Enum<IconType>("type");
            if (type is null) continue;
            f = root.Child(entries[i], $"icon {type}");
            var name = f.String("icon", "", required: true);
            var sprite = GameArt.Sprite(name);
            if (sprite == null)
            {
                if (name.Length > 0) f.Problem("icon", $"\"{name}\" is not a picture of the game");
                continue;
            }
            if (!seen.Add(type.Value))
            {
                f.Problem("type", $"{type} is listed twice; the first one is used");
                continue;
            }
            list.Add(new IconTypePair { type = type.Value, icon = sprite });
        }
        return new IconsDataHolder { icons = list.ToArray() };
    }

    /// <summary>The icons the race and the rooms show; the coin badges are decoration and may be left out.</summary>
    internal static readonly IconType[] RequiredIcons =
        [IconType.BROKEN_WHEEL, IconType.MAGNET, IconType.SHIELD, IconType.BOOST, IconType.COIN, IconType.FUEL, IconType.DEFAULT_USER_ICON];

    private static void CompleteIcons(IconsDataHolder holder, List<ContentProblem> problems)
    {
        foreach (var type in RequiredIcons)
        {
            if (Array.Exists(holder.icons, i => i.type == type)) continue;
            problems.Add(new ContentProblem(iconsFile, $"icon {type}", "", "is missing; using the built-in picture"));
            holder.icons = Utils.AddElement(holder.icons, new IconTypePair { type = type, icon = GameArt.Sprite(GameArt.IconName(type)) });
        }
    }

    private static ModeSettings[] ReadModes(JsonFields root)
    {
        var entries = root.Array("modeSettings", required: true);
        var list = new List<ModeSettings>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"modeSettings[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var mode = f.Enum<GameMode>("mode");
            if (mode is null) continue;
            f = root.Child(entries[i], $"mode {mode}");
            var m = new ModeSettings { mode = mode.Value, coinsDensity = f.Int("coinsDensity", 10), gasolineEvery = f.Float("gasolineEvery", 60f) };
            if (m.gasolineEvery < 0f || !float.IsFinite(m.gasolineEvery))
            {
                f.Problem("gasolineEvery", "should not be negative (0 switches fuel cans off); using 0");
                m.gasolineEvery = 0f;
            }
            else if (m.gasolineEvery > 0f && m.gasolineEvery < minGasolineEvery)
            {
                // Every can is an object on the road: a can every few centimetres would stall the start of the race.
                f.Problem("gasolineEvery", $"should be 0 (no fuel cans) or at least {minGasolineEvery} units of road; using {minGasolineEvery}");
                m.gasolineEvery = minGasolineEvery;
            }
            if (m.coinsDensity < 0)
            {
                f.Problem("coinsDensity", "should not be negative; using 0");
                m.coinsDensity = 0;
            }
            else if (m.coinsDensity > maxCoinsDensity)
            {
                f.Problem("coinsDensity", $"should be at most {maxCoinsDensity} coins per 100 units of road; using {maxCoinsDensity}");
                m.coinsDensity = maxCoinsDensity;
            }
            if (list.Exists(x => x.mode == m.mode)) f.Problem("mode", $"{m.mode} is listed twice; the first one is used");
            list.Add(m);
        }
        return list.ToArray();
    }

    private static ModeSettings[] CompleteModes(ModeSettings[] modes, List<ContentProblem> problems)
    {
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            if (Array.Exists(modes, m => m.mode == mode)) continue;
            problems.Add(new ContentProblem(modesFile, $"mode {mode}", "", "is missing; using the default settings"));
            var d = ModeSettings._default();
            d.mode = mode;
            modes = Utils.AddElement(modes, d);
        }
        return modes;
    }

    private static AudioDataHolder ReadAudio(JsonFields root)
    {
        var entries = root.Array("data", required: true);
        var list = new List<AudiosIDPair>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"data[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = f.Enum<AudioTypes>("type");
            if (type is null) continue;
            f = root.Child(entries[i], $"sound {type}");
            var names = f.Strings("audios", required: true);
            var clips = new List<Kerbline.Engine.AudioClip>(names.Length);
            foreach (var n in names)
            {
                var clip = GameSounds.Find(n);
                if (clip == null) f.Problem("audios", $"\"{n}\" is not a sound of the game");
                else clips.Add(clip);
            }
            if (type is AudioTypes.NONE or AudioTypes.SIZE) f.Problem("type", $"{type} means no sound; the entry is never played");
            if (clips.Count == 0)
            {
                f.Problem("audios", "has no playable clip");
                continue;
            }
            if (list.Exists(p => p.type == type.Value)) f.Problem("type", $"{type} is listed twice; only the first is played");
            list.Add(new AudiosIDPair { type = type.Value, audios = clips.ToArray() });
        }
        return new AudioDataHolder { data = list.ToArray() };
    }

    private static void CompleteAudio(AudioDataHolder holder, List<ContentProblem> problems)
    {
        foreach (var type in Enum.GetValues<AudioTypes>())
        {
            if (type is AudioTypes.NONE or AudioTypes.SIZE) continue;
            if (Array.Exists(holder.data, p => p.type == type)) continue;
            var clip = GameSounds.Find(GameSounds.DefaultClipName(type));
            problems.Add(new ContentProblem(audioFile, $"sound {type}", "", clip != null ? "is missing; using the built-in sound" : "is missing"));
            if (clip != null) holder.data = Utils.AddElement(holder.data, new AudiosIDPair { type = type, audios = [clip] });
        }
    }

    private static VFXDataHolder ReadVfx(JsonFields root)
    {
        var entries = root.Array("data", required: true);
        var list = new List<VfxNamePair>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"data[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = f.Enum<VfxType>("type");
            if (type is null) continue;
            f = root.Child(entries[i], $"effect {type}");
            if (type == VfxType.LENGTH)
            {
                f.Problem("type", "LENGTH only counts the effects; it is not one");
                continue;
            }
            var names = f.Strings("options", required: true);
            if (names.Length == 0)
            {
                f.Problem("options", "has no variant; the effect would never show");
                continue;
            }
            if (list.Exists(p => p.type == type.Value)) f.Problem("type", $"{type} is listed twice; the first one is used");
            list.Add(new VfxNamePair { type = type.Value, optionNames = names });
        }
        foreach (var type in Enum.GetValues<VfxType>())
        {
            if (type != VfxType.LENGTH && !list.Exists(p => p.type == type))
                root.Problem("data", $"has no entry for {type}; that effect will not show");
        }
        return new VFXDataHolder { data = list.ToArray() };
    }

    private static RoadChunksDataHolder ReadRoads(JsonFields root)
    {
        var holder = new RoadChunksDataHolder
        {
            startChunkNames = root.Strings("startChunks", required: true),
            endChunkNames = root.Strings("endChunks", required: true),
        };
        if (holder.startChunkNames.Length == 0) root.Problem("startChunks", "needs at least one piece to open a road");
        if (holder.endChunkNames.Length == 0) root.Problem("endChunks", "needs at least one piece to close an online track");
        var entries = root.Array("chunks", required: true);
        var list = new List<RoadChunkData>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var f = root.Child(entries[i], $"chunks[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var c = new RoadChunkData { roadChunkPrefabName = f.String("roadChunkPrefab", "", required: true), probability = f.Int("probability", 1) };
            if (c.probability < 0) { f.Problem("probability", "should not be negative; using 0"); c.probability = 0; }
            // Kept even when broken: a piece's position in this list is its type index.
            list.Add(c);
        }
        if (!list.Exists(c => c.probability > 0 && c.roadChunkPrefabName.Length > 0))
            root.Problem("chunks", "needs at least one piece with a weight above 0");
        holder.chunks = list.ToArray();
        return holder;
    }
}
