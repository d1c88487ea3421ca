using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Kerbline.Engine;

// The world, its bodies and the step: transforms into bodies, the library's step, poses back into transforms,
// then the contact callbacks.
public static partial class Physics2D
{
    private static AetherWorld? _world;
    // Room for a busy road's bodies from the start: growing these in the middle of a race makes garbage.
    private static readonly List<Rigidbody2D> Rigidbodies = new(256);
    private static readonly List<Collider2D> StaticColliders = new(1024);
    // Bit b of CollisionMasks[a] is set when layer a touches layer b.
    private static readonly uint[] CollisionMasks = new uint[Layers.MAX_LAYERS];
    internal static readonly List<Collider2D> colliderScratch = new();
    private static readonly CollisionFilterDelegate LayerFilter = ShouldCollide;
    private static int _stepIndex;
    // Just under the library's per-step limits on travel (2 units) and turn (a quarter turn).
    private const float MAX_KINEMATIC_STEP = 1.9f;
    private const float MAX_KINEMATIC_TURN = 1.5f;

    /// <summary>World gravity; zero for the top-down road. Bodies take it times their gravityScale.</summary>
    public static Vector2 gravity = Vector2.Zero;

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public static bool queriesHitTriggers;

    /// <summary>Physics steps run so far in this world.</summary>
    public static int stepCount => _stepIndex;

    /// <summary>Stopwatch ticks spent in this world's steps so far, callbacks included (for benchmarks).</summary>
    public static long stepTicks { get; private set; }

    internal static AetherWorld world => _world ??= CreateWorld();

    private static AetherWorld CreateWorld()
    {
        // Gravity is applied per body (each has its own scale), never by the world.
        var w = new AetherWorld(new PairBroadPhase()) { Gravity = default };
        WarmUp(w);
        w.ContactManager.ContactFilter = LayerFilter;
        ContactTracker.Hook(w.ContactManager);
        return w;
    }

    // The library sizes its solver's arrays to the world's bodies and contacts on the step that first needs
    // them, so a new world's first race would allocate them mid-race. Stepping pairs of touching bodies far away
    // once, before anything of the game is in the world, leaves room for a busy road; they are gone again
    // before the first body of the game arrives.
    private const int WARM_UP_BODIES = 512;

    private static void WarmUp(AetherWorld w)
    {
        var bodies = new Body[WARM_UP_BODIES];
        for (var i = 0; i < bodies.Length; i++)
        {
            var at = new nkast.Aether.Physics2D.Common.Vector2(1e5f + i / 2 * 10f, 1e5f + i % 2 * 0.5f);
            bodies[i] = w.CreateBody(at, 0f, BodyType.Dynamic);
            bodies[i].CreateCircle(1f, 1f);
        }
        var continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // The first step finds the contacts, the second solves them.
        w.Step(1f / 60f);
        w.Step(1f / 60f);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        foreach (var b in bodies) w.Remove(b);
        w.Step(1f / 60f);
    }

    static Physics2D() => ResetTable();

    static partial void ResetWorld()
    {
        _world = null;
        Rigidbodies.Clear();
        StaticColliders.Clear();
        colliderScratch.Clear();
        ContactTracker.Reset();
        Layers.Reset();
        ResetTable();
        gravity = Vector2.Zero;
        queriesHitTriggers = false;
        _stepIndex = 0;
        stepTicks = 0;
    }

    private static void ResetTable()
    {
        for (var i = 0; i < CollisionMasks.Length; i++) CollisionMasks[i] = uint.MaxValue;
    }

