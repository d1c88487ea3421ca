using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

// Kerbs, walls and parked cars are met at an angle far more often than head-on. A car that only pressed on
// into them would stay in touch, and a scrape bleeds the throttle away while it lasts, so it would stall. A
// glance instead sends the car off the surface and keeps it from pressing back in for a moment: the scrape
// ends, the car runs along the kerb and the player steers back in when they mean to.
public sealed partial class VehicleController
{
    /// <summary>Seconds after a glance in which the car does not press back into what it touched.</summary>
    public const float glanceHold = 0.3f;
    /// <summary>How fast the sideways push of a glance dies away, units per second per second.</summary>
    public const float glanceDecay = 30f;

    private float glanceSide;
    private float glanceHoldLeft;
    private float glanceVelocity;
    private float graceLeft;
    // Reached the throttle floor since the last stop; from then on the floor holds.
    private bool underWay;
    private Color _paintColor = Color.white;

    /// <summary>Seconds of the respawn grace left: the car cannot crash and is drawn see-through.</summary>
    public float ghostSecondsLeft => graceLeft;

    private void Glance(Collision2D collision, Vector2 point, Vector2 n)
    {
        var kick = tuning?.glanceKick ?? 0f;
        // Light things that are knocked about (cones, other cars) do not send the car off; only what stands still.
        if (kick <= 0f || (collision.rigidbody != null && collision.rigidbody.bodyType == RigidbodyType2D.Dynamic)) return;
        float side;
        if (MathF.Abs(n.X) >= 0.2f) side = MathF.Sign(n.X);
        else if (n.Y < 0f)
        {
            // Blocked straight ahead (a shielded car against a parked one): slide off to the side it is already on.
            var offset = transform.position.X - point.X;
            side = MathF.Abs(offset) > 0.05f ? MathF.Sign(offset) : -MathF.Sign(transform.position.X + 0.001f);
        }
        else return;
        var into = MathF.Max(0f, -positionOffset.X * side);
        var away = kick + collision.collider.bounciness * into;
        glanceSide = side;
        glanceHoldLeft = glanceHold;
        if (glanceVelocity * side < away) glanceVelocity = side * away;
        if (steerBuffer * side < 0f) steerBuffer = 0f;
    }

    // Inside the driving step, before the steering is read: no steering back into the surface while the hold lasts.
    private void HoldOffGlancedSurface(float dt)
    {
        if (glanceHoldLeft <= 0f) return;
        glanceHoldLeft -= dt;
        if (steerBuffer * glanceSide < 0f) steerBuffer = 0f;
    }

    // The sideways part of the car's motion after a glance: nothing into the surface, plus the push away from it.
    private float GlancedLateral(float lateral, float dt)
    {
        if (glanceHoldLeft > 0f && lateral * glanceSide < 0f) lateral = 0f;
        if (glanceVelocity != 0f)
        {
            lateral += glanceVelocity;
            var fade = glanceDecay * dt;
            glanceVelocity = MathF.Abs(glanceVelocity) > fade ? glanceVelocity - MathF.Sign(glanceVelocity) * fade : 0f;
        }
        return lateral;
    }

    private void StartGrace()
    {
        graceLeft = tuning?.respawnGrace ?? 0f;
        glanceHoldLeft = 0f;
        glanceVelocity = 0f;
        var floor = tuning?.throttleFloor ?? 0f;
        if (accelerationValue < floor) accelerationValue = floor;
        underWay = floor > 0f;
        if (graceLeft > 0f && vehicleGraphicsRenderer != null)
        {
            _paintColor = vehicleGraphicsRenderer.color;
            vehicleGraphicsRenderer.color = new Color(_paintColor.r, _paintColor.g, _paintColor.b, _paintColor.a * 0.45f);
        }
    }

    private void CountDownGrace(float dt)
    {
        if (graceLeft <= 0f) return;
        graceLeft -= dt;
        if (graceLeft > 0f) return;
        graceLeft = 0f;
        if (vehicleGraphicsRenderer != null) vehicleGraphicsRenderer.color = _paintColor;
    }
}
