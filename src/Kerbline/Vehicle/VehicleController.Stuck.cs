using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

// A car can come to a standstill without crashing: pinned nose-first under a barrier, wedged against a pavement,
// its wheels spinning. Nothing would end that (online no fuel drains), so a car that the player drives and that
// stays still with the throttle down is put back on the road as a crashed one is.
public sealed partial class VehicleController
{
    /// <summary>Below this real speed (3 km/h) a car with the throttle down counts as standing still.</summary>
    public const float stuckSpeed = 3f / 3.6f;
    /// <summary>Seconds of standing still with the throttle down before the car is put back on the road.</summary>
    public const float stuckSeconds = 1.5f;
    /// <summary>Seconds of driving, at the speed a car comes back at, that a respawn point's lane must be clear for.</summary>
    public const float respawnClearSeconds = 2f;

    private Vector2 _watchedPosition;
    private bool _watching;
    private float _stillFor;
    // Where the car last came to grief (a crash, a standstill): what stopped it stands just ahead of there.
    private Vector2? _stoppedAt;

    /// <summary>Seconds the car has stayed near one spot (slower than <see cref="stuckSpeed"/>) with the throttle down, while the player drives it.</summary>
    public float stillSeconds => _stillFor;

    /// <summary>
    /// Road the car covers in <see cref="respawnClearSeconds"/> after a respawn: it comes back at the throttle floor
    /// and speeds up from there.
    /// </summary>
    public float respawnRunway
    {
        get
        {
            var floor = tuning?.throttleFloor ?? 0f;
            var rise = vehicleData?.accelerationSpeed ?? 0.3f;
            var t = respawnClearSeconds;
            // The throttle rises from the floor until it is full; the distance is the area under it.
            var toFull = rise > 0f ? MathF.Max(0f, (1f - floor) / rise) : float.PositiveInfinity;
            var rising = MathF.Min(t, toFull);
            var area = floor * rising + 0.5f * rise * rising * rising + (t - rising) * 1f;
            return maxSpeed * area;
        }
    }

    // Once per physics step, before the car moves. A pinned car shivers on the spot as the physics pushes it out
    // of what holds it, so what counts is how far it got from where it was when it slowed, not from step to step.
    private void WatchForStandstill(float dt, bool going)
    {
        var body = rigidbody2d;
        var held = controller != null && controller.controlsAxis.Y > 0f;
        var fuelled = online || _fuelLeft > 0f;
        if (body == null || !actsLocally || !going || !held || !fuelled)
        {
            _watching = false;
            _stillFor = 0f;
            return;
        }
        var here = body.position;
        if (_watching && Vector2.Distance(here, _watchedPosition) < stuckSpeed * stuckSeconds) _stillFor += dt;
        else
        {
            _stillFor = 0f;
            _watchedPosition = here;
        }
        _watching = true;
        if (_stillFor < stuckSeconds) return;
        Log.Info($"Car stood still for {stuckSeconds} s at {here.X:0.0},{here.Y:0.0} with the throttle down: back on the road");
        _stillFor = 0f;
        _watching = false;
        _stoppedAt = here;
        ResetValues();
        Respawn();
    }
}
