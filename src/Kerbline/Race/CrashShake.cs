using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Jolts the race camera along the road when the player's car crashes, a short shake that dies away. Never sideways,
/// like the camera itself, and never with reduced motion on.
/// </summary>
public sealed class CrashShake : Component
{
    public GameSceneManager? race;
    public CameraFollowTarget? follow;
    /// <summary>World units at the start of the shake.</summary>
    public float amplitude = 0.18f;
    public float duration = 0.3f;
    public float frequency = 28f;

    private VehicleController? _car;
    // One delegate for every car it follows: a race's first frame hands it to the new car without making one.
    private readonly Action _onCrash;
    private float _left;

    public CrashShake() => _onCrash = OnCrash;

    public bool shaking => _left > 0f;

    protected override void Update()
    {
        var car = race?.playerVehicle;
        if (car == _car) return;
        if (_car != null) _car.onCrash -= _onCrash;
        _car = car;
        if (_car != null) _car.onCrash += _onCrash;
    }

    private void OnCrash()
    {
        if (!MotionSettings.reduced) _left = duration;
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f || follow == null) return;
        _left = MathF.Max(0f, _left - Time.deltaTime);
        var fade = _left / duration;
        var jolt = MathF.Sin(_left * frequency * MathF.Tau) * amplitude * fade;
        // From where the follower last put the camera, so the shake never adds up over frames without a physics step.
        transform.position = follow.lastPosition + new Vector3(0f, jolt, 0f);
    }

    protected override void OnDestroy()
    {
        if (_car != null) _car.onCrash -= _onCrash;
    }
}
