/*
 * Checks the rules that the save keeps: what a first start hands out, how coins, boosts, tiers and
 * colours stay in range, and what loading does with damaged, edited or older files. Most tests
 * load a save from content built in code, change it through SavedData.current or
 * GameManager.AddCoins, and look at memory, events and disk. Writing is deferred, so the disk is
 * read through CoreHost's saved or SavedText, which flush first. A second run of the game is
 * played by ResetForNewProcess and then LoadOrCreate with the content of that run.
 */
using System.Text.Json.Nodes;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

public class SavedDataTests
{
    [Fact]
    public void First_start_owns_and_selects_what_the_content_gives_away()
    {
        using var h = new CoreHost();
        // The first vehicle is locked on purpose: ownership and selection have to skip it and go
        // to "second", the first unlocked one in content order.
        var holder = TestContent.Holder(TestContent.Vehicle("first"), TestContent.Vehicle("second", unlocked: true), TestContent.Vehicle("third", unlocked: true));
        SavedData.LoadOrCreate(holder);
        var v = SavedData.current!.vehiclesData;
        Assert.Equal(["second", "third"], v.unlockedVehicles);
        Assert.Equal("second", v.selectedVehicle);
        // Three vehicles with three properties give 9 records; the locked vehicle gets its records
        // too.
        Assert.Equal(9, v.properties.Length);
        Assert.Equal(3, Array.FindAll(v.properties, p => p.vehicleID == "first").Length);
        Assert.Equal(3, v.savedColors.Length);
        Assert.Equal(PlayerSavedData.MAX_INVENTORY_SIZE, SavedData.current.playersData.inventory.Length);
        Assert.False(h.saved);   // a new save is written by the first change, not at start
    }

    [Fact]
    public void UpgradeTier_stops_at_the_last_tier_without_event_or_write()
    {
        using var h = new CoreHost();
        // Two tiers are indexes 0 and 1, so a single upgrade reaches the last one.
        var car = TestContent.Vehicle("car", unlocked: true, tiers: 2);
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var raised = 0;
        VehiclesSavedData.onPropertyUpgraded += _ => raised++;
        var speed = car.vehiclePropertiesFastAccess[VehicleProperties.SPEED];

        Assert.True(SavedData.current!.vehiclesData.UpgradeTier(car, speed));
        Assert.Equal(1, raised);
        // The first upgrade's write has to finish before the file is deleted. A file found at the
        // end of the test can then only come from the refused upgrade.
        SavedData.Flush();
        File.Delete(h.savePath);

        Assert.False(SavedData.current.vehiclesData.UpgradeTier(car, speed));
        Assert.Equal(1, raised);
        Assert.Equal(1, SavedData.current.vehiclesData.GetTier("car", VehicleProperties.SPEED));
        Assert.False(h.saved);
    }

    [Fact]
    public void ChangeColor_refuses_a_colour_the_vehicle_lacks()
    {
        using var h = new CoreHost();
        // RED comes first in the list, which makes it the starting colour expected below.
        var car = TestContent.Vehicle("car", unlocked: true, colors: [VehicleColors.RED, VehicleColors.BLUE]);
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var raised = 0;
        VehiclesSavedData.onColorUpdated += _ => raised++;

        Assert.False(SavedData.current!.vehiclesData.ChangeColor(car, VehicleColors.GREEN));
        Assert.Equal(VehicleColors.RED, SavedData.current.vehiclesData.GetColor("car"));
        Assert.Equal(0, raised);
        // A new save is not written at start, so a missing file shows that the refused change
        // wrote nothing.
        Assert.False(h.saved);

        Assert.True(SavedData.current.vehiclesData.ChangeColor(car, VehicleColors.BLUE));
        Assert.Equal("BLUE", SavedData.current.vehiclesData.savedColorsFastAccess["car"].colorID);
        Assert.Equal(1, raised);
        Assert.True(h.saved);
    }

    /// <summary>
    /// The rows cover both ends: 10 - 25 gives 0, not -15, and int.MaxValue - 10 + 100 stays at
    /// int.MaxValue where plain int addition would wrap to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(0, -5, 0)]
    [InlineData(10, -25, 0)]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Coins_stay_between_zero_and_the_largest_balance(int start, int added, int expected)
    {
        using var h = new CoreHost();
        SavedData.LoadOrCreate(TestContent.Holder(TestContent.Vehicle("car", unlocked: true)));
        var player = SavedData.current!.playersData;
        player.coins = start;
        // No balance can be -1, so the value shows whether the event came at all. It has to come
        // even when the balance stays the same, as with 0 and -5.
        var reported = -1;
        player.onCoinsUpdate += c => reported = c;

        GameManager.AddCoins(added);

        Assert.Equal(expected, player.Coins);
        Assert.Equal(expected, reported);
        Assert.True(h.saved);   // spending more than there is still saves
    }

