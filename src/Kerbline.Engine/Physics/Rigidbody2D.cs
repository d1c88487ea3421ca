using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Kerbline.Engine;

/// <summary>
/// A 2D rigid body. It follows its object's transform: a transform moved by code teleports the body before the
/// next step, and after each step a moving body's pose is written back (x and y, keeping z; rotation about z).
/// Colliders on the object and on its children (down to the next rigidbody) are its shapes.
/// Deactivating the object takes the body out of the simulation and clears its velocity.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body? body;
    internal readonly List<Collider2D> attached = new(4);
    internal int syncedVersion = -1;
    internal int listIndex = -1;
    internal Vector2 lastPosition;
    internal float lastAngle;
    // A shape on a child object, whose own transform the step must watch; most bodies have none.
    internal bool hasChildShapes;
    // Neither awake nor asked to move when the step began (set by the step).
    internal bool asleepBefore;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;

    internal bool hasMovePosition, hasMoveRotation;
    internal Vector2 movePositionTarget;
    internal float moveRotationTarget;
    internal bool restoreLinear, restoreAngular;
    internal Vector2 savedVelocity;
    internal float savedAngularVelocity;
    internal float savedDrag, savedAngularDrag;

    private CollisionDetectionMode2D _collisionDetectionMode = CollisionDetectionMode2D.Discrete;

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (body != null) body.IgnoreCCD = value == CollisionDetectionMode2D.Discrete;
        }
    }

    /// <summary>Multiplies <see cref="Physics2D.gravity"/>; 0 by default, the road is seen from above.</summary>
    public float gravityScale;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (body != null) body.BodyType = ToAether(value);
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Whether the body takes part in the simulation at all (contacts, queries, motion).</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (body != null) body.Enabled = value && enabledCalled;
        }
    }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : 0.0001f;
            OnCollidersChanged();
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null && !restoreLinear) body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (body != null && !restoreAngular) body.AngularDamping = value; }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (body != null)
            {
                body.FixedRotation = value;
                OnCollidersChanged();
            }
        }
    }

    /// <summary>World position of the body's origin (its object's position).</summary>
    public Vector2 position
    {
        get
        {
            if (body != null && enabledCalled) return body.Position.ToN();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (body != null && enabledCalled)
            {
                body.SetTransform(value.ToA(), body.Rotation);
                body.Awake = true;
            }
            var z = transform.position.Z;
            transform.position = new Vector3(value.X, value.Y, z);
            MarkSynced();
        }
    }

    /// <summary>Angle about z in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get
        {
            if (body != null && enabledCalled) return body.Rotation * MathUtil.Rad2Deg;
            PhysicsMath.GetPose(transform, out _, out var a);
            return a * MathUtil.Rad2Deg;
        }
        set
        {
            if (body != null && enabledCalled)
            {
                body.SetTransform(body.Position, value * MathUtil.Deg2Rad);
                body.Awake = true;
            }
            transform.rotation = MathUtil.FromZ(value);
            MarkSynced();
        }
    }

    public Vector2 velocity
    {
        get => body != null && enabledCalled ? (restoreLinear ? savedVelocity : body.LinearVelocity.ToN()) : _velocity;
        set
        {
            _velocity = value;
            if (body == null) return;
            if (restoreLinear) savedVelocity = value;
            else body.LinearVelocity = value.ToA();
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null && enabledCalled ? (restoreAngular ? savedAngularVelocity : body.AngularVelocity) * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body == null) return;
            var rad = value * MathUtil.Deg2Rad;
            if (restoreAngular) savedAngularVelocity = rad;
            else body.AngularVelocity = rad;
            if (value != 0f) body.Awake = true;
        }
    }

    public float inertia => body?.Inertia ?? 0f;
    /// <summary>False while the body rests and the simulation leaves it alone, until something touches or moves it.</summary>
    public bool IsAwake() => body != null && body.Awake;
    public void Sleep() { if (body != null) body.Awake = false; }

    public int attachedColliderCount => attached.Count;

    /// <summary>Carries the body to <paramref name="target"/> during the next step, colliding on the way.</summary>
    public void MovePosition(Vector2 target)
    {
        hasMovePosition = true;
        movePositionTarget = target;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step (the shorter way round).</summary>
    public void MoveRotation(float angle)
    {
        hasMoveRotation = true;
        moveRotationTarget = angle;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanPush()) return;
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(force.ToA(), worldPoint.ToA());
        else body!.ApplyForce(force.ToA(), worldPoint.ToA());
    }

    private bool CanPush() => body != null && enabledCalled && _bodyType == RigidbodyType2D.Dynamic;

    protected override void OnEnable()
    {
        var b = EnsureBody();
        PhysicsMath.GetPose(transform, out var pos, out var angle);
        b.SetTransform(pos.ToA(), angle);
        b.LinearVelocity = _velocity.ToA();
        b.AngularVelocity = _angularVelocity * MathUtil.Deg2Rad;
        b.Enabled = _simulated;
        b.Awake = true;
        MarkSynced();
        Physics2D.AddRigidbody(this);

        // Shapes parked on this body while it was off may belong elsewhere now; colliders that came to life
        // under it before it existed (added earlier on the object, or a body added late) move onto it.
        for (var i = attached.Count - 1; i >= 0; i--)
            if (!WillBeActive(attached[i])) attached[i].Detach();
        var list = Physics2D.colliderScratch;
        list.Clear();
        sceneObject.GetComponentsInChildren(list);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.ownerRigidbody != this && c.enabledCalled && c.FindRigidbody() == this) c.Attach();
        }
        list.Clear();
    }

    protected override void OnDisable()
    {
        Physics2D.RemoveRigidbody(this);
        ClearPending();
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        if (body == null) return;
        body.LinearVelocity = default;
        body.AngularVelocity = 0f;
        body.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (body == null) return;
        var b = body;
        // Shapes still in play fall back to another body up the tree, or become static.
        for (var i = attached.Count - 1; i >= 0; i--)
        {
            var c = attached[i];
            c.Detach();
            if (c.isActiveAndEnabled) c.Attach();
        }
        attached.Clear();
        hasChildShapes = false;
        body = null;
        Physics2D.RemoveBody(b);
    }

    // While this object activates, colliders on its children are not active yet but are about to be.
    private bool WillBeActive(Collider2D c)
    {
        if (c.destroyed || !c.enabled) return false;
        for (var t = c.transform; t != null && t != transform; t = t.parent)
            if (!t.sceneObject.activeSelf) return false;
        return true;
    }

    internal Body EnsureBody()
    {
        if (body != null && body.World == Physics2D.world) return body;
        PhysicsMath.GetPose(transform, out var pos, out var angle);
        var b = Physics2D.world.CreateBody(pos.ToA(), angle, ToAether(_bodyType));
        b.Tag = this;
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = true;
        b.IgnoreCCD = _collisionDetectionMode == CollisionDetectionMode2D.Discrete;
        b.Enabled = enabledCalled && _simulated;
        body = b;
        OnCollidersChanged();
        return b;
    }

    internal void AddCollider(Collider2D c)
    {
        if (!attached.Contains(c)) attached.Add(c);
        NoteChildShapes();
        OnCollidersChanged();
    }

    internal void RemoveCollider(Collider2D c)
    {
        attached.Remove(c);
        NoteChildShapes();
        OnCollidersChanged();
    }

    private void NoteChildShapes()
    {
        hasChildShapes = false;
        for (var i = 0; i < attached.Count; i++)
            if (attached[i].sceneObject != sceneObject) hasChildShapes = true;
    }

    /// <summary>Spreads <see cref="mass"/> over the shapes by area, so the inertia follows their layout.</summary>
    internal void OnCollidersChanged()
    {
        if (body == null) return;
        var fixtures = body.FixtureList;
        var area = 0f;
        for (var i = 0; i < fixtures.Count; i++) area += fixtures[i].Shape.MassData.Area;
        if (area > 1e-9f)
        {
            var density = _mass / area;
            for (var i = 0; i < fixtures.Count; i++) fixtures[i].Shape.Density = density;
            body.ResetMassData();
        }
        else
        {
            body.Mass = _mass;
        }
    }

    internal void MarkSynced()
    {
        syncedVersion = transform.version;
        if (body != null)
        {
            lastPosition = body.Position.ToN();
            lastAngle = body.Rotation;
        }
        for (var i = 0; i < attached.Count; i++) attached[i].syncedVersion = attached[i].transform.version;
    }

    internal void ClearPending()
    {
        hasMovePosition = hasMoveRotation = false;
        restoreLinear = restoreAngular = false;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
