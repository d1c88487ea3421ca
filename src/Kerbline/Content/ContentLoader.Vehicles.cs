/*
 * Reads the vehicle file into a holder and replaces values the game could not run with. ReadFile
 * passes the JSON root to ReadVehicles, which reads the shared driving values and then has
 * ReadVehicle build one car per object entry through ReadProperties, ReadTiers and ReadColors.
 * Problems are reported on the JsonFields of the entry at hand, and reading goes on with a
 * replacement or without that entry. The result holds at least one unlocked vehicle, and its
 * vehicles have at least one colour and at least one tier per property. DefaultVehicles builds the
 * same shape without JSON, for an empty list and for Load when the file yields nothing.
 */
using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

public static partial class ContentLoader
{
    /// <summary>
    /// Both ends are allowed. The check in ReadVehicles is a negated "inside the range" test, so
    /// NaN, which fails every comparison, is replaced as well.
    /// </summary>
    public const float minFuelEconomyScale = 1f, maxFuelEconomyScale = 1000f;

    private static VehiclesDataHolder ReadVehicles(JsonFields root)
    {
        // The last three values are forced into range without a report: a throttleFloor of 1.4
        // becomes 1 and a respawnGrace of -2 becomes 0.
        var holder = new VehiclesDataHolder
        {
            baseVehiclesSpeed = root.Float("baseVehiclesSpeed", 20f),
            maxBoostAddedSpeed = root.Float("maxBoostAddedSpeed", 0.5f),
            wheelsSteeringEffectPower = root.Float("wheelsSteeringEffectPower", 0.8f),
            baseFuelEconomyScale = root.Float("baseFuelEconomyScale", 10f),
            throttleFloor = Math.Clamp(root.Float("throttleFloor", 0f), 0f, 1f),
            respawnGrace = Math.Max(0f, root.Float("respawnGrace", 0f)),
            glanceKick = Math.Max(0f, root.Float("glanceKick", 0f)),
        };
        if (holder.baseVehiclesSpeed <= 0f)
        {
            root.Problem("baseVehiclesSpeed", "should be above 0; using 20");
            holder.baseVehiclesSpeed = 20f;
        }
        // The tank is the only end of a distance run: a rate that barely burns fuel makes a race that never ends.
        if (!(holder.baseFuelEconomyScale >= minFuelEconomyScale && holder.baseFuelEconomyScale <= maxFuelEconomyScale))
        {
            root.Problem("baseFuelEconomyScale", $"should be from {minFuelEconomyScale} to {maxFuelEconomyScale} (below that a race hardly ever ends); using 10");
            holder.baseFuelEconomyScale = 10f;
        }
        var entries = root.Array("vehiclesData", required: true);
        var list = new List<VehicleData>(entries.Length);
        // The set compares IDs exactly, so "Taxi" and "taxi" count as two different vehicles.
        var ids = new HashSet<string>();
        for (var i = 0; i < entries.Length; i++)
        {
            // The ID is picked out before the entry has its own reader, so that problems can name
            // the vehicle. The kind is tested first because TryGetProperty throws on anything but
            // an object. A missing or non-string ID gives "", and the label falls back to the
            // zero-based position, as in "vehicle #0".
            var id = entries[i].ValueKind == JsonValueKind.Object && entries[i].TryGetProperty("vehicleID", out var idEl) && idEl.ValueKind == JsonValueKind.String
                ? idEl.GetString() ?? "" : "";
            var f = root.Child(entries[i], id.Length > 0 ? $"vehicle \"{id}\"" : $"vehicle #{i}");
            // Skipped entries leave no gap, so a car's place in the finished array can be lower
            // than the number in its label.
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var v = ReadVehicle(f);
            // A repeated ID is reported but the car stays in the list. Empty IDs are not entered
            // in the set, so two cars without an ID are not reported as duplicates of each other.
            if (v.vehicleID.Length > 0 && !ids.Add(v.vehicleID))
                f.Problem("vehicleID", "is used by an earlier vehicle too; the first one is the one found by ID");
            list.Add(v);
        }
        // This returns a whole new holder, so the driving values read above are dropped along with
        // the empty list. It must come before the unlocked check, which uses list[0].
        if (list.Count == 0)
        {
            root.Problem("vehiclesData", "has no vehicle; using the built-in starter car");
            return DefaultVehicles();
        }
        if (!list.Exists(v => v.unlocked))
        {
            root.Problem("vehiclesData", $"has no vehicle with \"unlocked\": true; \"{list[0].vehicleID}\" is given away instead");
            list[0].unlocked = true;
        }
        holder.vehiclesData = list.ToArray();
        return holder;
    }

