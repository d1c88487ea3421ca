using Kerbline.Engine;

namespace Kerbline.Race;

public sealed partial class GameSceneManager
{
    // Delayed actions (a crash's respawn) count physics steps, not frames: the car comes back after the same
    // number of steps whatever the frame rate, so a run replayed from its inputs crashes and respawns alike.
    private readonly List<(Action action, int stepsLeft)> _pending = new(4);

    /// <summary>Physics steps a delay of <paramref name="seconds"/> waits: the first step that starts at least that late.</summary>
    public static int StepsFor(float seconds) =>
        Time.fixedDeltaTime > 0f ? Math.Max(1, (int)MathF.Ceiling(seconds / Time.fixedDeltaTime - 1e-3f) + 1) : 1;

    protected override void FixedUpdate()
    {
        // The car's height after the last step: sampled every step, the distance does not depend on how often
        // frames looked at it.
        var car = playerVehicle;
        if (car != null && !car.destroyed)
        {
            var height = car.transform.position.Y;
            if (height > _distanceTraveled) distanceTraveled = height;
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var (action, left) = _pending[i];
            if (--left > 0)
            {
                _pending[i] = (action, left);
                continue;
            }
            _pending.RemoveAt(i--);
            action();
        }
    }
}
