using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Scenes;

/// <summary>
/// Replays a recorded distance run in the headless game, one physics step a frame, on a save of its own in a
/// folder of its own (the player's save is never touched), and tells what the run made: its distance, its coins
/// and the racing steps until it ended.
/// </summary>
public static class RunReplay
{
    /// <summary>What a replay gave; <see cref="problem"/> says why it could not be run or did not end.</summary>
    public readonly record struct Outcome(float distance, int coins, int steps, uint trace, bool ended, string problem)
    {
        public bool Matches(RunInputs run) => ended && run.Matches(distance, coins, steps, trace);
    }

    /// <summary>Game seconds a replay may spend before racing starts (the countdown takes four).</summary>
    private const float startAllowance = 30f;

    /// <summary>
    /// Replays <paramref name="run"/>; with <paramref name="content"/> on that content instead of the game's own.
    /// <paramref name="onStep"/> hears where the car is in each racing step, before it: what a ghost follows.
    /// </summary>
    public static Outcome Play(RunInputs run, GameContent? content = null, Action<System.Numerics.Vector2, float>? onStep = null)
    {
        content ??= GameContent.current;
        if (run.gameVersion != RunInputs.currentGameVersion)
            return Refused($"recorded on game version {run.gameVersion}, this is {RunInputs.currentGameVersion}");
        if (run.contentHash != ContentHash.current)
            return Refused($"recorded on other content ({run.contentHash:x16}, this game has {ContentHash.current:x16})");
        // The content's indexes are built by the game manager; the verifier may run before there is one.
        var vehicle = Array.Find(content.vehicles.vehiclesData, v => v.vehicleID == run.vehicleID);
        if (vehicle == null) return Refused($"no vehicle \"{run.vehicleID}\" in this game");
        var sold = new HashSet<Boosts>();
        foreach (var b in content.boosts.boosts) sold.Add(b.boostType);
        var inventory = run.InventoryProblem(sold);
        if (inventory.Length > 0) return Refused("the starting inventory is impossible: " + inventory);

        var folder = Path.Combine(Path.GetTempPath(), "kerbline-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new TestHost(frameTime: Time.fixedDeltaTime, dataDir: folder);
            Prefs.Reload();
            var services = new GameServices { content = content, launch = new LaunchOptions { replay = run } }.Install();
            var save = new SavedData(content.vehicles);
            save.vehiclesData.selectedVehicle = run.vehicleID;
            if (!save.vehiclesData.IsVehicleUnlocked(run.vehicleID)) save.vehiclesData.unlockedVehicles = [.. save.vehiclesData.unlockedVehicles, run.vehicleID];
            foreach (var p in save.vehiclesData.properties)
            {
                if (p.vehicleID != run.vehicleID) continue;
                var tier = Utils.ToEnum<VehicleProperties>(p.propertyID) switch
                {
                    VehicleProperties.SPEED => run.speedTier,
                    VehicleProperties.FUEL => run.fuelTier,
                    _ => run.steeringTier,
                };
                var kind = Utils.ToEnum<VehicleProperties>(p.propertyID);
                var tiers = Array.Find(vehicle.vehicleProperties, v => v.propertyType == kind)?.tiers.Length ?? 0;
                if (tier < 0 || tier >= tiers) return Refused($"tier {tier} of {p.propertyID} is not one of {run.vehicleID}'s");
                p.propertyTier = tier;
            }
            // The run's own inventory: the bar opens and spends exactly what the player had.
            save.playersData.boostsData = [.. run.owned.Select(o => new BoostSavedData { boostType = o.type.ToString(), quantity = o.quantity })];
            var slots = new string?[PlayerSavedData.MAX_INVENTORY_SIZE];
            for (var i = 0; i < run.slots.Count; i++) slots[i] = run.slots[i]?.ToString() ?? "";
            save.playersData.inventory = slots;
            save.vehiclesData.Init();
            save.playersData.Init();
            SavedData.current = save;
            TrackManager.nextSeed = run.seed;
            host.LoadScene(SceneIndex.race);
            var race = GameSceneManager.instance;
            var replayer = ControlsManagerReplayer();
            if (race == null || replayer == null) return Refused("the race scene did not start");
            replayer.onStep = onStep;

            // Racing lasts exactly as many steps as the recording claims; a run that has not ended a step past
            // that is not the recorded run, and a recording is never played for longer.
            var frames = (int)(startAllowance / Time.fixedDeltaTime) + run.steps + 2;
            for (var i = 0; i < frames && !race.isEnded && replayer.steps <= run.steps && replayer.refusal.Length == 0; i++) host.Step();
            if (replayer.refusal.Length > 0)
            {
                SavedData.Flush();
                return Refused(replayer.refusal);
            }
            var outcome = new Outcome(race.distanceTraveled, race.levelCoinsCount, replayer.steps, replayer.trace, race.isEnded,
                race.isEnded ? "" : $"the run had not ended after {replayer.steps} steps");
            SavedData.Flush();
            return outcome;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static InputReplayer? ControlsManagerReplayer() => ControlsManager.instance?.GetComponent<InputReplayer>();

    private static Outcome Refused(string why) => new(0f, 0, 0, 0, false, why);
}
