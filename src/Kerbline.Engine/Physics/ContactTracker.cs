using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kerbline.Engine;

/// <summary>
/// Collects the library's contact events during a step, per pair of colliders, and delivers enter, stay and
/// exit callbacks after the step, when bodies may be changed freely. Points, normals and relative velocities
/// are taken at the first pre-solve of a step, before the solver has pushed the bodies apart.
/// </summary>
internal static class ContactTracker
{
    /// <summary>
    /// One entry per two colliders, however many library contacts they share. Instances are
    /// recycled through Pool, so OnBegin must reset whatever a former use could have left behind.
    /// </summary>
    private sealed class Pair
    {
        /// <summary>
        /// The collider with the smaller id is a, whichever order the library reports them in. Ids
        /// 7 and 3 give a = 3 and b = 7.
        /// </summary>
        public Collider2D a = null!, b = null!;
        public long key;
        public int index;
        /// <summary>
        /// A count, not a flag, since colliders made of several fixtures can have several contacts.
        /// With two pieces touching it is 2; when one lets go it is 1 and no exit is sent.
        /// </summary>
        public int touching;
        public bool trigger;
        /// <summary>
        /// True once Enter has been queued; it tells a new touch from a continuing one in Dispatch.
        /// </summary>
        public bool established;
        /// <summary>
        /// The step in which the points were captured. A stay or exit with no pre-solve in its own
        /// step therefore reports the last points captured.
        /// </summary>
        public int pointStamp;
        /// <summary>
        /// Contacts already recorded in the step of pointStamp. Only the first contributorCount
        /// entries of the array count; later ones are leftovers.
        /// </summary>
        public int contributorCount;
        public Contact?[] contributors = new Contact?[2];
        public readonly Collision2D forA = new(), forB = new();
        // Contact data in the frame "from a to b": normal a→b, velocities b minus a.
        public int pointCount;
        public PointData[] points = new PointData[2];
        public Vector2 relativeVelocity;
    }

    private struct PointData
    {
        public Vector2 point, normal, relativeVelocity;
        public float separation;
    }

    private enum Kind : byte { Enter, Stay, Exit }

    private struct Event
    {
        public Pair pair;
        public Kind kind;
    }

    // Sized for a busy road from the start, and pairs made ahead: a race that touches more things at once than any
    // before it would otherwise grow these in the middle of a frame.
    private const int expectedPairs = 64;
    private static readonly Dictionary<long, Pair> ByKey = new(expectedPairs * 2);
    private static readonly List<Pair> Active = new(expectedPairs * 2);
    private static readonly Stack<Pair> Pool = NewPool();
    private static readonly List<Event> Events = new(expectedPairs * 4);
    private static readonly List<Pair> Released = new(expectedPairs);
    // Beside Active, by the same index: whether anything happened to the pair since the last dispatch (it began or
    // ended touching, or the step gave it fresh points). The dispatch reads this one array and skips the rest, so
    // a resting pile's hundreds of pairs cost it a few cache lines, not a visit to each pair.
    private static bool[] _changed = new bool[expectedPairs * 2];

    private static Stack<Pair> NewPool()
    {
        var pool = new Stack<Pair>(expectedPairs * 2);
        for (var i = 0; i < expectedPairs; i++) pool.Push(new Pair());
        return pool;
    }

    /// <summary>
    /// The delegates are made once and assigned, not added, so hooking the same manager again does
    /// not double the events.
    /// </summary>
    private static readonly BeginContactDelegate BeginHandler = OnBegin;
    private static readonly EndContactDelegate EndHandler = OnEnd;
    private static readonly PreSolveDelegate PreSolveHandler = OnPreSolve;
    private static int _step;
    private static bool _dispatching;

    public static void Hook(ContactManager manager)
    {
        manager.BeginContact = BeginHandler;
        manager.EndContact = EndHandler;
        manager.PreSolve = PreSolveHandler;
    }

    public static void Reset()
    {
        ByKey.Clear();
        Active.Clear();
        Events.Clear();
        Released.Clear();
        Array.Clear(_changed);
        _dispatching = false;
    }

