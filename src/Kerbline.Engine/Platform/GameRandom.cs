using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kerbline.Engine;

/// <summary>
/// The game's random numbers, the same on every machine and runtime: xoshiro128** (Blackman and Vigna, 2018),
/// a 128-bit state of four 32-bit words advanced by shifts, xors and rotations only, seeded by expanding the
/// 32-bit seed with SplitMix32. Floats are built from the top 24 bits of a draw, so they are exact on every
/// platform; nothing here goes through System.Random or floating-point library functions.
/// </summary>
/// <remarks>
/// <see cref="shared"/> is the process-wide generator (tracks, pickups, effects); its <see cref="state"/> is
/// saved and restored to replay a run. The static <see cref="InitState(int)"/> re-seeds it; an instance is
/// re-seeded with <see cref="InitState(long)"/>, which takes a long only to stay apart from the static one:
/// an int seed gives the same sequence through either.
/// </remarks>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public static GameRandom shared { get; } = new(0);

    public GameRandom(int seed) => InitState((long)seed);

    /// <summary>Seeds the process-wide generator.</summary>
    public static void InitState(int seed) => shared.InitState((long)seed);

    /// <summary>Seeds this generator; only the low 32 bits of <paramref name="seed"/> count.</summary>
    public void InitState(long seed)
    {
        var x = unchecked((uint)seed);
        _s0 = SplitMix32(ref x);
        _s1 = SplitMix32(ref x);
        _s2 = SplitMix32(ref x);
        _s3 = SplitMix32(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public GameRandomState state
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if (!value.isValid)
            {
                // An all-zero state would draw zeros for ever; a damaged save must not freeze the tracks.
                Log.Warning("GameRandom: an all-zero state is not valid, seeding with 0 instead");
                InitState(0L);
                return;
            }
            (_s0, _s1, _s2, _s3) = (value.s0, value.s1, value.s2, value.s3);
        }
    }

    /// <summary>A uniform 32-bit draw.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform int in [0, int.MaxValue].</summary>
    public int NextInt() => (int)(NextUInt() >> 1);

    /// <summary>A uniform float in [0, 1): multiples of 2^-24, so 1 itself never comes.</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform int in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>A uniform float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>], both ends reachable.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = (NextUInt() >> 8) * (1f / 16777215f);
        var v = minInclusive + (maxInclusive - minInclusive) * t;
        // Rounding of the product may step a hair past the top; keep the promise of the bounds.
        return minInclusive <= maxInclusive ? Math.Clamp(v, minInclusive, maxInclusive) : Math.Clamp(v, maxInclusive, minInclusive);
    }

    /// <summary>A uniform point inside the unit circle, by rejection (only multiplications, so exact everywhere).</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var x = Range(-1f, 1f);
                var y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply and reject).</summary>
    private uint Below(uint span)
    {
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint SplitMix32(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x21F0AAADu;
        z = (z ^ (z >> 15)) * 0x735A2D97u;
        return z ^ (z >> 15);
    }
}
