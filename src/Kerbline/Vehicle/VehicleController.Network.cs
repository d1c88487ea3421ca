using System.Numerics;
using Kerbline.Engine;

namespace Kerbline;

public sealed partial class VehicleController
{
    /// <summary>This client drives the car (always so in a distance run).</summary>
    public bool isMine => true;

    /// <summary>Decisions made once per race are this copy's to make.</summary>
    internal bool actsLocally => GameManager.gameMode == GameMode.DISTANCE_RACE || isMine;

    private void StartOnline() { }

    private void SendCrash(Vector2 explosionForce, Vector2 explosionOrigin) { }

    private void SendRespawnAt(Vector2 position) { }

    /// <summary>
    /// One state message on a copy: the owner's motion, plus the gap to the owner's position folded into it so
    /// the copy closes the gap over the next message interval instead of jumping.
    /// </summary>
    internal void ApplyOwnerState(Vector2 motion, Vector2 position, float rotation)
    {
        positionOffset = motion;
        speed = motion.Y;
        var here = rigidbody2d != null ? rigidbody2d.position : new Vector2(transform.position.X, transform.position.Y);
        positionOffset = motion + (position - here);
        targetRotation = rotation;
        rotationLerpValue = 0f;
    }

    // A copy owned elsewhere glides by the owner's last motion and turns toward its last reported angle.
    private void FollowOwner(float dt)
    {
        if (rigidbody2d == null) return;
        rigidbody2d.MovePosition(rigidbody2d.position + positionOffset * dt);
        var current = rigidbody2d.rotation;
        rigidbody2d.rotation = current + (targetRotation - current) * Math.Clamp(rotationLerpValue, 0f, 1f);
        rotationLerpValue += dt / updateTime;
    }
}
