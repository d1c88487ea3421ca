using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests.Core;

/// <summary>Damaged saves and folders that refuse writes: what is kept, what the player is told, what reaches the disk.</summary>
public class SaveDamageTests
{
    private static VehicleData Car() => TestContent.Vehicle("car", unlocked: true, tiers: 3);

    /// <summary>A save with something in every field: 321 coins, two speed boosts in slot 1, a name, speed at tier 1.</summary>
    private static JsonNode FullSave(CoreHost h, VehicleData car)
    {
        SavedData.LoadOrCreate(TestContent.Holder(car));
        var save = SavedData.current!;
        save.playersData.BuyBoost("SPEED_BOOST");
        save.playersData.BuyBoost("SPEED_BOOST");
        save.playersData.inventory[1] = "SPEED_BOOST";
        save.playersData.playerName = "Ana";
        save.vehiclesData.UpgradeTier(car, car.vehicleProperties[0]);
        GameManager.AddCoins(321);
        return JsonNode.Parse(h.SavedText())!;
    }

    [Theory]
    [InlineData("playersData", "coins", "12.5")]
    [InlineData("playersData", "coins", "\"1234\"")]
    [InlineData("playersData", "coins", "null")]
    [InlineData("playersData", "coins", "1e30")]
    [InlineData("playersData", "coins", "99999999999")]
    [InlineData("playersData", "coins", "-4")]
    [InlineData("playersData.boostsData[0]", "quantity", "\"x\"")]
    [InlineData("playersData.boostsData[0]", "quantity", "3000000000")]
    [InlineData("playersData", "playerName", "5")]
    [InlineData("playersData", "inventory", "\"SPEED_BOOST\"")]
    [InlineData("vehiclesData.properties[0]", "propertyTier", "\"high\"")]
    public void A_wrong_value_costs_that_value_and_keeps_every_other_field(string parent, string field, string value)
    {
        using var h = new CoreHost();
        var car = Car();
        var json = FullSave(h, car);
        JsonNode target = json;
        foreach (var part in parent.Split('.'))
        {
            var bracket = part.IndexOf('[');
            target = bracket < 0 ? target[part]! : target[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
        }
        target[field] = JsonNode.Parse(value);
        File.WriteAllText(h.savePath, json.ToJsonString());
        var at = h.log.Count;

        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(car));

        var p = SavedData.current!.playersData;
        Assert.Equal(field == "coins" ? 0 : 321, p.Coins);
        Assert.Equal(field == "quantity" ? 0 : 2, p.GetBoostQuantity("SPEED_BOOST"));
        Assert.Equal(field == "playerName" ? null : "Ana", p.playerName);
        Assert.Equal(field == "inventory" ? null : "SPEED_BOOST", p.inventory[1]);
        Assert.Equal(PlayerSavedData.MAX_INVENTORY_SIZE, p.inventory.Length);
        Assert.Equal(field == "propertyTier" ? 0 : 1, SavedData.current.vehiclesData.GetTier("car", VehicleProperties.SPEED));
        var warning = Assert.Single(h.log.Skip(at), l => l.level >= LogLevel.Warning);
        Assert.Contains($"{parent}.{field}", warning.line, StringComparison.Ordinal);
        Assert.Equal(SavedData.repairedNotice, SavedData.loadNotice);
        Assert.Empty(Directory.GetFiles(h.host.dataDir, SavedData.dataFileName + ".damaged-*"));
    }

