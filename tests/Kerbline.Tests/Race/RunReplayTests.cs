using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Scenes;

namespace Kerbline.Tests.Race;

public sealed class RunReplayTests
{
    /// <summary>
    /// A short distance run driven by the autopilot at <paramref name="fps"/> frames a second: it stays off fuel
    /// cans, so the tank runs dry in seconds, and the recording of the whole run comes back.
    /// </summary>
    internal static RunInputs Record(int seed, float fps, bool boosts = false)
    {
        using var f = new RaceFixture(autopilot: true, seed: seed, beforeLoad: boosts ? GiveBoosts : null);
        f.host.frameTime = 1f / fps;
        var pilot = ControlsManager.instance!.GetComponent<Autopilot>()!;
        pilot.lowFuel = -1f;
        pilot.avoidFuel = true;
        f.host.StepUntil(() => f.race.isEnded, 40_000);
        var recorder = ControlsManager.instance!.GetComponent<InputRecorder>()!;
        var run = recorder.recording;
        Assert.Equal(f.race.distanceTraveled, run.distance);
        return run;
    }

    private static void GiveBoosts(GameServices services) => services.launch.debugGift = save =>
    {
        foreach (var b in new[] { Boosts.SPEED_BOOST, Boosts.OIL_SPLAT_BOOST, Boosts.MONEY_MAGNET_BOOST })
        {
            save.playersData.BuyBoost(b.ToString());
            save.playersData.BuyBoost(b.ToString());
        }
        save.playersData.inventory = [Boosts.SPEED_BOOST.ToString(), Boosts.OIL_SPLAT_BOOST.ToString(), Boosts.MONEY_MAGNET_BOOST.ToString()];
    };

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_run_drawn_at_any_frame_rate_replays_headless_to_the_bit(float fps)
    {
        var run = Record(seed: 9000 + (int)fps, fps, boosts: true);
        Assert.True(run.steps > 100);
        var bytes = RunInputsFile.Encode(run);
        var back = RunInputsFile.Decode(bytes, out var problem);
        Assert.True(back != null, problem);
        var replayed = RunReplay.Play(back!);
        Assert.True(replayed.ended, replayed.problem);
        Assert.Equal(BitConverter.SingleToInt32Bits(run.distance), BitConverter.SingleToInt32Bits(replayed.distance));
        Assert.Equal(run.coins, replayed.coins);
        Assert.Equal(run.steps, replayed.steps);
    }

    [Fact]
    public void A_hundred_runs_of_different_seeds_replay_to_the_bit()
    {
        float[] rates = [30f, 60f, 144f];
        var mismatches = new List<string>();
        for (var i = 0; i < 100; i++)
        {
            var seed = 1000 + i * 7919;
            var fps = rates[i % rates.Length];
            var run = Record(seed, fps, boosts: i % 2 == 0);
            var replayed = RunReplay.Play(RunInputsFile.Decode(RunInputsFile.Encode(run), out _)!);
            if (!replayed.Matches(run))
                mismatches.Add($"seed {seed} at {fps} fps: {run.distance}/{run.coins}/{run.steps} played, {replayed} replayed");
        }
        Assert.Empty(mismatches);
    }

    [Fact]
    public void A_tampered_recording_does_not_give_its_claim()
    {
        var run = Record(seed: 31337, fps: 60f);
        Assert.True(RunReplay.Play(run).Matches(run));

        // One step's steering changed, halfway through: the car ends elsewhere.
        var steered = Copy(run);
        var at = steered.changes.FindIndex(c => c.step > run.steps / 2 && c.steer != 0f);
        steered.changes[at] = steered.changes[at] with { steer = -steered.changes[at].steer };
        Assert.False(RunReplay.Play(steered).Matches(steered));

        var richer = Copy(run);
        richer.coins++;
        Assert.False(RunReplay.Play(richer).Matches(richer));

        var otherRoad = Copy(run);
        otherRoad.seed++;
        Assert.False(RunReplay.Play(otherRoad).Matches(otherRoad));

        var otherVersion = Copy(run);
        otherVersion.gameVersion = "0.0.1";
        var refused = RunReplay.Play(otherVersion);
        Assert.False(refused.Matches(otherVersion));
        Assert.Contains("game version", refused.problem);
    }

    [Fact]
    public void A_recording_fires_only_the_boosts_its_inventory_gives()
    {
        var run = Record(seed: 4242, fps: 60f, boosts: true);
        Assert.Equal([Boosts.SPEED_BOOST, Boosts.OIL_SPLAT_BOOST, Boosts.MONEY_MAGNET_BOOST], run.slots);
        Assert.Contains(new RunInputs.Owned(Boosts.SPEED_BOOST, 2), run.owned);
        Assert.NotEmpty(run.boosts);
        Assert.True(RunReplay.Play(Copy(run)).Matches(run));
        var fired = run.boosts[0];

        // Each tampering would fire a boost no slot of the run holds any more, or never held.
        var cases = new List<(string what, Action<RunInputs> tamper)>
        {
            ("none of it owned", r => r.owned.RemoveAll(o => o.type == fired.type)),
            ("its slot emptied", r => r.slots[r.slots.IndexOf(fired.type)] = null),
            ("its slot fired twice", r => r.boosts.Insert(1, fired with { step = fired.step + 1 })),
            ("a boost of no slot", r => r.boosts.Add(new RunInputs.Boost(run.steps / 2, Boosts.INVINCIBLE_BOOST))),
        };
        foreach (var (what, tamper) in cases)
        {
            var forged = Copy(run);
            tamper(forged);
            forged.boosts.Sort((a, b) => a.step.CompareTo(b.step));
            var replayed = RunReplay.Play(Copy(forged));
            Assert.False(replayed.Matches(forged), what);
            Assert.Contains("no open slot", replayed.problem);
        }
    }

