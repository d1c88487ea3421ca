using System.Numerics;
using Kerbline.Engine;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Moves the race camera up the road with the player's car, leading it by a distance that grows with speed.
/// The camera never moves sideways, and shows the same road width on any window shape.
/// </summary>
public sealed class CameraFollowTarget : Component
{
    public static CameraFollowTarget? instance { get; private set; }

    /// <summary>Half the visible width of the view, in world units.</summary>
    public float width = 4f;
    /// <summary>y: added to the car's height; z: the camera's depth.</summary>
    public Vector3 offset = new(0f, 3f, -10f);
    public float springMultiplier = 0.2f;
    /// <summary>How fast the smoothed speed may change, units per second per second.</summary>
    public float smoothStep = 40f;
    /// <summary>Normalised speed (0 … 1) to lead factor.</summary>
    public Curve springCurve = Curve.Linear(0f, 0f, 1f, 1f);

    private VehicleController? target;

    /// <summary>The car the camera follows now.</summary>
    public VehicleController? following => target;
    private Vector3 finalOffset;
    private float smoothedSpeed;
    private Camera? _camera;
    private float _fittedAspect;
    private readonly Action _reposition;

    public CameraFollowTarget() => _reposition = Reposition;

    /// <summary>The car's speed as the camera sees it, rate-limited so a crash or a boost does not jerk the view.</summary>
    public float smoothed => smoothedSpeed;

    public Vector3 lastPosition => finalOffset;

    protected override void Awake()
    {
        instance = this;
        _camera = GetComponent<Camera>();
        FitWidth();
    }

    /// <summary>Follows <paramref name="car"/>; a respawn moves the camera with it at once.</summary>
    public void AssignTarget(VehicleController car)
    {
        if (target != null && !target.destroyed) target.onRespawn -= _reposition;
        target = car;
        car.onRespawn += _reposition;
        Reposition();
    }

    protected override void FixedUpdate()
    {
        if (target == null || target.destroyed) return;
        var d = target.speed - smoothedSpeed;
        if (d != 0f)
        {
            var maxChange = Time.fixedDeltaTime * smoothStep;
            smoothedSpeed = MathF.Abs(d) > maxChange ? smoothedSpeed + MathF.Sign(d) * maxChange : target.speed;
        }
        Reposition();
    }

    // A window can be resized during a race; keep showing the same road width rather than a stretched one.
    protected override void LateUpdate()
    {
        if (_camera != null && _camera.aspect != _fittedAspect) FitWidth();
    }

    private void FitWidth()
    {
        if (_camera == null) return;
        _camera.orthographic = true;
        _fittedAspect = _camera.aspect;
        _camera.orthographicSize = width / _fittedAspect;
    }

    private void Reposition()
    {
        if (target == null || target.destroyed) return;
        var top = target.maxBoostedSpeed;
        var normalized = top > 0f ? smoothedSpeed / top : 0f;
        var lead = springCurve.Evaluate(normalized) * springMultiplier;
        finalOffset = new Vector3(0f, target.transform.position.Y + offset.Y + lead, offset.Z);
        transform.position = finalOffset;
    }

    protected override void OnDestroy()
    {
        if (target != null && !target.destroyed) target.onRespawn -= _reposition;
        if (instance == this) instance = null;
    }
}
