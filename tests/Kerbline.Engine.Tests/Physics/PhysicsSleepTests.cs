using System.Numerics;

namespace Kerbline.Engine.Tests.Physics;

public class PhysicsSleepTests
{
    private static (SceneObject crate, Rigidbody2D rb, ContactLog log) CrateOnFloor(TestHost host)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(20, 1), "floor");
        var crate = new SceneObject("crate", active: false);
        crate.transform.position = new Vector3(0, 0.5f, 0);
        var rb = crate.AddComponent<Rigidbody2D>();
        rb.gravityScale = 1f;
        crate.AddComponent<BoxCollider2D>().size = Vector2.One;
        var log = crate.AddComponent<ContactLog>();
        crate.SetActive(true);
        // Two seconds: it lands, stops, and after the library's half second at rest, sleeps.
        host.Steps(100);
        return (crate, rb, log);
    }

    [Fact]
    public void A_body_resting_under_gravity_falls_asleep_and_stays_where_it_lies()
    {
        using var host = new TestHost();
        var (crate, rb, log) = CrateOnFloor(host);

        Assert.False(rb.IsAwake());
        var y = crate.transform.position.Y;
        Assert.InRange(y, 0.45f, 0.52f);
        var stays = log.stays;
        host.Steps(100);
        Assert.False(rb.IsAwake());
        Assert.Equal(y, crate.transform.position.Y);
        // A sleeping pair has no fresh contact to report; it is still touching, so no exit either.
        Assert.Equal(stays, log.stays);
        Assert.Equal(0, log.exits);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_hit_and_falls_again_when_moved_off_its_support()
    {
        using var host = new TestHost();
        var (crate, rb, log) = CrateOnFloor(host);
        Assert.False(rb.IsAwake());

        var ball = PhysicsScene.Car(new Vector2(-3, 0.5f), new Vector2(0.5f, 0.5f), name: "ball");
        var ballRb = ball.GetComponent<Rigidbody2D>()!;
        ballRb.velocity = new Vector2(10, 0);
        host.Steps(30);
        Assert.True(crate.transform.position.X > 0.05f, "the hit pushes the sleeping crate");
        Assert.True(log.stays > 0 || rb.IsAwake());

        host.Steps(150);
        Assert.False(rb.IsAwake());
        crate.transform.position = new Vector3(0, 3f, 0);
        host.Steps(1);
        Assert.True(rb.IsAwake());
        host.Steps(60);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.52f);
    }
}
