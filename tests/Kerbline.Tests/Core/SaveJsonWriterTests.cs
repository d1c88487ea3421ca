using System.Text;
using System.Text.Json;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

/// <summary>The save's hand-made writer against the compiled serializer it stands in for: the same file, byte for byte.</summary>
public class SaveJsonWriterTests
{
    public static TheoryData<string> Saves => new() { "fresh", "played", "nulls", "awkward text and numbers" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Writes_the_bytes_the_serializer_writes(string which)
    {
        var save = Make(which);
        var expected = JsonSerializer.SerializeToUtf8Bytes(save, SaveJsonContext.Default.SavedData);
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(SaveJsonWriter.ToUtf8Bytes(save)));
    }

    [Fact]
    public void A_file_the_serializer_wrote_reads_back_to_what_the_writer_writes()
    {
        // A save made before the writer existed, read by this game and saved again, is the same file.
        var older = JsonSerializer.SerializeToUtf8Bytes(Make("played"), SaveJsonContext.Default.SavedData);
        var read = SaveReader.Read(older, "save", out var repairs);
        Assert.Equal(0, repairs);
        Assert.Equal(older, SaveJsonWriter.ToUtf8Bytes(read));
    }

    private static SavedData Make(string which)
    {
        var save = new SavedData();
        if (which == "fresh") return save;
        if (which == "nulls")
        {
            save.playersData.playerName = null;
            save.playersData.boostsData = [null!, new BoostSavedData { boostType = "SPEED_BOOST", quantity = 2 }];
            save.vehiclesData.selectedVehicle = null;
            save.vehiclesData.properties = [null!];
            save.vehiclesData.savedColors = [null!];
            save.runHistory.runs = [null!];
            save.runHistory.best = null;
            return save;
        }
        var odd = which != "played";
        save.playersData.coins = odd ? int.MaxValue : 1321;
        save.playersData.playerName = odd ? "Çağrı \"İz\" <b>&</b> 🚗\n\\" : "Ana";
        save.playersData.boostsData = [new BoostSavedData { boostType = "MONEY_MAGNET_BOOST", quantity = 3 }, new BoostSavedData { boostType = "SPEED_BOOST", quantity = 0 }];
        save.playersData.inventory = ["MONEY_MAGNET_BOOST", null, "SPEED_BOOST"];
        save.vehiclesData.selectedVehicle = "meridian";
        save.vehiclesData.unlockedVehicles = ["pebble", "meridian"];
        save.vehiclesData.properties =
        [
            new VehiclePropertiesSavedData { vehicleID = "pebble", propertyID = "STEERING_SPEED", propertyTier = 2 },
            new VehiclePropertiesSavedData { vehicleID = "meridian", propertyID = "FUEL_TANK", propertyTier = 0 },
        ];
        save.vehiclesData.savedColors = [new VehicleSelectedColorSavedData { vehicleID = "pebble", colorID = "RED" }];
        save.runHistory.Add(new RunSavedData { distance = odd ? 1e-7f : 1613.5f, coins = 331, crashes = 1, seed = odd ? int.MinValue : 7 });
        save.runHistory.Add(new RunSavedData { distance = odd ? float.MaxValue : 0.1f + 0.2f, coins = 0, crashes = 0, seed = 8 });
        if (odd) save.runHistory.totalDistance = 1.0 / 3.0;
        save.daily.Add("2027-01-02", odd ? 123456.79f : 980.25f, 44);
        save.daily.rank = 12;
        return save;
    }
}