    /// <summary>
    /// The order of steps matters: bodyStyle is repaired before ReadColors builds sprites from it,
    /// and the colours are read before defaultColor is checked against their number.
    /// </summary>
    private static VehicleData ReadVehicle(JsonFields f)
    {
        var v = new VehicleData
        {
            vehicleID = f.String("vehicleID", "", required: true),
            vehicleName = f.String("vehicleName", "", required: true),
            price = f.Int("price", 0),
            vehiclePrefabName = f.String("vehiclePrefab", "Vehicle"),
            unlocked = f.Bool("unlocked", false),
            defaultColor = f.Int("defaultColor", 0),
            accelerationSpeed = f.Float("accelerationSpeed", 0.3f),
            maxSteeringValue = f.Float("maxSteeringValue", 15f),
            bodyStyle = f.String("bodyStyle", CarPainter.styles[0]),
        };
        // The name falls back to the ID, which can itself be empty.
        if (v.vehicleName.Length == 0) v.vehicleName = v.vehicleID;
        if (v.price < 0)
        {
            f.Problem("price", "should not be negative; using 0");
            v.price = 0;
        }
        if (v.accelerationSpeed <= 0f)
        {
            f.Problem("accelerationSpeed", "should be above 0, or the car never gets going; using 0.3");
            v.accelerationSpeed = 0.3f;
        }
        if (v.maxSteeringValue <= 0f)
        {
            f.Problem("maxSteeringValue", "should be above 0, or the car cannot steer; using 15");
            v.maxSteeringValue = 15f;
        }
        if (!CarPainter.IsStyle(v.bodyStyle))
        {
            f.Problem("bodyStyle", $"\"{v.bodyStyle}\" is not a body style (one of {string.Join(", ", CarPainter.styles)}); using {CarPainter.styles[0]}");
            v.bodyStyle = CarPainter.styles[0];
        }
        v.vehicleProperties = ReadProperties(f);
        v.vehicleColors = ReadColors(f, v);
        // ReadColors returns at least one colour, so 0 is a valid replacement. The position counts
        // the colours that were kept: if the second of three is skipped, 1 means the third one
        // listed and 2 is out of range.
        if (v.defaultColor < 0 || v.defaultColor >= v.vehicleColors.Length)
        {
            f.Problem("defaultColor", $"{v.defaultColor} is not a position in vehicleColors (0 … {v.vehicleColors.Length - 1}); using 0");
            v.defaultColor = 0;
        }
        return v;
    }