    /// <summary>
    /// The number must differ from the previous step's, or OnPreSolve would take the old points for
    /// current ones and append to them.
    /// </summary>
    public static void BeginStep(int step) => _step = step;

    /// <summary>
    /// The smaller id goes in the high 32 bits and the larger in the low 32, so both argument
    /// orders give one key: ids 3 and 7 give 3 * 2^32 + 7 = 12884901895. The uint cast stops sign
    /// extension from overwriting the high half.
    /// </summary>
    private static long KeyOf(Collider2D x, Collider2D y) =>
        x.id < y.id ? ((long)x.id << 32) | (uint)y.id : ((long)y.id << 32) | (uint)x.id;

    private static bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return true;
        var key = KeyOf(ca, cb);
        if (!ByKey.TryGetValue(key, out var pair))
        {
            pair = Pool.Count > 0 ? Pool.Pop() : new Pair();
            pair.key = key;
            if (ca.id < cb.id) { pair.a = ca; pair.b = cb; } else { pair.a = cb; pair.b = ca; }
            pair.touching = 0;
            pair.established = false;
            pair.pointStamp = -1;
            pair.pointCount = 0;
            pair.contributorCount = 0;
            pair.trigger = ca.isTrigger || cb.isTrigger;
            pair.index = Active.Count;
            Active.Add(pair);
            ByKey.Add(key, pair);
            if (pair.index == _changed.Length) Array.Resize(ref _changed, _changed.Length * 2);
        }
        pair.touching++;
        _changed[pair.index] = true;
        return true;
    }

    private static void OnEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return;
        if (ByKey.TryGetValue(KeyOf(ca, cb), out var pair) && pair.touching > 0)
        {
            pair.touching--;
            _changed[pair.index] = true;
        }
    }

    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching) return;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        if (ca.isTrigger || cb.isTrigger)
        {
            // An overlap only: the solver must never push a trigger's pair apart. The library re-enables
            // contacts at each update, so this runs every step.
            contact.Enabled = false;
            return;
        }
        if (!ByKey.TryGetValue(KeyOf(ca, cb), out var pair)) return;
        if (pair.pointStamp != _step)
        {
            pair.pointStamp = _step;
            pair.pointCount = 0;
            pair.contributorCount = 0;
            _changed[pair.index] = true;
        }
        for (var i = 0; i < pair.contributorCount; i++)
            if (pair.contributors[i] == contact) return;
        if (pair.contributorCount == pair.contributors.Length) Array.Resize(ref pair.contributors, pair.contributors.Length * 2);
        pair.contributors[pair.contributorCount++] = contact;

        var flip = ca != pair.a; // the library's A is our b
        var bodyA = fa.Body;
        var bodyB = fb.Body;
        var va = bodyA.LinearVelocity.ToN();
        var vb = bodyB.LinearVelocity.ToN();
        pair.relativeVelocity = flip ? va - vb : vb - va;

        ref var m = ref contact.Manifold;
        bodyA.GetTransform(out ATransform xfA);
        bodyB.GetTransform(out ATransform xfB);
        var rA = fa.Shape.Radius;
        var rB = fb.Shape.Radius;
        var count = m.PointCount;
        for (var i = 0; i < count; i++)
        {
            WorldPoint(ref m, i, in xfA, rA, in xfB, rB, out var point, out var normal, out var separation);
            var pa = bodyA.GetLinearVelocityFromWorldPoint(point.ToA()).ToN();
            var pb = bodyB.GetLinearVelocityFromWorldPoint(point.ToA()).ToN();
            if (pair.pointCount == pair.points.Length) Array.Resize(ref pair.points, pair.points.Length * 2);
            pair.points[pair.pointCount++] = new PointData
            {
                point = point,
                normal = flip ? -normal : normal,
                relativeVelocity = flip ? pa - pb : pb - pa,
                separation = separation,
            };
        }
    }

    // The world position, normal (library A toward B) and separation of one manifold point.
    private static void WorldPoint(ref Manifold m, int i, in ATransform xfA, float rA, in ATransform xfB, float rB,
        out Vector2 point, out Vector2 normal, out float separation)
    {
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = Mul(xfA, m.LocalPoint);
                var pB = Mul(xfB, m.Points[0].LocalPoint);
                var d = pB - pA;
                // Centres closer than about 1e-6 give no usable direction, and normalizing a zero
                // vector would yield NaN, so the X axis stands in.
                normal = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
                var cA = pA + rA * normal;
                var cB = pB - rB * normal;
                // Halfway between the two surfaces. With both radii 1 and centres at x = 0 and
                // 1.5, the surfaces lie at 1 and 0.5, the point at 0.75, and the separation is
                // -0.5.
                point = 0.5f * (cA + cB);
                separation = Vector2.Dot(cB - cA, normal);
                break;
            }
            case ManifoldType.FaceA:
            {
                normal = Rot(xfA, m.LocalNormal);
                var plane = Mul(xfA, m.LocalPoint);
                var clip = Mul(xfB, m.Points[i].LocalPoint);
                // Moves B's clip point along the normal onto A's face, pushed out by A's radius. A
                // clip point 0.3 above the plane with both radii 0.01 gives a separation of 0.3 -
                // 0.01 - 0.01 = 0.28.
                var cA = clip + (rA - Vector2.Dot(clip - plane, normal)) * normal;
                var cB = clip - rB * normal;
                point = 0.5f * (cA + cB);
                separation = Vector2.Dot(cB - cA, normal);
                break;
            }
            default:
            {
                // The reference face is on B here, so n points from B toward A. The geometry
                // mirrors the case above, and the normal is negated at the end to keep the
                // promised A to B direction.
                var n = Rot(xfB, m.LocalNormal);
                var plane = Mul(xfB, m.LocalPoint);
                var clip = Mul(xfA, m.Points[i].LocalPoint);
                var cB = clip + (rB - Vector2.Dot(clip - plane, n)) * n;
                var cA = clip - rA * n;
                point = 0.5f * (cA + cB);
                separation = Vector2.Dot(cA - cB, n);
                normal = -n;
                break;
            }
        }
    }

    /// <summary>
    /// Rotation by a unit complex number, with R the cosine and i the sine. A quarter turn (R = 0,
    /// i = 1) takes (1, 0) to (0, 1).
    /// </summary>
    private static Vector2 Rot(in ATransform xf, AVec v) =>
        new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    private static Vector2 Mul(in ATransform xf, AVec v) => Rot(xf, v) + xf.p.ToN();

    /// <summary>Turns this step's pair states into callbacks. Runs after the world step, outside the solver.</summary>
    public static void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            Events.Clear();
            Released.Clear();
            var changed = _changed;
            for (var i = 0; i < Active.Count; i++)
            {
                if (!changed[i]) continue;
                changed[i] = false;
                var pair = Active[i];
                if (pair.touching > 0)
                {
                    if (!pair.established)
                    {
                        pair.established = true;
                        Events.Add(new Event { pair = pair, kind = Kind.Enter });
                    }
                    // A pair the step did not look at (both bodies asleep) has no fresh points to report; a
                    // resting pile stays quiet until something wakes it.
                    else if (!pair.trigger && pair.pointStamp == _step)
                    {
                        Events.Add(new Event { pair = pair, kind = Kind.Stay });
                    }
                }
                else
                {
                    // A touch that began and ended within one step still says hello and goodbye.
                    if (!pair.established) Events.Add(new Event { pair = pair, kind = Kind.Enter });
                    Events.Add(new Event { pair = pair, kind = Kind.Exit });
                    Released.Add(pair);
                }
            }
            for (var i = 0; i < Released.Count; i++) Remove(Released[i]);

            for (var i = 0; i < Events.Count; i++)
            {
                var e = Events[i];
                if (e.pair.trigger) SendTrigger(e.pair, e.kind);
                else SendCollision(e.pair, e.kind);
            }
        }
        finally
        {
            for (var i = 0; i < Released.Count; i++) Pool.Push(Released[i]);
            Released.Clear();
            Events.Clear();
            _dispatching = false;
        }
    }

    private static void Remove(Pair pair)
    {
        ByKey.Remove(pair.key);
        var last = Active[^1];
        Active[pair.index] = last;
        _changed[pair.index] = _changed[last.index];
        _changed[last.index] = false;
        last.index = pair.index;
        Active.RemoveAt(Active.Count - 1);
        pair.index = -1;
    }

    private static void SendTrigger(Pair pair, Kind kind)
    {
        SendTriggerTo(pair.a, pair.b, kind);
        SendTriggerTo(pair.b, pair.a, kind);
    }

    private static void SendTriggerTo(Collider2D self, Collider2D other, Kind kind)
    {
        if (self.destroyed) return;
        var obj = self.sceneObject;
        TriggerObject(obj, other, kind);
        var rb = self.ownerRigidbody;
        // A collider on a child object also notifies the object holding its body; the comparison
        // prevents a second call when both are the same object.
        if (rb != null && !rb.destroyed && rb.sceneObject != obj) TriggerObject(rb.sceneObject, other, kind);
    }

    private static void TriggerObject(SceneObject obj, Collider2D other, Kind kind)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked right before each call, so a component disabled by an earlier callback is
            // skipped.
            if (!c.isActiveAndEnabled) continue;
            try
            {
                // Stay does not occur here, as Dispatch queues it only for solid pairs.
                if (kind == Kind.Exit) c.OnTriggerExit2D(other);
                else c.OnTriggerEnter2D(other);
            }
            catch (Exception ex)
            {
                // Caught per component, so one failing handler does not keep the others from their
                // callbacks.
                Log.Exception(ex, "trigger callback");
            }
        }
    }

    private static void SendCollision(Pair pair, Kind kind)
    {
        if (!pair.a.destroyed)
        {
            Fill(pair.forA, pair, sideA: true);
            SendCollisionTo(pair.a, pair.forA, kind);
        }
        // Tested after side a's callbacks have run, as one of them may have destroyed b.
        if (!pair.b.destroyed)
        {
            Fill(pair.forB, pair, sideA: false);
            SendCollisionTo(pair.b, pair.forB, kind);
        }
    }

    // Our pair data reads "from a to b"; side a sees the normal reversed and the velocities as given.
    private static void Fill(Collision2D col, Pair pair, bool sideA)
    {
        var self = sideA ? pair.a : pair.b;
        var other = sideA ? pair.b : pair.a;
        col.collider = other;
        col.otherCollider = self;
        col.rigidbody = other.ownerRigidbody;
        col.otherRigidbody = self.ownerRigidbody;
        // Stored as b minus a, which is already other minus self for side a. If a moves at (2, 0)
        // and b rests, a sees (-2, 0) and b sees (2, 0).
        col.relativeVelocity = sideA ? pair.relativeVelocity : -pair.relativeVelocity;
        col.Clear();
        for (var i = 0; i < pair.pointCount; i++)
        {
            ref var p = ref pair.points[i];
            col.AddPoint(new ContactPoint2D
            {
                point = p.point,
                normal = sideA ? -p.normal : p.normal,
                relativeVelocity = sideA ? p.relativeVelocity : -p.relativeVelocity,
                separation = p.separation,
                collider = other,
                otherCollider = self,
            });
        }
    }

    private static void SendCollisionTo(Collider2D self, Collision2D col, Kind kind)
    {
        var obj = self.sceneObject;
        CollisionObject(obj, col, kind);
        var rb = self.ownerRigidbody;
        if (rb != null && !rb.destroyed && rb.sceneObject != obj) CollisionObject(rb.sceneObject, col, kind);
    }

    private static void CollisionObject(SceneObject obj, Collision2D col, Kind kind)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnCollisionEnter2D(col); break;
                    case Kind.Stay: c.OnCollisionStay2D(col); break;
                    default: c.OnCollisionExit2D(col); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "collision callback");
            }
        }
    }

    /// <summary>True when the collider touches anything on the masked layers right now.</summary>
    public static bool IsTouching(Collider2D c, int layerMask)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            var p = Active[i];
            if (p.touching <= 0) continue;
            var other = p.a == c ? p.b : p.b == c ? p.a : null;
            if (other != null && (layerMask & (1 << Physics2D.LayerOf(other))) != 0) return true;
        }
        return false;
    }
}
