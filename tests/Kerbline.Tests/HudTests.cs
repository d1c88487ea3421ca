using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public class HudTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(0.999f, 0.9375f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.1f, 0f)]
    public void Speed_meter_bar_shows_whole_steps(float value, float fill)
    {
        using var host = new TestHost();
        var obj = new SceneObject("Bar", null, true, ui: true);
        var image = obj.AddComponent<Image>();
        var bar = obj.AddComponent<SpeedMeterBar>();
        bar.SetValue(value);
        Assert.Equal(fill, image.fillAmount, 4);
    }

    [Theory]
    [InlineData(1234.5f, "1.2 km")]
    [InlineData(1000f, "1000.0 m")]
    [InlineData(999.97f, "1000.0 m")]
    [InlineData(0f, "0.0 m")]
    public void Distance_texts(float distance, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(text, DistanceText.Format(distance)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    private static (ListenTo listen, List<string> texts, List<float> floats) Listen(RaceFixture race, ListenValues type, string format, int count = 1)
    {
        var texts = new List<string>();
        var floats = new List<float>();
        var obj = new SceneObject("Hud", null, active: false, ui: true);
        var listen = obj.AddComponent<ListenTo>();
        listen.raceLink = race.services.raceLink;
        var targets = new ListenTarget[count];
        for (var i = 0; i < count; i++)
        {
            targets[i] = new ListenTarget { type = type, targetText = format, updateOnAwake = false };
            targets[i].events.AddListener(texts.Add);
            targets[i].floatEvents.AddListener(floats.Add);
        }
        listen.targets = targets;
        obj.SetActive(true);
        return (listen, texts, floats);
    }

    [Theory]
    [InlineData(ListenValues.PLAYER_SPEED, 10f, "{0:0}", "36", 36f)]
    [InlineData(ListenValues.DISTANCE_TRAVELED, 1500f, "{0:0.0} km", "1.5 km", 1.5f)]
    [InlineData(ListenValues.VEHICLE_FUEL_LEFT, 42.4f, "{0:0}%", "42%", 42.4f)]
    [InlineData(ListenValues.LEVEL_COINS_COUNT, 7f, "+{0}", "+7", 7f)]
    public void Live_values_reach_the_HUD_converted(ListenValues type, float raw, string format, string text, float passed)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            using var f = new RaceFixture();
            var (_, texts, floats) = Listen(f, type, format);
            f.host.Step();
            switch (type)
            {
                case ListenValues.PLAYER_SPEED: f.car.speed = raw; break;
                case ListenValues.DISTANCE_TRAVELED: f.race.distanceTraveled = raw; break;
                case ListenValues.VEHICLE_FUEL_LEFT: f.car.fuelLeft = raw; break;
                case ListenValues.LEVEL_COINS_COUNT: f.race.levelCoinsCount = (int)raw; break;
            }
            Assert.Equal(text, texts[^1]);
            Assert.Equal(passed, floats[^1], 4);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(ListenValues.PLAYER_SPEED, "{0:0}")]
    [InlineData(ListenValues.DISTANCE_TRAVELED, "{0:0.00} km")]
    [InlineData(ListenValues.LEVEL_COINS_COUNT, "+{0}")]
    public void A_label_fed_characters_reads_as_the_text_events_and_a_value_changing_every_frame_makes_no_garbage(ListenValues type, string format)
    {
        using var f = new RaceFixture();
        var (listen, texts, _) = Listen(f, type, format);
        var label = new SceneObject("Label", null, true, ui: true).AddComponent<Text>();
        listen.targets[0].textEvents.AddListener(label.SetText);
        f.host.Step();
        void Set(int i)
        {
            switch (type)
            {
                case ListenValues.PLAYER_SPEED: f.car.speed = i * 0.37f; break;
                case ListenValues.DISTANCE_TRAVELED: f.race.distanceTraveled = i * 1.3f; break;
                default: f.race.levelCoinsCount = i; break;
            }
        }
        for (var i = 0; i < 300; i++)
        {
            Set(i);
            Assert.Equal(texts[^1], label.text);
        }
        // Strings and a growing list for the test's own listeners are the only garbage an update may make; without them, none.
        listen.targets[0].events.RemoveAllListeners();
        listen.targets[0].floatEvents.RemoveAllListeners();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 300; i < 3300; i++) Set(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(listen.targets[0].lastText, label.text);
    }

    [Fact]
    public void Place_is_written_as_the_players_place_of_the_field()
    {
        using var f = new RaceFixture();
        var (listen, texts, floats) = Listen(f, ListenValues.ORDER_CHANGED, "{0}/{1}");
        f.host.Step();
        var a = new SceneObject("A").AddComponent<VehicleController>();
        var b = new SceneObject("B").AddComponent<VehicleController>();
        listen.UpdateOrder([a, f.car, b]);
        Assert.Equal("2/3", texts[^1]);
        listen.UpdateOrder([a, b]);
        Assert.Equal("0/2", texts[^1]);
        Assert.Empty(floats);
    }

    [Fact]
    public void Two_targets_of_one_value_each_get_every_update_twice_and_unsubscribe_when_gone()
    {
        using var f = new RaceFixture();
        var (listen, texts, _) = Listen(f, ListenValues.LEVEL_COINS_COUNT, "{0}", count: 2);
        f.host.Step();
        f.race.levelCoinsCount = 5;
        Assert.Equal(["5", "5", "5", "5"], texts);
        SceneObject.Destroy(listen.sceneObject);
        f.host.Step();
        texts.Clear();
        f.race.levelCoinsCount = 6;
        Assert.Empty(texts);
    }

    [Fact]
    public void The_hud_follows_the_players_car_and_the_balance_but_not_another_car()
    {
        using var f = new RaceFixture();
        var (_, texts, _) = Listen(f, ListenValues.PLAYER_SPEED, "{0:0}");
        var (_, coins, _) = Listen(f, ListenValues.TOTAL_COINS_COUNT, "{0}");
        f.host.Step();
        var other = new SceneObject("Other", null, active: false).AddComponent<VehicleController>();
        other.speed = 50f;
        Assert.DoesNotContain("180", texts);
        f.car.speed = 10f;
        Assert.Equal("36", texts[^1]);
        Assert.Equal(10f, f.services.hud.speed.value);
        GameManager.AddCoins(7);
        Assert.Equal(SavedData.current!.playersData.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), coins[^1]);
    }

    [Fact]
    public void An_unchanged_text_is_not_rebuilt()
    {
        var target = new ListenTarget { targetText = "{0:0} km/h" };
        var first = target.Format(36.2f);
        Assert.Same(first, target.Format(35.9f));
        Assert.NotSame(first, target.Format(37f));
        Assert.Equal("37 km/h", target.lastText);
    }

    [Fact]
    public void A_format_that_does_not_fit_shows_the_bare_value()
    {
        var target = new ListenTarget { targetText = "{0} of {1}" };
        Assert.Equal("4", target.Format(4));
        var broken = new ListenTarget { targetText = "{0" };
        Assert.Equal("4", broken.Format(4));
    }
}
