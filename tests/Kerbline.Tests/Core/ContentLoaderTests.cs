using System.Text.Json.Nodes;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Tests.Core;

public class ContentLoaderTests
{
    /// <summary>The built-in files, with one of them replaced.</summary>
    private static GameContent LoadWith(string file, string? text) =>
        ContentLoader.Load(f => f == file ? text : ContentLoader.ReadEmbedded(f));

    private static string Edit(string file, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(ContentLoader.ReadEmbedded(file)!)!;
        edit(node);
        return node.ToJsonString();
    }

    [Fact]
    public void The_built_in_content_has_no_problems_and_covers_every_lookup()
    {
        var content = ContentLoader.Load(ContentLoader.ReadEmbedded);
        content.ThrowIfProblems();
        content.vehicles.Init();
        content.boosts.Init();
        content.icons.Init();

        Assert.All(Enum.GetValues<Boosts>(), b => Assert.True(content.boosts.boostsFastAccess.ContainsKey(b)));
        Assert.All(Enum.GetValues<IconType>(), i => Assert.NotNull(content.icons.iconsFastAccess[i].icon));
        Assert.All(Enum.GetValues<GameMode>(), m => Assert.Contains(content.modeSettings, s => s.mode == m));
        foreach (var type in Enum.GetValues<AudioTypes>())
        {
            if (type is AudioTypes.NONE or AudioTypes.SIZE) continue;
            Assert.Contains(content.audio.data, p => p.type == type && p.audios.Length > 0);
        }
        Assert.Equal(4, content.vfx.data.Length);
    }

    [Fact]
    public void Vehicles_run_from_a_free_starter_to_a_dear_top_car_with_rising_prices()
    {
        var vehicles = ContentLoader.Load(ContentLoader.ReadEmbedded).vehicles.vehiclesData;
        Assert.True(vehicles.Length >= 5);
        Assert.True(vehicles[0].unlocked);
        Assert.Equal(0, vehicles[0].price);
        Assert.InRange(vehicles[^1].price, 15000, 25000);
        var styles = new HashSet<string>();
        for (var i = 0; i < vehicles.Length; i++)
        {
            var v = vehicles[i];
            styles.Add(v.bodyStyle);
            if (i > 0) Assert.True(v.price > vehicles[i - 1].price, $"{v.vehicleID} should cost more than the car before it");
            Assert.InRange(v.vehicleColors.Length, 4, 7);
            Assert.All(v.vehicleColors, c => Assert.NotNull(c.vehicleSprite));
            Assert.Equal(3, v.vehicleProperties.Length);
            foreach (var p in v.vehicleProperties)
            {
                Assert.True(p.tiers.Length >= 5, $"{v.vehicleID} {p.propertyType} needs 5 tiers");
                for (var t = 2; t < p.tiers.Length; t++)
                {
                    Assert.True(p.tiers[t].upgradePrice > p.tiers[t - 1].upgradePrice);
                    Assert.True(p.tiers[t].value > p.tiers[t - 1].value);
                }
            }
        }
        Assert.Equal(vehicles.Length, styles.Count);   // every car has its own body
    }

