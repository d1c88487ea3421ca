using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Race;
using Xunit.Abstractions;

namespace Kerbline.Tests.Race;

/// <summary>The novice drives like a new player: a shorter run than the expert's on the same road, half the fuel cans left standing.</summary>
public sealed class NoviceDriverTests(ITestOutputHelper output)
{
    private (float seconds, int taken, int missed) Drive(AutopilotDriver driver, int seed)
    {
        using var f = new RaceFixture(autopilot: true, seed: seed, beforeLoad: services =>
        {
            services.launch.driver = driver;
            // Where the cans lie on a piece comes from the game's own generator: seeded, the run repeats exactly.
            Utils.rng = new GameRandom(seed);
        });
        var pilot = ControlsManager.instance!.GetComponent<Autopilot>()!;
        Assert.Equal(driver, pilot.driver);
        f.host.StepUntil(() => f.race.isGameGoing, 400);
        var start = Time.time;
        f.host.StepUntil(() => f.race.isEnded, 20000);
        Assert.True(f.race.isEnded);
        var seconds = Time.time - start;
        output.WriteLine($"{driver} seed {seed}: {seconds:0.0} s, {f.race.distanceTraveled:0} m, cans {pilot.fuelCansTaken} taken {pilot.fuelCansMissed} missed");
        return (seconds, pilot.fuelCansTaken, pilot.fuelCansMissed);
    }

    [Fact]
    public void The_novice_leaves_about_half_the_fuel_cans_and_ends_sooner_than_the_expert()
    {
        int taken = 0, missed = 0, expertTaken = 0, expertMissed = 0;
        foreach (var seed in new[] { 2, 4, 9 })
        {
            var expert = Drive(AutopilotDriver.EXPERT, seed);
            var novice = Drive(AutopilotDriver.NOVICE, seed);
            Assert.True(novice.seconds < expert.seconds, $"seed {seed}: the novice lasted {novice.seconds} s, the expert {expert.seconds} s");
            (taken, missed) = (taken + novice.taken, missed + novice.missed);
            (expertTaken, expertMissed) = (expertTaken + expert.taken, expertMissed + expert.missed);
        }
        var share = missed / (float)(taken + missed);
        Assert.InRange(share, 0.35f, 0.75f);
        Assert.True(expertMissed / (float)(expertTaken + expertMissed) < 0.25f, $"the expert left {expertMissed} of {expertTaken + expertMissed} cans");
    }
}
