using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>
/// The best run's car, driven again from its recording on the same road: drawn see-through, with no body or
/// collider, so nothing touches it. It moves in physics steps from "GO!", as it was recorded, and keeps the
/// distance between the player and itself for the HUD.
/// </summary>
public sealed class GhostCar : Component
{
    public GameSceneManager? race;
    public GhostRecording? ghost;
    public SpriteRenderer? body;

    private int _steps;
    private float _ghostDistance;

    /// <summary>The player's distance minus the ghost's, in metres: positive while the player leads.</summary>
    public float gap => (race?.distanceTraveled ?? 0f) - _ghostDistance;

    protected override void Start() => Place(0f);

    protected override void FixedUpdate()
    {
        if (race == null || ghost == null || !race.isGameGoing || race.isEnded) return;
        Place(_steps * Time.fixedDeltaTime);
        _steps++;
    }

    private void Place(float seconds)
    {
        if (ghost == null) return;
        ghost.Sample(seconds, out var position, out var rotation);
        transform.position = new Vector3(position, 0f);
        transform.localEulerAngles = new Vector3(0f, 0f, rotation);
        // Like the race's own distance: the furthest it got, not where a crash threw it back to.
        if (position.Y > _ghostDistance) _ghostDistance = position.Y;
    }
}