    [Theory]
    [InlineData("Speed Boost", "Increases speed for 10 seconds.")]
    [InlineData("Invincible Shield", "Makes you invincible for 10 seconds.")]
    [InlineData("Coins Greed", "Triples you coins gain.")]
    [InlineData("Go Green", "Lose no fuel for 10 seconds.")]
    [InlineData("Oil Splat", "Leaves oil behind you; online rivals skid on it.")] // a distance run has no rivals to slow
    [InlineData("Money Magnet", "Attract near by coins.")]
    public void Boost_texts_are_the_translation_keys(string name, string description)
    {
        var boosts = ContentLoader.Load(ContentLoader.ReadEmbedded).boosts.boosts;
        var b = Array.Find(boosts, x => x.name == name);
        Assert.NotNull(b);
        Assert.Equal(description, b.description);
        Assert.True(b.price > 0);
        Assert.Equal(description, Localization.GetEquivalent(description));
    }

    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { ContentLoader.vehiclesFile, "vehiclesData[0].defaultColor=9", "vehicle \"pebble\" › defaultColor: 9 is not a position" },
        { ContentLoader.vehiclesFile, "vehiclesData[1].vehicleProperties[1].tiers[0].value=1.2", "(FUEL) › tiers[0] › value: a FUEL tier must be below 1" },
        { ContentLoader.vehiclesFile, "vehiclesData[1].vehicleProperties[2].tiers[0].value=1.5", "(STEERING_SPEED) › tiers[0] › value: a STEERING_SPEED tier of 1 or more" },
        { ContentLoader.vehiclesFile, "vehiclesData[0].vehicleProperties[0].unlockedTier=8", "vehicleProperties[0] › unlockedTier: 8 is outside the tiers" },
        { ContentLoader.vehiclesFile, "vehiclesData[2].vehicleProperties[2].propertyType=\"GRIP\"", "propertyType: \"GRIP\" is not a name of VehicleProperties" },
        { ContentLoader.vehiclesFile, "vehiclesData[0].unlocked=false", "has no vehicle with \"unlocked\": true" },
        { ContentLoader.vehiclesFile, "vehiclesData[3].vehicleColors[0].colorType=\"PINK\"", "vehicleColors[0] › colorType: \"PINK\" is not a name of VehicleColors" },
        { ContentLoader.vehiclesFile, "vehiclesData[1].price=\"cheap\"", "vehicle \"meridian\" › price: should be a whole number" },
        { ContentLoader.vehiclesFile, "vehiclesData[1].vehicleID=\"pebble\"", "vehicleID: is used by an earlier vehicle" },
        { ContentLoader.boostsFile, "boosts[1].boostType=\"SPEED_BOOST\"", "boost SPEED_BOOST › boostType: SPEED_BOOST is listed twice" },
        { ContentLoader.boostsFile, "boosts[0].icon=\"nothing_here\"", "boost SPEED_BOOST › icon: \"nothing_here\" is not a picture" },
        { ContentLoader.iconsFile, "icons[1].type=\"SHIELD\"", "icon SHIELD › type: SHIELD is listed twice" },
        { ContentLoader.modesFile, "modeSettings[0].gasolineEvery=-5", "mode DISTANCE_RACE › gasolineEvery: should not be negative" },
        // Values that would stall the start of a race or make one that never ends.
        { ContentLoader.modesFile, "modeSettings[0].gasolineEvery=0.0001", "mode DISTANCE_RACE › gasolineEvery: should be 0 (no fuel cans) or at least 5" },
        { ContentLoader.modesFile, "modeSettings[0].coinsDensity=1000000", "mode DISTANCE_RACE › coinsDensity: should be at most 100" },
        { ContentLoader.vehiclesFile, "baseFuelEconomyScale=0", "baseFuelEconomyScale: should be from 1 to 1000" },
        { ContentLoader.audioFile, "data[0].audios[0]=\"missing_clip\"", "sound NEGATIVE › audios: \"missing_clip\" is not a sound" },
        { ContentLoader.roadsFile, "chunks[0].probability=-1", "chunks[0] › probability: should not be negative" },
        { ContentLoader.vfxFile, "data[0].options=[]", "effect VFX_CAR_SPARK › options: has no variant" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_is_named_by_file_entry_and_field(string file, string edit, string expected)
    {
        var text = Edit(file, root => Apply(root, edit));
        var content = LoadWith(file, text);
        var ex = Assert.Throws<ContentException>(content.ThrowIfProblems);
        Assert.Contains(ex.problems, p => p.file == file && p.ToString().Contains(expected, StringComparison.Ordinal));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        // The content is still whole: every lookup the game makes works.
        content.vehicles.Init();
        content.boosts.Init();
        content.icons.Init();
        Assert.Contains(content.vehicles.vehiclesData, v => v.unlocked);
        Assert.Equal(6, content.boosts.boosts.Length);
        // And every race it makes starts in a blink and ends.
        Assert.All(content.modeSettings, m => Assert.True(m.coinsDensity <= ContentLoader.maxCoinsDensity && (m.gasolineEvery == 0f || m.gasolineEvery >= ContentLoader.minGasolineEvery)));
        Assert.InRange(content.vehicles.baseFuelEconomyScale, ContentLoader.minFuelEconomyScale, ContentLoader.maxFuelEconomyScale);
    }

    [Fact]
    public void All_problems_of_a_file_come_in_one_message()
    {
        var text = Edit(ContentLoader.vehiclesFile, root =>
        {
            Apply(root, "vehiclesData[0].defaultColor=-1");
            Apply(root, "vehiclesData[4].maxSteeringValue=0");
            root["vehiclesData"]![2]!["vehicleProperties"]!.AsArray().RemoveAt(1);
        });
        var ex = Assert.Throws<ContentException>(LoadWith(ContentLoader.vehiclesFile, text).ThrowIfProblems);
        Assert.Equal(3, ex.problems.Count);
        Assert.Contains("3 problems", ex.Message, StringComparison.Ordinal);
        Assert.Contains("vehicle \"ridgeback\" › vehicleProperties: has no FUEL", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ContentLoader.vehiclesFile, null, "is missing")]
    [InlineData(ContentLoader.vehiclesFile, "{ \"vehiclesData\": [ ", "is not valid JSON")]
    [InlineData(ContentLoader.boostsFile, "[1, 2]", "should hold one JSON object")]
    [InlineData(ContentLoader.iconsFile, null, "is missing")]
    [InlineData(ContentLoader.modesFile, "{}", "modeSettings: is missing")]
    public void A_missing_or_broken_file_falls_back_to_safe_defaults(string file, string? text, string expected)
    {
        var content = LoadWith(file, text);
        Assert.Contains(content.problems, p => p.file == file && p.ToString().Contains(expected, StringComparison.Ordinal));
        content.vehicles.Init();
        content.boosts.Init();
        content.icons.Init();
        Assert.Contains(content.vehicles.vehiclesData, v => v.unlocked);
        Assert.All(ContentLoader.RequiredIcons, i => Assert.True(content.icons.iconsFastAccess.ContainsKey(i)));
        Assert.All(Enum.GetValues<Boosts>(), b => Assert.True(content.boosts.boostsFastAccess.ContainsKey(b)));
        Assert.Equal(2, content.modeSettings.Length);
    }

    [Fact]
    public void Holders_index_first_wins_and_defaults_hold()
    {
        var a = TestContent.Vehicle("same", colors: [VehicleColors.RED, VehicleColors.BLUE, VehicleColors.RED]);
        var b = TestContent.Vehicle("same");
        var holder = TestContent.Holder(TestContent.Vehicle("other"), a, b);
        Assert.Same(a, holder.vehiclesDataFastAccess["same"]);
        Assert.Equal(1, holder.GetVehicleIndex("same"));
        Assert.Equal(2, holder.GetVehicleIndex(b));
        Assert.True(a.HaveColor(VehicleColors.RED));
        Assert.Same(a.vehicleColors[0], a.vehicleColorsFastAccess[VehicleColors.RED]);
        a.defaultColor = -1;
        Assert.Null(a.GetDefaultColor());
        a.defaultColor = 3;
        Assert.Null(a.GetDefaultColor());
        Assert.Equal(10f, new VehiclesDataHolder().boostAddedSpeed);
        var d = ModeSettings._default();
        var fresh = new ModeSettings();
        Assert.Equal((fresh.mode, fresh.coinsDensity, 60f), (d.mode, d.coinsDensity, d.gasolineEvery));
        Assert.Equal(1f, fresh.gasolineEvery);
    }

    /// <summary>Applies "path.to[0].field=json" to a JSON tree.</summary>
    private static void Apply(JsonNode root, string edit)
    {
        var eq = edit.IndexOf('=', StringComparison.Ordinal);
        var path = edit[..eq];
        var value = JsonNode.Parse(edit[(eq + 1)..]);
        var node = root;
        var parts = path.Split('.');
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var name = part;
            int? index = null;
            var br = part.IndexOf('[', StringComparison.Ordinal);
            if (br >= 0)
            {
                name = part[..br];
                index = int.Parse(part[(br + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
            }
            var last = i == parts.Length - 1;
            if (index == null)
            {
                if (last) node[name] = value;
                else node = node[name]!;
            }
            else
            {
                var arr = node[name]!.AsArray();
                if (last) arr[index.Value] = value;
                else node = arr[index.Value]!;
            }
        }
    }
}