    [Fact]
    public void A_starting_inventory_the_game_cannot_have_is_refused_before_any_replay()
    {
        var run = Record(seed: 515, fps: 60f, boosts: true);
        var cases = new List<(string reason, Action<RunInputs> tamper)>
        {
            ("boost slots", r => r.slots.Add(Boosts.SPEED_BOOST)),
            ("a player owns 1 to", r => r.owned[0] = r.owned[0] with { quantity = PlayerSavedData.maxBoostQuantity + 1 }),
            ("counted twice", r => r.owned.Add(r.owned[0])),
        };
        foreach (var (reason, tamper) in cases)
        {
            var forged = Copy(run);
            tamper(forged);
            var replayed = RunReplay.Play(Copy(forged));
            Assert.False(replayed.Matches(forged), reason);
            Assert.Contains("inventory is impossible", replayed.problem);
            Assert.Contains(reason, replayed.problem);
        }
        // A boost this content does not sell, seen against a smaller shop.
        Assert.Contains("does not sell", run.InventoryProblem([Boosts.OIL_SPLAT_BOOST]));
    }

    [Fact]
    public void A_recording_that_claims_a_longer_run_stops_a_step_past_the_claim()
    {
        var run = Copy(Record(seed: 77, fps: 60f));
        // The same inputs with the last one held, claimed to run an hour: the replay ends when the fuel does.
        run.steps = 50 * 60 * 60;
        var replayed = RunReplay.Play(run);
        Assert.True(replayed.ended);
        Assert.False(replayed.Matches(run));
    }

    private static RunInputs Copy(RunInputs run) => RunInputsFile.Decode(RunInputsFile.Encode(run), out _)!;
}

public sealed class RunInputsFileTests
{
    private static RunInputs Sample()
    {
        var run = new RunInputs { seed = -5, vehicleID = "car_0", speedTier = 2, fuelTier = 1, steeringTier = 3, distance = 123.456f, coins = 7, steps = 3000, contentHash = 0xDEADBEEF01234567 };
        run.Record(0, 0f, 1f);
        run.Record(1, 0f, 1f);
        run.Record(10, -1f, 1f);
        run.Record(11, 0.3371f, 1f);
        run.Record(400, -0f, 0f);
        run.Record(2999, 1f, 0.5f);
        run.RecordBoost(0, Boosts.SPEED_BOOST);
        run.RecordBoost(1500, Boosts.OIL_SPLAT_BOOST);
        run.slots.AddRange([Boosts.SPEED_BOOST, null, Boosts.OIL_SPLAT_BOOST]);
        run.owned.AddRange([new RunInputs.Owned(Boosts.SPEED_BOOST, 2), new RunInputs.Owned(Boosts.OIL_SPLAT_BOOST, 999_999)]);
        return run;
    }

    [Fact]
    public void A_recording_reads_back_as_written_bit_for_bit()
    {
        var run = Sample();
        Assert.Equal(5, run.changes.Count);
        var bytes = RunInputsFile.Encode(run);
        var back = RunInputsFile.Decode(bytes, out var problem);
        Assert.True(back != null, problem);
        Assert.Equal(bytes, RunInputsFile.Encode(back!));
        Assert.Equal(run.changes, back!.changes);
        Assert.Equal(run.boosts, back.boosts);
        Assert.Equal(run.slots, back.slots);
        Assert.Equal(run.owned, back.owned);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.changes[3].steer));
        Assert.Equal((run.seed, run.vehicleID, run.contentHash, run.distance, run.coins, run.steps, run.gameVersion),
            (back.seed, back.vehicleID, back.contentHash, back.distance, back.coins, back.steps, back.gameVersion));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a run recording", b => "PNG!"u8.ToArray() },
        { "not a run recording", b => [] },
        { "checksum", b => { var c = (byte[])b.Clone(); c[20] ^= 1; return c; } },
        { "checksum", b => b[..^1] },
        { "format version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        // A recording of the first format names no inventory, so it cannot be replayed honestly.
        { "format version 1 is not 2", b => { var c = (byte[])b.Clone(); c[4] = 1; return c; } },
        { "larger than", b => new byte[RunInputsFile.maxBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string reason, Func<byte[], byte[]> damage)
    {
        var bytes = damage(RunInputsFile.Encode(Sample()));
        Assert.Null(RunInputsFile.Decode(bytes, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_whole_file_whose_entries_lie_is_refused_too()
    {
        // More changes claimed than steps: sealed with a fresh checksum, so only the sense check can catch it.
        var run = Sample();
        run.steps = 2;
        var bytes = RunInputsFile.Encode(run);
        Assert.Null(RunInputsFile.Decode(bytes, out var problem));
        Assert.NotEmpty(problem);
    }
}