    [Fact]
    public void Coins_setter_clamps_negative_values()
    {
        var player = new PlayerSavedData();
        var reported = -1;
        player.onCoinsUpdate += c => reported = c;
        player.Coins = -5;
        Assert.Equal(0, player.coins);
        // The event carries the clamped value, so listeners do not see -5.
        Assert.Equal(0, reported);
    }

    [Fact]
    public void Boosts_count_up_by_name_and_empty_slots_own_nothing()
    {
        var player = new PlayerSavedData();
        // No save is loaded here, so the test calls Init itself.
        player.Init();
        player.BuyBoost("SPEED_BOOST");
        player.BuyBoost("SPEED_BOOST");
        // Two purchases of one boost share a single record whose quantity goes up.
        Assert.Single(player.boostsData);
        Assert.Equal(2, player.GetBoostQuantity("SPEED_BOOST"));
        // Empty and null names give 0 instead of throwing, so an unfilled inventory slot can be
        // passed straight in.
        Assert.Equal(0, player.GetBoostQuantity(""));
        Assert.Equal(0, player.GetBoostQuantity(null));
        Assert.Equal(0, player.GetBoostQuantity("OIL_SPLAT_BOOST"));

        // At the most a player can own, a purchase changes nothing instead of wrapping round to a negative count.
        player.boostsSavedDataFastAccess["SPEED_BOOST"].quantity = PlayerSavedData.maxBoostQuantity;
        Assert.False(player.BuyBoost("SPEED_BOOST"));
        Assert.Equal(PlayerSavedData.maxBoostQuantity, player.GetBoostQuantity("SPEED_BOOST"));
    }