    /// <summary>Switches contacts between two layers off (or back on). Existing contacts are filtered next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= Layers.MAX_LAYERS || (uint)layer2 >= Layers.MAX_LAYERS)
        {
            Log.Warning($"IgnoreLayerCollision: layer {layer1} or {layer2} is out of range");
            return;
        }
        if (ignore)
        {
            CollisionMasks[layer1] &= ~(1u << layer2);
            CollisionMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            CollisionMasks[layer1] |= 1u << layer2;
            CollisionMasks[layer2] |= 1u << layer1;
        }
        if (_world == null) return;
        foreach (var body in _world.BodyList)
            foreach (var f in body.FixtureList)
            {
                // Changing the filter bits makes the library recheck the fixture's contacts.
                var with = f.CollidesWith;
                f.CollidesWith = Category.None;
                f.CollidesWith = with;
            }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 >= Layers.MAX_LAYERS || (uint)layer2 >= Layers.MAX_LAYERS) return false;
        return (CollisionMasks[layer1] & (1u << layer2)) == 0;
    }

    internal static int LayerOf(Collider2D c)
    {
        var l = c.sceneObject.layer;
        return (uint)l < Layers.MAX_LAYERS ? l : 0;
    }

    private static bool ShouldCollide(Fixture a, Fixture b)
    {
        // Aether never lets two non-dynamic bodies touch, yet it would build (and drop) a contact for every such
        // overlapping pair each step; refusing the pair here keeps a spill lying across a wall free of garbage.
        if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) return false;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return (CollisionMasks[LayerOf(ca)] & (1u << LayerOf(cb))) != 0;
    }

    internal static void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.listIndex >= 0) return;
        rb.listIndex = Rigidbodies.Count;
        Rigidbodies.Add(rb);
    }

    internal static void RemoveRigidbody(Rigidbody2D rb)
    {
        var i = rb.listIndex;
        if (i < 0) return;
        var last = Rigidbodies[^1];
        Rigidbodies[i] = last;
        last.listIndex = i;
        Rigidbodies.RemoveAt(Rigidbodies.Count - 1);
        rb.listIndex = -1;
    }

    internal static void AddStatic(Collider2D c)
    {
        if (c.staticIndex >= 0) return;
        c.staticIndex = StaticColliders.Count;
        StaticColliders.Add(c);
    }

    internal static void RemoveStatic(Collider2D c)
    {
        var i = c.staticIndex;
        if (i < 0) return;
        var last = StaticColliders[^1];
        StaticColliders[i] = last;
        last.staticIndex = i;
        StaticColliders.RemoveAt(StaticColliders.Count - 1);
        c.staticIndex = -1;
    }

    internal static void RemoveBody(Body body)
    {
        if (_world != null && body.World == _world) _world.Remove(body);
    }

    static partial void SimulateWorld(float dt)
    {
        if (dt <= 0f) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var w = world;
        _stepIndex++;
        ContactTracker.BeginStep(_stepIndex);
        // The library's sweep pass makes garbage whenever it runs, so it runs only for bodies that ask for it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = BeforeStep(dt);
        w.Step(dt);
        AfterStep();
        ContactTracker.Dispatch();
        stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Brings bodies up to date with their transforms and pending moves; true when one sweeps continuously.</summary>
    private static bool BeforeStep(float dt)
    {
        var continuous = false;
        for (var i = 0; i < StaticColliders.Count; i++)
        {
            var c = StaticColliders[i];
            if (c.transform.version != c.syncedVersion) c.SyncStatic();
        }

        for (var i = 0; i < Rigidbodies.Count; i++)
        {
            var rb = Rigidbodies[i];
            var body = rb.body;
            if (body == null) continue;
            var t = rb.transform;
            if (t.version != rb.syncedVersion)
            {
                // Moved by code since the last step: the body goes where the transform is.
                PhysicsMath.GetPose(t, out var pos, out var angle);
                body.SetTransform(pos.ToA(), angle);
                body.Awake = true;
                for (var k = 0; k < rb.attached.Count; k++) rb.attached[k].RefreshShape();
                rb.MarkSynced();
            }
            else if (rb.hasChildShapes)
            {
                var go = rb.sceneObject;
                for (var k = 0; k < rb.attached.Count; k++)
                {
                    var c = rb.attached[k];
                    if (c.sceneObject != go && c.transform.version != c.syncedVersion) c.RefreshShape();
                }
            }

            if (!body.Enabled) { rb.ClearPending(); continue; }
            rb.asleepBefore = !body.Awake && !rb.hasMovePosition && !rb.hasMoveRotation;
            continuous |= rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous && rb.bodyType == RigidbodyType2D.Dynamic;

            if (rb.hasMovePosition)
            {
                rb.hasMovePosition = false;
                var delta = rb.movePositionTarget - body.Position.ToN();
                // The library caps a body's travel per step; a kinematic body asked to go further simply jumps.
                if (rb.bodyType == RigidbodyType2D.Static
                    || (rb.bodyType == RigidbodyType2D.Kinematic && delta.LengthSquared() > MAX_KINEMATIC_STEP * MAX_KINEMATIC_STEP))
                {
                    body.SetTransform(rb.movePositionTarget.ToA(), body.Rotation);
                }
                else
                {
                    // A velocity that lands exactly on the target in one step, so contacts still stop the body.
                    rb.savedVelocity = body.LinearVelocity.ToN();
                    rb.savedDrag = body.LinearDamping;
                    body.LinearDamping = 0f;
                    body.LinearVelocity = (delta / dt).ToA();
                    body.Awake = true;
                    rb.restoreLinear = true;
                }
            }

            if (rb.hasMoveRotation)
            {
                rb.hasMoveRotation = false;
                var target = rb.moveRotationTarget * MathUtil.Deg2Rad;
                var current = body.Rotation * MathUtil.Rad2Deg;
                var turn = MathUtil.DeltaAngle(current, rb.moveRotationTarget) * MathUtil.Deg2Rad;
                if (rb.bodyType == RigidbodyType2D.Static
                    || (rb.bodyType == RigidbodyType2D.Kinematic && MathF.Abs(turn) > MAX_KINEMATIC_TURN))
                {
                    body.SetTransform(body.Position, target);
                }
                else
                {
                    rb.savedAngularVelocity = body.AngularVelocity;
                    rb.savedAngularDrag = body.AngularDamping;
                    body.AngularDamping = 0f;
                    body.AngularVelocity = turn / dt;
                    body.Awake = true;
                    rb.restoreAngular = true;
                }
            }

            // A pushed body wakes up, so gravity pushes only bodies that are awake (a move above has woken its
            // body): one resting on the ground sleeps until something touches it, as under the library's own gravity.
            if (rb.bodyType == RigidbodyType2D.Dynamic && rb.gravityScale != 0f && gravity != Vector2.Zero && body.Awake)
                body.ApplyForce((gravity * (rb.gravityScale * body.Mass)).ToA());
        }
        return continuous;
    }

    private static void AfterStep()
    {
        for (var i = 0; i < Rigidbodies.Count; i++)
        {
            var rb = Rigidbodies[i];
            var body = rb.body;
            if (body == null) continue;
            if (rb.restoreLinear)
            {
                rb.restoreLinear = false;
                body.LinearVelocity = rb.savedVelocity.ToA();
                body.LinearDamping = rb.savedDrag;
            }
            if (rb.restoreAngular)
            {
                rb.restoreAngular = false;
                body.AngularVelocity = rb.savedAngularVelocity;
                body.AngularDamping = rb.savedAngularDrag;
            }
            // Asleep before the step and still asleep: the library did not move it.
            if (rb.asleepBefore && !body.Awake) continue;
            if (!body.Enabled || rb.bodyType == RigidbodyType2D.Static) continue;

            var pos = body.Position.ToN();
            var angle = body.Rotation;
            if (pos == rb.lastPosition && angle == rb.lastAngle && rb.transform.version == rb.syncedVersion) continue;
            var t = rb.transform;
            var z = t.position.Z;
            t.SetPositionAndRotation(new Vector3(pos.X, pos.Y, z), MathUtil.FromZ(angle * MathUtil.Rad2Deg));
            rb.MarkSynced();
        }
    }
}
