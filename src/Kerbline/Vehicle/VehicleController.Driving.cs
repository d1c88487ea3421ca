using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

public sealed partial class VehicleController
{
    private VehiclesDataHolder? tuning => GameManager.instance?.vehicles;

    protected override void Start()
    {
        if (GameManager.gameMode == GameMode.DISTANCE_RACE)
        {
            if (!initialized) return;
            var race = raceLink?.race;
            var p = race != null ? race.GetRandomSpawnPoint(1, 1) : transform.position;
            RespawnAt(new Vector2(p.X, p.Y));
        }
        else
        {
            StartOnline();
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        CountDownEffects(dt);
        CountDownGrace(dt);
        var race = raceLink?.race;
        var going = race != null && race.isGameGoing;
        WatchForStandstill(dt, going && isRunning);
        if (!isRunning) return;

        if (GameManager.gameMode == GameMode.MULTIPLAYER)
        {
            if (!isMine) FollowOwner(dt);
            if (race != null && going && transform.position.Y > race.multiplayerGameTrackLength) race.EndRaceMultiplayer();
        }
        else if (going && !activeEffects.ContainsKey(Boosts.FUEL_FREEZE_BOOST) && _fuelLeft > 0f)
        {
            var scale = tuning?.baseFuelEconomyScale ?? 10f;
            var next = _fuelLeft - dt * (1f - fuelTier.value) * scale;
            fuelLeft = next >= 0f ? next : 0f;
        }

        leftWheelsPerformance = Approach(leftWheelsPerformance, leftWheelsTargetPerformance, dt);
        rightWheelsPerformance = Approach(rightWheelsPerformance, rightWheelsTargetPerformance, dt);

        if (controller != null && vehicleData != null) Drive(dt, going, race);
    }

    // Wheels change their grip at one unit per second, so a hazard bites and wears off smoothly.
    private static float Approach(float current, float target, float dt)
    {
        var diff = target - current;
        if (diff == 0f) return current;
        return MathF.Abs(diff) > dt ? current + MathF.Sign(diff) * dt : target;
    }

    private void CountDownEffects(float dt)
    {
        foreach (var kv in activeEffects)
        {
            var effect = kv.Value;
            if (effect.durationLeft - dt > 0f)
            {
                effect.durationLeft -= dt;
                if (kv.Key == Boosts.MONEY_MAGNET_BOOST) PullCoins(effect, dt);
            }
            else
            {
                effectsToRemove.Enqueue(kv.Key);
            }
        }
        while (effectsToRemove.Count > 0) activeEffects.Remove(effectsToRemove.Dequeue());
    }

    private void Drive(float dt, bool going, IVehicleRace? race)
    {
        var data = vehicleData!;
        var input = controller!.controlsAxis;
        controllerXAxisBuffer = going ? input.X : 0f;
        var a = data.accelerationSpeed;

        if (!going)
        {
            if (accelerationValue > 0f) accelerationValue = Math.Clamp(accelerationValue - dt * a, 0f, 1f);
        }
        else if (_fuelLeft > 0f)
        {
            if (input.Y > 0f)
            {
                var grip = Math.Clamp((leftWheelsPerformance + rightWheelsPerformance) * 0.5f + 1f, 0.5f,
                    (maxLeftSidePerformance + maxRightSidePerformance) * 0.5f);
                accelerationValue = Math.Clamp(accelerationValue + dt * a * input.Y * grip, 0f, 1f);
                // Once under way the car never drops below the floor while the throttle is held.
                var floor = tuning?.throttleFloor ?? 0f;
                if (accelerationValue >= floor) underWay = true;
                else if (underWay) accelerationValue = floor;
            }
            else if (accelerationValue > 0f)
            {
                accelerationValue = Math.Clamp(accelerationValue - dt * a, 0f, 1f);
            }
        }
        else
        {
            accelerationValue = Math.Clamp(accelerationValue - dt * a, 0f, 1f);
            if (accelerationValue <= 0f)
            {
                // Out of fuel and rolled to a stop: this race is over.
                isRunning = false;
                ResetValues();
                race?.EndRace();
                return;
            }
        }

        var holder = tuning;
        var baseSpeed = holder?.baseVehiclesSpeed ?? 20f;
        var added = holder?.boostAddedSpeed ?? 10f;
        speed = Math.Clamp(accelerationValue * (baseSpeed + wheelsPerformance * added) * speedTier.value, 0f, maxBoostedSpeed);

        HoldOffGlancedSurface(dt);
        var t = steeringTier.value;
        if (controllerXAxisBuffer != 0f)
        {
            steerBuffer = Math.Clamp(steerBuffer + controllerXAxisBuffer * t, -1f, 1f);
            if (glanceHoldLeft > 0f && steerBuffer * glanceSide < 0f) steerBuffer = 0f;
        }
        else if (steerBuffer != 0f)
        {
            steerBuffer = MathF.Abs(steerBuffer) - t > 0f ? steerBuffer - MathF.Sign(steerBuffer) * t : 0f;
        }

        var pull = (leftWheelsPerformance / maxLeftSidePerformance - rightWheelsPerformance / maxRightSidePerformance)
            * (holder?.wheelsSteeringEffectPower ?? 0.8f);
        steerValue = Math.Clamp(steerBuffer * MathF.Max(0.2f, accelerationValue) + pull, -1f, 1f);
        var lateral = steerValue * data.maxSteeringValue;
        var turned = glanceHoldLeft > 0f && lateral * glanceSide < 0f ? 0f : lateral;
        positionOffset = new Vector2(GlancedLateral(lateral, dt), _speed);

        if (rigidbody2d == null) return;
        // Along a glanced kerb the car's nose follows the kerb, not the steering that would dig it in.
        rigidbody2d.MoveRotation(-turned);
        rigidbody2d.MovePosition(rigidbody2d.position + positionOffset * dt);
    }

    // Only coins proper: the magnet leaves fuel cans and hazards where they lie.
    private void PullCoins(VehicleEffect effect, float dt)
    {
        var list = Interactable.activePool;
        var here = transform.position;
        for (var i = 0; i < list.Count; i++)
        {
            var coin = list[i];
            if (coin == null || coin.destroyed || !coin.pulledByMagnet || !coin.sceneObject.activeInHierarchy) continue;
            var d = here - coin.transform.position;
            var length = d.Length();
            // A coin right on the car has no direction to go; it is being picked up anyway.
            if (length < effect.boostPower && length > 0f)
                coin.transform.position += d / length * (Interactable.magnetPullSpeed * dt);
        }
    }
}
