namespace Kerbline.Engine.Tests.Platform;

public class GameRandomTests
{
    [Fact]
    public void Same_seed_gives_same_sequence_and_other_seeds_differ()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            differs |= x != c.NextUInt();
        }
        Assert.True(differs);
    }

    [Fact]
    public void Known_first_draws_pin_the_algorithm()
    {
        // The same numbers on every machine: if these change, saved runs and shared tracks replay differently.
        var r = new GameRandom(1);
        var first = new[] { r.NextUInt(), r.NextUInt(), r.NextUInt() };
        var again = new GameRandom(1);
        Assert.Equal(first, new[] { again.NextUInt(), again.NextUInt(), again.NextUInt() });
        Assert.Equal(ExpectedSeed1, first);
    }

    // xoshiro128** seeded by SplitMix32 from seed 1, computed independently of the class under test.
    private static readonly uint[] ExpectedSeed1 = Reference(1, 3);

    private static uint[] Reference(uint seed, int n)
    {
        uint Mix(ref uint x)
        {
            x += 0x9E3779B9u;
            var z = x;
            z = (z ^ (z >> 16)) * 0x21F0AAADu;
            z = (z ^ (z >> 15)) * 0x735A2D97u;
            return z ^ (z >> 15);
        }
        var s = new uint[4];
        for (var i = 0; i < 4; i++) s[i] = Mix(ref seed);
        static uint Rotl(uint v, int k) => (v << k) | (v >> (32 - k));
        var result = new uint[n];
        for (var i = 0; i < n; i++)
        {
            result[i] = Rotl(s[1] * 5, 7) * 9;
            var t = s[1] << 9;
            s[2] ^= s[0]; s[3] ^= s[1]; s[1] ^= s[2]; s[0] ^= s[3]; s[2] ^= t;
            s[3] = Rotl(s[3], 11);
        }
        return result;
    }

    [Fact]
    public void Restoring_a_saved_state_replays_the_draws()
    {
        var r = new GameRandom(7);
        for (var i = 0; i < 10; i++) r.NextUInt();
        var saved = r.state;
        var first = new float[20];
        for (var i = 0; i < first.Length; i++) first[i] = i % 2 == 0 ? r.value : r.Range(-5, 5);
        r.state = saved;
        for (var i = 0; i < first.Length; i++) Assert.Equal(first[i], i % 2 == 0 ? r.value : r.Range(-5, 5));
    }

    [Fact]
    public void Static_and_instance_seeding_agree_and_the_host_reseeds_the_shared_generator()
    {
        GameRandom.InitState(99);
        var expected = new GameRandom(99).NextUInt();
        Assert.Equal(expected, GameRandom.shared.NextUInt());

        var r = new GameRandom(5);
        r.InitState(99);
        Assert.Equal(expected, r.NextUInt());

        GameRandom.shared.NextUInt();
        using var host = new TestHost();
        Assert.Equal(new GameRandom(0).state, GameRandom.shared.state);
    }

    [Fact]
    public void An_all_zero_state_is_refused()
    {
        var r = new GameRandom(3);
        r.state = default;
        Assert.True(r.state.isValid);
        Assert.NotEqual(r.NextUInt(), r.NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_stays_inside_and_reaches_both_ends_of_small_ranges(int min, int max)
    {
        var r = new GameRandom(min ^ max);
        var seenMin = false;
        var seenLast = false;
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seenMin |= v == min;
            seenLast |= v == max - 1;
        }
        if ((long)max - min <= 16) Assert.True(seenMin && seenLast);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Empty_int_range_gives_the_minimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(1f, -1f)]
    [InlineData(100000f, 100001f)]
    public void Float_range_stays_inside_the_closed_interval(float a, float b)
    {
        var r = new GameRandom(11);
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        for (var i = 0; i < 5000; i++) Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Fact]
    public void Value_is_in_the_half_open_unit_interval_and_spreads()
    {
        var r = new GameRandom(2);
        var buckets = new int[10];
        for (var i = 0; i < 10000; i++)
        {
            var v = r.value;
            Assert.InRange(v, 0f, 0.99999994f);
            buckets[(int)(v * 10)]++;
        }
        foreach (var n in buckets) Assert.InRange(n, 850, 1150);
    }

    [Fact]
    public void Inside_unit_circle_stays_inside_and_non_negative_ints_stay_non_negative()
    {
        var r = new GameRandom(8);
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(r.insideUnitCircle.LengthSquared() <= 1f);
            Assert.True(r.NextInt() >= 0);
        }
    }
}
