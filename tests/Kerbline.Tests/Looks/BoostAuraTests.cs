using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Looks;

/// <summary>The shield and the magnet show on the car for as long as they run, and warn before they end.</summary>
public sealed class BoostAuraTests
{
    [Theory]
    [InlineData(Boosts.INVINCIBLE_BOOST, "ShieldAura")]
    [InlineData(Boosts.MONEY_MAGNET_BOOST, "MagnetAura")]
    public void The_boost_shows_on_the_car_while_it_runs(Boosts boost, string aura)
    {
        using var rig = new BoostRig();
        var vfx = rig.car.GetComponent<BoostAuraVfx>()!;
        var shown = aura == "ShieldAura" ? vfx.shield! : vfx.magnet!;
        var other = aura == "ShieldAura" ? vfx.magnet! : vfx.shield!;
        rig.host.Step(2);
        Assert.False(shown.enabled);

        rig.car.OnBoost((int)boost);
        rig.host.Step(2);
        Assert.True(shown.enabled);
        Assert.False(other.enabled);
        if (boost == Boosts.MONEY_MAGNET_BOOST) Assert.Equal(6f, shown.transform.localScale.X, 0.5f); // its reach

        // In its last seconds it blinks, then it is gone.
        rig.host.AdvanceSeconds(BoostRig.Duration(boost) - 1.5f);
        var alphas = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            rig.host.Step();
            alphas.Add(shown.color.a);
        }
        Assert.True(alphas.Count > 1, "no blink before the end");
        rig.host.AdvanceSeconds(2f);
        Assert.False(shown.enabled);
    }
}