    [Fact]
    public void A_save_reads_back_what_it_wrote_with_names_not_numbers()
    {
        using var h = new CoreHost();
        var car = TestContent.Vehicle("car", unlocked: true);
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var save = SavedData.current!;
        save.playersData.BuyBoost("MONEY_MAGNET_BOOST");
        save.playersData.inventory[1] = "MONEY_MAGNET_BOOST";
        save.playersData.playerName = "Ana";
        // Index 2 is STEERING_SPEED in the order TestContent builds the properties.
        save.vehiclesData.UpgradeTier(car, car.vehicleProperties[2]);
        GameManager.AddCoins(321);

        var text = h.SavedText();
        // Names keep their meaning when enum members are reordered, which stored numbers would
        // not.
        Assert.Contains("\"STEERING_SPEED\"", text, StringComparison.Ordinal);
        Assert.Contains("\"RED\"", text, StringComparison.Ordinal);
        // A finished write leaves no temporary file beside the save.
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(h.host.dataDir)), StringComparison.Ordinal);

        // Drops the state in memory, so the values checked below have to come from the file.
        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var back = SavedData.current!;
        Assert.Equal(321, back.playersData.Coins);
        Assert.Equal("Ana", back.playersData.playerName);
        Assert.Equal(1, back.playersData.GetBoostQuantity("MONEY_MAGNET_BOOST"));
        Assert.Equal("MONEY_MAGNET_BOOST", back.playersData.inventory[1]);
        Assert.Equal(1, back.vehiclesData.GetTier("car", VehicleProperties.STEERING_SPEED));
    }

    /// <summary>
    /// The first two texts do not parse at all. The other two are valid JSON but not an object, and
    /// they are set aside in the same way.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_save_is_kept_aside_and_replaced_by_a_fresh_one(string contents)
    {
        using var h = new CoreHost();
        File.WriteAllText(h.savePath, contents);
        SavedData.LoadOrCreate(TestContent.Holder(TestContent.Vehicle("car", unlocked: true)));

        Assert.Equal(0, SavedData.current!.playersData.Coins);
        Assert.Equal("car", SavedData.current.vehiclesData.selectedVehicle);
        var aside = Directory.GetFiles(h.host.dataDir, SavedData.dataFileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));
        Assert.True(h.Logged(LogLevel.Warning, "Damaged save kept as"));

        // The fresh save has to be usable as well: the coins are written over the damaged file and
        // survive another load.
        GameManager.AddCoins(5);
        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(TestContent.Vehicle("car", unlocked: true)));
        Assert.Equal(5, SavedData.current!.playersData.Coins);
    }

    [Fact]
    public void A_save_from_older_content_gains_the_new_records_and_keeps_the_old()
    {
        using var h = new CoreHost();
        var old = TestContent.Vehicle("old", unlocked: true, tiers: 5);
        var gone = TestContent.Vehicle("gone");
        SavedData.LoadOrCreate(TestContent.Holder(old, gone));
        var save = SavedData.current!;
        save.vehiclesData.UnlockVehicle(gone);
        save.vehiclesData.SelectVehicle(gone);
        // Four upgrades take the tier from 0 to 4, the last of five. The newer content has three
        // tiers, so the load has to bring it down to 2.
        for (var i = 0; i < 4; i++) save.vehiclesData.UpgradeTier(old, old.vehicleProperties[0]);

        // Newer content: "gone" was removed, "old" lost tiers and gained nothing, two new cars arrived.
        var oldNow = TestContent.Vehicle("old", unlocked: true, tiers: 3);
        var freebie = TestContent.Vehicle("freebie", unlocked: true);
        var shop = TestContent.Vehicle("shop", colors: [VehicleColors.GREEN]);
        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(oldNow, freebie, shop));
        var v = SavedData.current!.vehiclesData;

        Assert.Equal("old", v.selectedVehicle);   // the selection fell back to the first owned car the content has
        Assert.Equal(2, v.GetTier("old", VehicleProperties.SPEED));   // clamped to the new last tier
        Assert.Equal(3, Array.FindAll(v.properties, p => p.vehicleID == "gone").Length);  // kept untouched
        Assert.True(v.IsVehicleUnlocked("gone"));
        // An existing save also receives a vehicle that newer content gives away, while "shop"
        // gets its records but stays locked.
        Assert.True(v.IsVehicleUnlocked("freebie"));
        Assert.False(v.IsVehicleUnlocked("shop"));
        Assert.Equal(VehicleColors.GREEN, v.GetColor("shop"));
        Assert.Equal(0, v.GetTier("shop", VehicleProperties.FUEL));
        Assert.True(v.savedPropertiesFastAccesss["shop"].ContainsKey(VehicleProperties.STEERING_SPEED));
    }

    [Fact]
    public void Hand_edited_values_are_brought_back_in_range()
    {
        using var h = new CoreHost();
        var car = TestContent.Vehicle("car", unlocked: true, tiers: 3, colors: [VehicleColors.RED]);
        SavedData.LoadOrCreate(TestContent.Holder(car));
        GameManager.AddCoins(10);
        var json = JsonNode.Parse(h.SavedText())!;
        json["playersData"]!["coins"] = -40;
        // Two records of one boost are merged and their quantities added, 2 + 3 = 5, so a
        // duplicate costs the player nothing.
        json["playersData"]!["boostsData"] = JsonNode.Parse("[{\"boostType\":\"SPEED_BOOST\",\"quantity\":2},{\"boostType\":\"SPEED_BOOST\",\"quantity\":3}]");
        // The list is one slot short and names an unknown boost; loading empties that slot and
        // fills the array up to three.
        json["playersData"]!["inventory"] = JsonNode.Parse("[\"SPEED_BOOST\", \"ROCKET\"]");
        // With three tiers the last index is 2, so 99 comes back as 2.
        json["vehiclesData"]!["properties"]![0]!["propertyTier"] = 99;
        json["vehiclesData"]!["properties"]![1]!["propertyID"] = "fuel";
        json["vehiclesData"]!["savedColors"]![0]!["colorID"] = "PINK";
        json["vehiclesData"]!["selectedVehicle"] = "nope";
        File.WriteAllText(h.savePath, json.ToJsonString());

        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var s = SavedData.current!;
        Assert.Equal(0, s.playersData.Coins);
        Assert.Single(s.playersData.boostsData);
        Assert.Equal(5, s.playersData.GetBoostQuantity("SPEED_BOOST"));
        Assert.Equal(new string?[] { "SPEED_BOOST", null, null }, s.playersData.inventory);
        Assert.Equal(2, s.vehiclesData.GetTier("car", VehicleProperties.SPEED));
        // The lower-case "fuel" is matched to FUEL. Being the same object shows that the existing
        // record was reused, not joined by a new one.
        Assert.Same(s.vehiclesData.properties[1], s.vehiclesData.savedPropertiesFastAccesss["car"][VehicleProperties.FUEL]);
        // An unknown colour falls back to the vehicle's own, and an unknown selection to the owned
        // car.
        Assert.Equal(VehicleColors.RED, s.vehiclesData.GetColor("car"));
        Assert.Equal("car", s.vehiclesData.selectedVehicle);
    }
}