    /// <summary>
    /// Returns the usable properties in file order, followed by a default for whichever of SPEED,
    /// FUEL and STEERING_SPEED is missing. No type appears twice.
    /// </summary>
    private static VehicleProperty[] ReadProperties(JsonFields f)
    {
        var entries = f.Array("vehicleProperties", required: true);
        var found = new Dictionary<VehicleProperties, VehicleProperty>();
        var list = new List<VehicleProperty>(3);
        for (var i = 0; i < entries.Length; i++)
        {
            var p = f.Child(entries[i], $"{f.entry} › vehicleProperties[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = p.Enum<VehicleProperties>("propertyType");
            if (type is null) continue;
            // LENGTH is a real member of the enum and so can be read as a type; without this test
            // it would enter the list as a property.
            if (type == VehicleProperties.LENGTH)
            {
                p.Problem("propertyType", "LENGTH only counts the properties; it is not one");
                continue;
            }
            var prop = new VehicleProperty
            {
                propertyType = type.Value,
                unlockedTier = p.Int("unlockedTier", 0),
                maxSliderValue = p.Float("maxSliderValue", 10f),
                tiers = ReadTiers(p, type.Value),
            };
            // ReadTiers returns at least one tier, so index 0 exists. With three tiers, 0 to 2 are
            // accepted.
            if (prop.unlockedTier < 0 || prop.unlockedTier >= prop.tiers.Length)
            {
                p.Problem("unlockedTier", $"{prop.unlockedTier} is outside the tiers (0 … {prop.tiers.Length - 1}); using 0");
                prop.unlockedTier = 0;
            }
            // A repeated type is found only after its tiers were read, so problems inside the
            // repeated entry are reported too.
            if (!found.TryAdd(type.Value, prop))
            {
                p.Problem("propertyType", $"{type} is listed twice; the first one is used");
                continue;
            }
            list.Add(prop);
        }
        // This has to follow the loop, since a type counts as missing only once all entries were
        // seen. Entries skipped above end up here as well: a FUEL entry with a misspelt type gets
        // one tier of 0, which leaves the base burn unchanged.
        foreach (var type in new[] { VehicleProperties.SPEED, VehicleProperties.FUEL, VehicleProperties.STEERING_SPEED })
        {
            if (found.ContainsKey(type)) continue;
            f.Problem("vehicleProperties", $"has no {type}; using one tier of {DefaultTierValue(type)}");
            list.Add(new VehicleProperty { propertyType = type, tiers = [new UpgradeTier { value = DefaultTierValue(type) }] });
        }
        return list.ToArray();
    }

    // Steering tiers are added to the steering buffer every physics step: 0.08 reaches full lock in about 0.25 s.
    private static float DefaultTierValue(VehicleProperties type) => type switch
    {
        VehicleProperties.FUEL => 0f,
        VehicleProperties.STEERING_SPEED => 0.08f,
        _ => 1f,
    };

    /// <summary>
    /// The type selects both the default value and the limits. The result is never empty, which
    /// lets ReadProperties fall back to tier 0.
    /// </summary>
    private static UpgradeTier[] ReadTiers(JsonFields p, VehicleProperties type)
    {
        var entries = p.Array("tiers", required: true);
        var list = new List<UpgradeTier>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var t = p.Child(entries[i], $"{p.entry} ({type}) › tiers[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            // A missing value takes the default of the property type: 1 for SPEED, 0 for FUEL,
            // 0.08 for STEERING_SPEED.
            var tier = new UpgradeTier { value = t.Float("value", DefaultTierValue(type), required: true), upgradePrice = t.Int("upgradePrice", 0) };
            if (tier.upgradePrice < 0)
            {
                t.Problem("upgradePrice", "should not be negative; using 0");
                tier.upgradePrice = 0;
            }
            // Fuel burn is the base rate × (1 − value): at 1 or more the car would never run dry, or gain fuel.
            if (type == VehicleProperties.FUEL && tier.value >= 1f)
            {
                // At 0.95 the car still burns 5% of the base rate: 0.5 when the base is 10.
                t.Problem("value", $"a FUEL tier must be below 1 (it is {tier.value}); using 0.95");
                tier.value = 0.95f;
            }
            // At 1 or more the steering is at full lock after one physics step, so no upgrade could improve it.
            if (type == VehicleProperties.STEERING_SPEED && tier.value >= 1f)
                t.Problem("value", $"a STEERING_SPEED tier of 1 or more ({tier.value}) steers to full lock in one physics step, so its upgrades change nothing");
            // A steering tier of 1 or more gets here with its value unchanged; unlike the fuel
            // limit, that check only reports.
            list.Add(tier);
        }
        if (list.Count == 0)
        {
            p.Problem("tiers", $"{type} has no tier; using one tier of {DefaultTierValue(type)}");
            list.Add(new UpgradeTier { value = DefaultTierValue(type) });
        }
        return list.ToArray();
    }

    /// <summary>
    /// Needs v.bodyStyle to be a valid style already, because the sprites are made from it here.
    /// The result has at least one colour.
    /// </summary>
    private static VehicleColor[] ReadColors(JsonFields f, VehicleData v)
    {
        var entries = f.Array("vehicleColors", required: true);
        var list = new List<VehicleColor>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var c = f.Child(entries[i], $"{f.entry} › vehicleColors[{i}]");
            if (entries[i].ValueKind != JsonValueKind.Object) continue;
            var type = c.Enum<VehicleColors>("colorType");
            if (type is null) continue;
            if (type == VehicleColors.LENGTH)
            {
                c.Problem("colorType", "LENGTH only counts the colours; it is not one");
                continue;
            }
            var color = new VehicleColor
            {
                colorType = type.Value,
                color = c.Color("color", CarPainter.StandardPaint(type.Value)),
                colorChangePrice = c.Int("colorChangePrice", 0),
            };
            if (color.colorChangePrice < 0)
            {
                c.Problem("colorChangePrice", "should not be negative; using 0");
                color.colorChangePrice = 0;
            }
            // Made last, from the same paint that is stored in the colour. GameArt shares one
            // picture between cars with equal style, colour type and paint, and paints it only
            // when it is first drawn.
            color.vehicleSprite = GameArt.CarSprite(v.bodyStyle, color.colorType, color.color);
            list.Add(color);
        }
        if (list.Count == 0)
        {
            f.Problem("vehicleColors", "has no colour; using WHITE");
            list.Add(new VehicleColor { colorType = VehicleColors.WHITE, color = Color.white, vehicleSprite = GameArt.CarSprite(v.bodyStyle, VehicleColors.WHITE, Color.white) });
        }
        return list.ToArray();
    }

    /// <summary>A single free car, so a game whose vehicle file is broken still starts and can be played.</summary>
    internal static VehiclesDataHolder DefaultVehicles()
    {
        // One paint value serves both the colour and its sprite, so the two cannot differ.
        var paint = CarPainter.StandardPaint(VehicleColors.YELLOW);
        // This car passes through none of the checks above, so it has to meet their rules as
        // written: unlocked, a known body style, all three properties with a tier each, and one
        // colour.
        var car = new VehicleData
        {
            vehicleID = "starter",
            vehicleName = "Starter",
            vehiclePrefabName = "Vehicle",
            unlocked = true,
            bodyStyle = CarPainter.styles[0],
            vehicleProperties =
            [
                new VehicleProperty { propertyType = VehicleProperties.SPEED, tiers = [new UpgradeTier { value = 1f }] },
                new VehicleProperty { propertyType = VehicleProperties.FUEL, tiers = [new UpgradeTier { value = 0f }] },
                new VehicleProperty { propertyType = VehicleProperties.STEERING_SPEED, tiers = [new UpgradeTier { value = DefaultTierValue(VehicleProperties.STEERING_SPEED) }] },
            ],
            vehicleColors = [new VehicleColor { colorType = VehicleColors.YELLOW, color = paint, vehicleSprite = GameArt.CarSprite(CarPainter.styles[0], VehicleColors.YELLOW, paint) }],
        };
        // Only the vehicle list is set; the driving values stay at what VehiclesDataHolder starts
        // with.
        return new VehiclesDataHolder { vehiclesData = [car] };
    }
}