    [Fact]
    public void A_save_that_begins_with_a_byte_order_mark_is_read_whole()
    {
        using var h = new CoreHost();
        var json = FullSave(h, Car());
        File.WriteAllBytes(h.savePath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(json.ToJsonString())]);
        var at = h.log.Count;

        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(Car()));

        Assert.Equal(321, SavedData.current!.playersData.Coins);
        Assert.Equal("Ana", SavedData.current.playersData.playerName);
        Assert.DoesNotContain(h.log.Skip(at), l => l.level >= LogLevel.Warning);
        Assert.Empty(Directory.GetFiles(h.host.dataDir, SavedData.dataFileName + ".damaged-*"));
    }

    [Fact]
    public void Two_damaged_saves_in_one_second_are_both_kept()
    {
        using var h = new CoreHost();
        foreach (var text in new[] { "{ first", "{ second" })
        {
            File.WriteAllText(h.savePath, text);
            SavedData.ResetForNewProcess();
            SavedData.LoadOrCreate(TestContent.Holder(Car()));
            Assert.Equal(SavedData.setAsideNotice, SavedData.loadNotice);
        }
        var kept = Directory.GetFiles(h.host.dataDir, SavedData.dataFileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["{ first", "{ second"], kept);
    }

    [Fact]
    public void A_save_swollen_by_records_of_unknown_cars_is_trimmed_and_the_original_kept()
    {
        using var h = new CoreHost();
        var json = FullSave(h, Car());
        var props = json["vehiclesData"]!["properties"]!.AsArray();
        for (var i = 0; i < 5000; i++)
            props.Add(new JsonObject { ["vehicleID"] = $"ghost{i}", ["propertyID"] = "SPEED", ["propertyTier"] = 0 });
        File.WriteAllText(h.savePath, json.ToJsonString());
        var size = new FileInfo(h.savePath).Length;

        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(Car()));

        var kept = SavedData.current!.vehiclesData.properties;
        Assert.Equal(3 + SaveRepair.maxUnknownVehicles, kept.Length);
        Assert.Equal(321, SavedData.current.playersData.Coins);
        var original = Assert.Single(Directory.GetFiles(h.host.dataDir, SavedData.dataFileName + ".trimmed-*"));
        Assert.Equal(size, new FileInfo(original).Length);
        GameManager.AddCoins(1);
        Assert.True(h.SavedText().Length < size / 10);
    }

    public enum Obstacle { SaveIsAFolder, OldTemporaryNameIsAFolder, DataFolderIsAFile, ReadOnlyFolder, SaveIsAPipe }

    [Theory]
    [InlineData(Obstacle.SaveIsAFolder, true)]
    [InlineData(Obstacle.OldTemporaryNameIsAFolder, false)]
    [InlineData(Obstacle.DataFolderIsAFile, true)]
    [InlineData(Obstacle.ReadOnlyFolder, true)]
    [InlineData(Obstacle.SaveIsAPipe, true)]
    public void A_folder_that_refuses_the_save_shows_one_toast_keeps_the_progress_and_saves_once_it_can(Obstacle obstacle, bool refused)
    {
        using var h = new CoreHost();
        var folder = Path.Combine(h.host.dataDir, "player");
        var save = Path.Combine(folder, SavedData.dataFileName);
        Directory.CreateDirectory(folder);
        using var block = Block(obstacle, folder, save);
        var toasts = ToastFixture.Build(h.host);
        var manager = new SceneObject("Manager", null, active: false);
        manager.AddComponent<GameManager>().vehicles = TestContent.Holder(Car());
        manager.SetActive(true);
        GameManager.dataPath = folder;
        var failures = 0;
        SavedData.onSaveFailed += _ => failures++;
        var errorsBefore = h.log.Count(l => l.level == LogLevel.Error);

        for (var coin = 0; coin < 5; coin++)
        {
            GameManager.AddCoins(1);
            SavedData.Flush();
            h.host.Step(3);
        }

        Assert.Equal(5, SavedData.current!.playersData.Coins);
        Assert.Equal(refused ? 1 : 0, failures);
        Assert.Equal(refused, SavedData.isFailing);
        Assert.Equal(refused ? 1 : 0, h.log.Count(l => l.level == LogLevel.Error) - errorsBefore);
        if (refused) Assert.Contains(toasts.queue, t => t.tostText!.text == Localization.GetEquivalent(SavedData.notSavedNotice));
        else Assert.Equal(5, ClassSerializer.Load(folder, SavedData.dataFileName)!.playersData.Coins);
        if (!refused) return;

        // Cleared while the game runs: the retry in the background saves everything, with no coin needed.
        block.Dispose();
        var deadline = Stopwatch.StartNew();
        while (SavedData.isFailing && deadline.Elapsed < TimeSpan.FromSeconds(15)) h.host.Step();
        Assert.False(SavedData.isFailing, "the save was not retried once the folder took writes again");
        Assert.Equal(5, ClassSerializer.Load(folder, SavedData.dataFileName)!.playersData.Coins);
        SceneObject.Destroy(manager);
    }

    /// <summary>Puts the obstacle in place; disposing clears it.</summary>
    private static IDisposable Block(Obstacle obstacle, string folder, string save)
    {
        switch (obstacle)
        {
            case Obstacle.SaveIsAFolder:
                Directory.CreateDirectory(save);
                return new Undo(() => Directory.Delete(save));
            case Obstacle.OldTemporaryNameIsAFolder:
                Directory.CreateDirectory(save + ClassSerializer.temporarySuffix);
                return new Undo(() => { });
            case Obstacle.DataFolderIsAFile:
                Directory.Delete(folder);
                File.WriteAllText(folder, "not a folder");
                return new Undo(() => File.Delete(folder));
            case Obstacle.ReadOnlyFolder when !OperatingSystem.IsWindows():
                return ReadOnly(folder);
            default:
                Run("mkfifo", save);
                return new Undo(() => File.Delete(save));
        }
    }

    // chmod does not stop root, which CI may be; the immutable flag stops everyone.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable ReadOnly(string folder)
    {
        if (Environment.UserName == "root" && Run("chattr", "+i", folder)) return new Undo(() => Run("chattr", "-i", folder));
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }

    private static bool Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    [Fact]
    public async Task A_pipe_at_the_save_is_not_read_and_start_goes_on()
    {
        using var h = new CoreHost();
        Run("mkfifo", h.savePath);
        var load = Task.Run(() => SavedData.LoadOrCreate(TestContent.Holder(Car())));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(0, SavedData.current!.playersData.Coins);
        Assert.True(h.Logged(LogLevel.Warning, "pipe or a device"));
        File.Delete(h.savePath);
    }

    [Fact]
    public void Temporary_files_of_killed_runs_are_removed_at_start()
    {
        using var h = new CoreHost();
        File.WriteAllText(h.savePath + ".77-3" + ClassSerializer.temporarySuffix, "");
        File.WriteAllText(h.savePath + ClassSerializer.temporarySuffix, "{");
        SavedData.LoadOrCreate(TestContent.Holder(Car()));
        Assert.Empty(Directory.GetFiles(h.host.dataDir, "*" + ClassSerializer.temporarySuffix));
    }

    [Fact]
    public void The_main_menu_tells_once_that_the_save_was_repaired()
    {
        using var h = new CoreHost();
        File.WriteAllText(h.savePath, "{\"playersData\": {\"coins\": \"lots\"}}");
        new GameServices().Install();
        h.host.LoadScene(SceneIndex.menu);
        h.host.Step(5);
        var controller = GamesToastsController.instance!;
        var text = Localization.GetEquivalent(SavedData.repairedNotice);
        Assert.Single(controller.queue, t => t.tostText!.text == text);
        Assert.Null(SavedData.loadNotice);
        h.host.LoadScene(SceneIndex.race);
        h.host.LoadScene(SceneIndex.menu);
        h.host.Step(5);
        Assert.True(controller.queue.Count(t => t.tostText!.text == text) <= 1);
    }
}
