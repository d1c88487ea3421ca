using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>Seconds between a crash and the car coming back on the road.</summary>
    public const float respawnDelay = 1.4f;

    /// <summary>A head-on hit crashes the car once the closing speed exceeds this share of its top speed.</summary>
    public const float crashSpeedShare = 0.3f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var count = collision.contactCount;
        GrowSparks(count);
        var rv = collision.relativeVelocity;
        var impact = rv.Length();
        for (var i = 0; i < count; i++)
        {
            var contact = collision.GetContact(i);
            var spark = sparkVfxs[i];
            if (i == 0) MoveSpark(spark, contact.point);
            spark.SetDirection(Utils.AngleTo(Vector2.UnitX, contact.normal));
            spark.Emit(impact);
        }
        if (count == 0 || !actsLocally) return;

        // The normal points from what was hit toward the car, so a head-on blow has a negative y.
        var first = collision.GetContact(0);
        var normal = FaceNormal(collision, first.normal);
        var d = normal.Y * impact;
        // A car already thrown about is not crashed again: one crash, one respawn. Nor is one just back on the road.
        var crashed = false;
        if (isRunning && graceLeft <= 0f && !activeEffects.ContainsKey(Boosts.INVINCIBLE_BOOST) && d < maxSpeed * -crashSpeedShare)
        {
            lastCrashedInto = collision.collider.sceneObject.name;
            SendCrash(rv, first.point);
            Crash(rv, first.point);
            crashed = true;
        }
        if (d < 0f) accelerationValue = Math.Clamp(accelerationValue + d / impact * 0.3f, 0f, 1f);
        if (!crashed && isRunning) Glance(collision, first.point, normal);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (accelerationValue > 0.1f)
        {
            var count = collision.contactCount;
            GrowSparks(count);
            var impact = collision.relativeVelocity.Length();
            for (var i = 0; i < count; i++)
            {
                var contact = collision.GetContact(i);
                var spark = sparkVfxs[i];
                MoveSpark(spark, contact.point);
                spark.SetDirection(Utils.AngleTo(Vector2.UnitX, contact.normal));
                spark.SetEmissionRate(impact);
            }
        }
        if (!actsLocally) return;
        accelerationValue = Math.Clamp(accelerationValue - 0.015f, 0f, 1f);
        if (isRunning && collision.contactCount > 0)
        {
            var contact = collision.GetContact(0);
            Glance(collision, contact.point, FaceNormal(collision, contact.normal));
        }
    }

    // A kerb is only ever met side-on, whatever corner of it the physics reports.
    private static Vector2 FaceNormal(Collision2D collision, Vector2 reported)
    {
        var edge = collision.collider.GetComponent<RoadEdge>();
        return edge != null ? edge.inward : reported;
    }

    /// <summary>Stops the car and throws it about; the owner's copy comes back <see cref="respawnDelay"/> later.</summary>
    public void Crash(Vector2 explosionForce, Vector2 explosionOrigin)
    {
        _stoppedAt = rigidbody2d != null ? rigidbody2d.position : new Vector2(transform.position.X, transform.position.Y);
        isRunning = false;
        rigidbody2d?.AddForceAtPosition(explosionForce * 1.3f, explosionOrigin, ForceMode2D.Impulse);
        ResetValues();
        crashCount++;
        AudioHolder.instance?.PlaySelfSfxOneShotTracked(AudioTypes.CAR_CRASH, 0.7f);
        RaiseCrash();
        if (!actsLocally) return;
        var race = raceLink?.race;
        // Without a race controller the car still comes back, on its own clock.
        if (race != null) race.Execute(_respawn, respawnDelay);
        else Invoke(_respawn, respawnDelay);
    }

    /// <summary>Raised by every crash, on every copy of the car.</summary>
    /// <remarks>
    /// Its listeners are kept in a list with room for the race's few (the crash's flash and shake, the run's
    /// recorder), so the first frame of a race, when they find the new car, makes no delegate lists.
    /// </remarks>
    public event Action? onCrash
    {
        add
        {
            if (value != null) _crashListeners.Add(value);
        }
        remove
        {
            // As a delegate's removal does: the last one added of those equal to it.
            var i = value == null ? -1 : _crashListeners.LastIndexOf(value);
            if (i >= 0) _crashListeners.RemoveAt(i);
        }
    }

    private readonly List<Action> _crashListeners = new(4);
    // The listeners as they were when the crash began, as a delegate's call list would be.
    private Action[] _crashCalls = new Action[4];

    private void RaiseCrash()
    {
        var n = _crashListeners.Count;
        if (n == 0) return;
        if (_crashCalls.Length < n) _crashCalls = new Action[n];
        _crashListeners.CopyTo(_crashCalls);
        try
        {
            for (var i = 0; i < n; i++) _crashCalls[i]();
        }
        finally
        {
            Array.Clear(_crashCalls, 0, n);
        }
    }

    /// <summary>The name of what the car last crashed into on this client (a barrier, a parked car), if it did.</summary>
    public string? lastCrashedInto { get; private set; }

    /// <summary>Crashes since the car was made.</summary>
    public int crashCount { get; private set; }

    /// <summary>Puts the car back at the respawn point nearest to where it is.</summary>
    public void Respawn()
    {
        var here = transform.position;
        var track = raceLink?.track;
        var p = track != null ? track.ClearRespawnPoint(here, respawnRunway, _stoppedAt) : here;
        _stoppedAt = null;
        RespawnAt(new Vector2(p.X, p.Y));
        StartGrace();
        SendRespawnAt(rigidbody2d != null ? rigidbody2d.position : new Vector2(p.X, p.Y));
    }

    /// <summary>Places the car at once, upright and still, and sets it running.</summary>
    public void RespawnAt(Vector2 position)
    {
        isRunning = true;
        if (rigidbody2d != null)
        {
            rigidbody2d.rotation = 0f;
            rigidbody2d.velocity = Vector2.Zero;
            rigidbody2d.angularVelocity = 0f;
            rigidbody2d.position = position;
        }
        else
        {
            transform.rotation = Quaternion.Identity;
            transform.position = new Vector3(position, transform.position.Z);
        }
        onRespawn?.Invoke();
    }

    /// <summary>A pickup touched the car body: boosts it carries go to every wheel.</summary>
    public void ResolveInteractable(Interactable interactable)
    {
        if (!actsLocally) return;
        var effect = interactable.GetComponent<IWheelEffect>();
        if (effect != null) AddWheelsEffect(effect);
    }

    /// <summary>Orders cars by how far up the road they are: lower first.</summary>
    public int CompareTo(object? obj)
    {
        if (obj == null) return 1;
        if (obj is not VehicleController other || other.destroyed) throw new ArgumentException("other must be of VehicleController", nameof(obj));
        return transform.position.Y.CompareTo(other.transform.position.Y);
    }

    private void GrowSparks(int count)
    {
        while (sparkVfxs.Count < count) sparkVfxs.Add(MakeSpark());
    }

    private CarSparksVfx MakeSpark()
    {
        var parent = raceLink?.track?.chunksParent;
        var pooled = VfxHolder.instance?.GetVfx<CarSparksVfx>(VfxType.VFX_CAR_SPARK, -1);
        if (pooled != null)
        {
            pooled.StartVfx(parent ?? transform, Vector3.Zero, 0f);
            return pooled;
        }
        // No effect pools (a bare test scene): the same spark template the pools would have used.
        return VfxTemplates.carSpark.Instantiate(parent ?? transform);
    }

    private static void MoveSpark(CarSparksVfx spark, Vector2 point)
    {
        var t = spark.transform;
        t.position = new Vector3(point, t.position.Z);
    }

    private void ReleaseSparks()
    {
        for (var i = 0; i < sparkVfxs.Count; i++)
        {
            var s = sparkVfxs[i];
            if (s == null || s.destroyed) continue;
            // Pooled emitters go back to the effect holder for the next car; home-made ones go with this one.
            if (s.holder != null) s.Disable();
            else Destroy(s.sceneObject);
        }
        sparkVfxs.Clear();
    }
}
