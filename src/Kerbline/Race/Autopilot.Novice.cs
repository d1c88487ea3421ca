using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

// The novice: a new player's reaction time, unsteady hands and eyes that miss half the fuel cans. Its chances come
// from a generator of its own, seeded by the road, so a seed replays the same run.
public sealed partial class Autopilot
{
    /// <summary>A new player's reaction time: a decision is acted on this long after it was made.</summary>
    public const float noviceReactionMin = 0.3f;
    public const float noviceReactionMax = 0.5f;
    /// <summary>Share of the fuel cans a new player does not notice (some of those it takes all the same, by luck).</summary>
    public const float noviceMissedFuelCans = 0.65f;
    /// <summary>How far the novice's hands stray from the steering it means, at most.</summary>
    public const float noviceSteerNoise = 0.7f;
    /// <summary>A new player looks less far up the road.</summary>
    public const float noviceLookAheadTime = 0.7f;

    private const int decisionSlots = 64;
    private readonly float[] _decidedAt = new float[decisionSlots];
    private readonly float[] _decidedX = new float[decisionSlots];
    private int _decisions;
    private float _actedX;
    private float _wobble;
    private GameRandom _chance = new(0);
    private uint _seedBits;

    // Cans seen on the road and not yet behind the car: those the car passes still standing were missed.
    private readonly Interactable?[] _cans = new Interactable?[32];
    private readonly float[] _canY = new float[32];

    public int fuelCansMissed { get; private set; }

    private void StartDriver()
    {
        var seed = TrackManager.instance?.trackSeed ?? 0;
        _chance = new GameRandom(seed ^ 0x5EED);
        _seedBits = (uint)seed * 2654435761u;
        _decisions = 0;
        _actedX = 0f;
        _wobble = 0f;
        if (driver != AutopilotDriver.NOVICE) return;
        lookAheadTime = noviceLookAheadTime;
        // Keeping on the road takes all of a new player's attention: coins are taken where they lie in the way.
        coinPull = 0f;
    }

    // What the novice steers for now: the newest of its decisions that its reaction time has caught up with.
    private float Reacted(float decidedX)
    {
        var now = Time.time;
        var slot = _decisions % decisionSlots;
        _decidedAt[slot] = now + _chance.Range(noviceReactionMin, noviceReactionMax);
        _decidedX[slot] = decidedX;
        _decisions++;
        var newest = -1;
        var count = Math.Min(_decisions, decisionSlots);
        for (var i = 0; i < count; i++)
        {
            var index = (_decisions - 1 - i) % decisionSlots;
            if (_decidedAt[index] > now) continue;
            newest = index;
            break;
        }
        if (newest >= 0) _actedX = _decidedX[newest];
        return _actedX;
    }

    // Hands that wander: a slow drift about the steering meant, now to one side, now to the other.
    private float Unsteady(float steer)
    {
        _wobble = Math.Clamp(_wobble * 0.97f + _chance.Range(-1f, 1f) * 0.08f, -1f, 1f);
        return Math.Clamp(steer + _wobble * noviceSteerNoise, -1f, 1f);
    }

    // Whether a can is seen at all: fixed per spot on the road, so the novice does not notice it in one frame and
    // lose it in the next.
    private bool Notices(Interactable can)
    {
        if (driver != AutopilotDriver.NOVICE) return true;
        var p = can.transform.position;
        var spot = (uint)(int)MathF.Round(p.X * 4f) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 4f) * 19349663u ^ _seedBits;
        spot ^= spot >> 13;
        spot *= 0x5bd1e995u;
        spot ^= spot >> 15;
        return (spot & 0xFFFF) >= noviceMissedFuelCans * 0x10000;
    }

    private void Spotted(Interactable can)
    {
        var free = -1;
        for (var i = 0; i < _cans.Length; i++)
        {
            if (_cans[i] == can) return;
            if (_cans[i] == null && free < 0) free = i;
        }
        if (free < 0) return;
        _cans[free] = can;
        _canY[free] = can.transform.position.Y;
    }

    private void WatchFuelCans(Vector2 here)
    {
        for (var i = 0; i < _cans.Length; i++)
        {
            var can = _cans[i];
            if (can == null) continue;
            // Taken (by this car or another), or its piece of road put away.
            if (can.destroyed || !can.sceneObject.activeInHierarchy)
            {
                _cans[i] = null;
                continue;
            }
            if (_canY[i] > here.Y - 2f) continue;
            fuelCansMissed++;
            _cans[i] = null;
        }
    }
}
