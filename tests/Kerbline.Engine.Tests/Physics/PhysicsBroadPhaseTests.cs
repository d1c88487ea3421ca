using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Kerbline.Engine.Tests.Physics;

public class PhysicsBroadPhaseTests
{
    // A heap of discs and crates thrown into a walled box: hundreds of pairs found, made and dropped each step.
    private static List<Body> Heap(AWorld world, int seed)
    {
        var random = new GameRandom(seed);
        var floor = world.CreateBody(new AVector2(0, -10), 0, BodyType.Static);
        floor.CreateRectangle(40, 1, 1, AVector2.Zero);
        for (var side = -1; side <= 1; side += 2)
            world.CreateBody(new AVector2(side * 10, 0), 0, BodyType.Static).CreateRectangle(1, 40, 1, AVector2.Zero);
        var bodies = new List<Body>();
        for (var i = 0; i < 150; i++)
        {
            var b = world.CreateBody(new AVector2(random.Range(-9f, 9f), random.Range(-9f, 20f)), random.Range(0f, 6f), BodyType.Dynamic);
            if (i % 2 == 0) b.CreateCircle(random.Range(0.2f, 0.6f), 1f);
            else b.CreateRectangle(random.Range(0.3f, 1.2f), random.Range(0.3f, 1.2f), 1f, AVector2.Zero);
            b.LinearVelocity = new AVector2(random.Range(-5f, 5f), random.Range(-5f, 5f));
            bodies.Add(b);
        }
        return bodies;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Our_broad_phase_steps_a_heap_exactly_as_the_library_own_does(int seed)
    {
        var theirs = new AWorld(new AVector2(0, -9.81f));
        var ours = new AWorld(new PairBroadPhase()) { Gravity = new AVector2(0, -9.81f) };
        var a = Heap(theirs, seed);
        var b = Heap(ours, seed);
        var contacts = 0;
        for (var step = 0; step < 400; step++)
        {
            theirs.Step(0.02f);
            ours.Step(0.02f);
            contacts = Math.Max(contacts, ours.ContactCount);
            Assert.Equal(theirs.ContactCount, ours.ContactCount);
        }
        Assert.True(contacts > 100, $"only {contacts} contacts at once: the heap did not pile up");
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Position, b[i].Position);
            Assert.Equal(a[i].Rotation, b[i].Rotation);
            Assert.Equal(a[i].Awake, b[i].Awake);
        }
        Assert.Equal(theirs.ContactManager.BroadPhase.ProxyCount, ours.ContactManager.BroadPhase.ProxyCount);
    }

    [Fact]
    public void Removed_bodies_leave_no_pairs_behind()
    {
        var world = new AWorld(new PairBroadPhase()) { Gravity = default };
        var bodies = Heap(world, 3);
        world.Step(0.02f);
        // Removing a body whose move is still buffered must not hand a dead proxy to the contact manager.
        for (var i = 0; i < bodies.Count; i += 2)
        {
            bodies[i].Position += new AVector2(0.5f, 0);
            world.Remove(bodies[i]);
        }
        world.Step(0.02f);
        world.Step(0.02f);
        foreach (var c in world.ContactList)
        {
            Assert.NotNull(c.FixtureA.Body.World);
            Assert.NotNull(c.FixtureB.Body.World);
        }
        Assert.Equal(bodies.Count / 2 + 3, world.BodyList.Count);
    }
}
