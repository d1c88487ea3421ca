using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbline.Engine;

/// <summary>
/// A shape attached to a body: the <see cref="Rigidbody2D"/> on its object or nearest ancestor, or, when there is
/// none, a static body of its own at its transform (moving the transform moves it). The shape is built in the
/// body's space, so child colliders keep their offset to the body and the transform's scale sizes the shape.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly int id = ++_nextId;
    internal readonly List<Fixture> fixtures = new(1);
    /// <summary>The body the fixtures are on: the rigidbody's, or <see cref="_staticBody"/>.</summary>
    internal Body? ownerBody;
    internal Rigidbody2D? ownerRigidbody;
    private Body? _staticBody;
    internal Matrix3x2 shapeMatrix;
    internal int syncedVersion = -1;
    internal int staticIndex = -1;
    // Deactivated together with its body: the fixtures stay on the disabled body, ready for reuse.
    private bool _parked;
    // Switched off on a body that stays (a knocked cone drops its shape): the fixtures taken off, kept to be put
    // back as they were when the collider comes back to the same body in the same place.
    private readonly List<Fixture> _spare = new(1);
    private Body? _spareBody;
    private Matrix3x2 _spareMatrix;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            // Triggers are ordinary fixtures whose contacts are switched off before the solver sees them
            // (see ContactTracker): the library's own sensors allocate on every overlap test.
            _isTrigger = value;
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; Rebuild(); }
    }

    public float friction
    {
        get => _friction;
        set { _friction = value; for (var i = 0; i < fixtures.Count; i++) fixtures[i].Friction = value; }
    }

    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = value; for (var i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = value; }
    }

    /// <summary>The rigidbody this collider moves with; null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => ownerBody != null ? ownerRigidbody : FindRigidbody();

    /// <summary>The world-space box around the shape; empty at the transform when not simulated.</summary>
    public Bounds2D bounds
    {
        get
        {
            if (ownerBody == null || fixtures.Count == 0)
            {
                var p = transform.position;
                return new Bounds2D(new Vector2(p.X, p.Y), Vector2.Zero);
            }
            ownerBody.GetTransform(out var xf);
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (var i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].Shape.ComputeAABB(out AABB box, ref xf, 0);
                lo = Vector2.Min(lo, box.LowerBound.ToN());
                hi = Vector2.Max(hi, box.UpperBound.ToN());
            }
            return Bounds2D.FromMinMax(lo, hi);
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToA();
        for (var i = 0; i < fixtures.Count; i++)
            if (ownerBody!.Enabled && fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    public bool IsTouchingLayers(int layerMask = LayerMask.ALL) => Physics2D.IsTouchingLayers(this, layerMask);

    /// <summary>Adds this collider's shapes, in the space given by <paramref name="m"/>, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 m, List<Shape> shapes);

    protected override void OnEnable() => Attach();

    protected override void OnDisable()
    {
        if (ownerBody != null && ownerRigidbody != null && !ownerRigidbody.destroyed && !ownerRigidbody.isActiveAndEnabled)
        {
            _parked = true;
            return;
        }
        if (ownerBody != null && ownerRigidbody == null)
        {
            // A static collider keeps its own body and shape; switching the body off is all it takes.
            _parked = true;
            ownerBody.Enabled = false;
            Physics2D.RemoveStatic(this);
            return;
        }
        Detach();
    }

    protected override void OnDestroy()
    {
        Detach();
        if (_staticBody != null)
        {
            Physics2D.RemoveBody(_staticBody);
            _staticBody = null;
        }
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.GetComponent<Rigidbody2D>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Puts the shape on the body it belongs to now, reusing what it already has where it can.</summary>
    internal void Attach()
    {
        if (destroyed) return;
        var rb = FindRigidbody();
        var body = rb != null ? rb.EnsureBody() : EnsureStaticBody();
        var bodyTransform = rb != null ? rb.transform : transform;
        var m = PhysicsMath.ShapeMatrix(transform, bodyTransform);
        var reuse = _parked && ownerBody == body && ownerRigidbody == rb && PhysicsMath.NearlyEqual(m, shapeMatrix);
        _parked = false;
        if (!reuse)
        {
            Detach();
            ownerBody = body;
            ownerRigidbody = rb;
            shapeMatrix = m;
            if (!PutBackSpare(body, m)) CreateFixtures();
            rb?.AddCollider(this);
        }
        syncedVersion = transform.version;
        if (rb == null)
        {
            PhysicsMath.GetPose(transform, out var pos, out var angle);
            body.SetTransform(pos.ToA(), angle);
            body.Enabled = true;
            Physics2D.AddStatic(this);
        }
    }

    /// <summary>Takes the shape off its body entirely.</summary>
    internal void Detach()
    {
        _parked = false;
        Physics2D.RemoveStatic(this);
        if (ownerBody == null) return;
        _spare.Clear();
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Body != ownerBody) continue;
            ownerBody.Remove(fixtures[i]);
            _spare.Add(fixtures[i]);
        }
        _spareBody = ownerBody;
        _spareMatrix = shapeMatrix;
        fixtures.Clear();
        if (ownerRigidbody == null) ownerBody.Enabled = false;
        var rb = ownerRigidbody;
        ownerBody = null;
        ownerRigidbody = null;
        rb?.RemoveCollider(this);
    }

    /// <summary>Rebuilds the shape after a change of size, offset, points or scale.</summary>
    internal void Rebuild()
    {
        // A new size or offset: what was kept no longer fits.
        _spare.Clear();
        _spareBody = null;
        if (ownerBody == null || _parked) return;
        var body = ownerBody;
        var bodyTransform = ownerRigidbody != null ? ownerRigidbody.transform : transform;
        shapeMatrix = PhysicsMath.ShapeMatrix(transform, bodyTransform);
        for (var i = 0; i < fixtures.Count; i++)
            if (fixtures[i].Body == body) body.Remove(fixtures[i]);
        fixtures.Clear();
        CreateFixtures();
        ownerRigidbody?.OnCollidersChanged();
    }

    /// <summary>Rebuilds only when the mapping into the body's space really changed (scale, child offset).</summary>
    internal void RefreshShape()
    {
        syncedVersion = transform.version;
        if (ownerBody == null || _parked) return;
        var bodyTransform = ownerRigidbody != null ? ownerRigidbody.transform : transform;
        var m = PhysicsMath.ShapeMatrix(transform, bodyTransform);
        if (!PhysicsMath.NearlyEqual(m, shapeMatrix)) Rebuild();
    }

    // The same fixtures again, in the same order, with this collider's current surface.
    private bool PutBackSpare(Body body, in Matrix3x2 m)
    {
        // Exactly the same place only: a shape built anew from a matrix a hair apart would differ by that hair.
        var fits = _spareBody == body && _spare.Count > 0 && m == _spareMatrix;
        if (fits)
        {
            for (var i = 0; i < _spare.Count; i++)
            {
                var f = _spare[i];
                body.Add(f);
                f.Tag = this;
                f.Friction = _friction;
                f.Restitution = _bounciness;
                fixtures.Add(f);
            }
        }
        _spare.Clear();
        _spareBody = null;
        return fits;
    }

    private static readonly List<Shape> ShapeBuffer = new();

    private void CreateFixtures()
    {
        ShapeBuffer.Clear();
        BuildShapes(shapeMatrix, ShapeBuffer);
        for (var i = 0; i < ShapeBuffer.Count; i++)
        {
            var f = ownerBody!.CreateFixture(ShapeBuffer[i]);
            f.Tag = this;
            f.Friction = _friction;
            f.Restitution = _bounciness;
            fixtures.Add(f);
        }
        ShapeBuffer.Clear();
    }

    private Body EnsureStaticBody()
    {
        if (_staticBody == null || _staticBody.World != Physics2D.world)
        {
            PhysicsMath.GetPose(transform, out var pos, out var angle);
            _staticBody = Physics2D.world.CreateBody(pos.ToA(), angle, BodyType.Static);
            _staticBody.Tag = this;
        }
        return _staticBody;
    }

    /// <summary>Keeps a static collider at its transform; called before each step when the transform changed.</summary>
    internal void SyncStatic()
    {
        RefreshShape();
        if (ownerBody == null) return;
        PhysicsMath.GetPose(transform, out var pos, out var angle);
        ownerBody.SetTransform(pos.ToA(), angle);
    }

    internal static AVec Map(in Matrix3x2 m, Vector2 p) => Vector2.Transform(p, m).ToA();
}
