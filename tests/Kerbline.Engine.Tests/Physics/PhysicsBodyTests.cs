using System.Numerics;

namespace Kerbline.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete)]
    [InlineData(CollisionDetectionMode2D.Continuous)]
    public void MovePosition_on_a_dynamic_body_stops_at_a_wall_and_keeps_its_own_velocity(CollisionDetectionMode2D mode)
    {
        using var host = new TestHost();
        PhysicsScene.Wall(new Vector2(0, 5), new Vector2(20, 1));
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(1, 1));
        var rb = car.GetComponent<Rigidbody2D>()!;
        rb.collisionDetectionMode = mode;
        var driver = car.AddComponent<Driver>();
        driver.velocity = new Vector2(0, 50);
        driver.useMovePosition = true;

        host.Steps(1);
        Assert.Equal(1f, rb.position.Y, 3);
        Assert.Equal(Vector2.Zero, rb.velocity);

        host.Steps(30);
        // Wall bottom at 4.5, half height 0.5.
        Assert.InRange(rb.position.Y, 3.9f, 4.02f);
        Assert.Equal(rb.position.Y, car.transform.position.Y, 4);
    }

    [Fact]
    public void MovePosition_and_MoveRotation_on_a_kinematic_body_take_it_there_in_one_step()
    {
        using var host = new TestHost();
        PhysicsScene.Wall(new Vector2(0, 2), new Vector2(20, 1));
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        car.transform.position = new Vector3(0, 0, 3);
        var rb = car.GetComponent<Rigidbody2D>()!;
        Assert.True(rb.isKinematic);

        rb.MovePosition(new Vector2(1, 6));
        rb.MoveRotation(-15);
        Assert.Equal(0f, rb.position.Y);
        host.Steps(1);

        Assert.Equal(1f, rb.position.X, 3);
        Assert.Equal(6f, rb.position.Y, 3);
        Assert.Equal(-15f, rb.rotation, 2);
        Assert.Equal(new Vector3(1, 6, 3), car.transform.position, new Vec3Comparer(1e-3f));
        Assert.Equal(345f, car.transform.eulerAngles.Z, 1);

        host.Steps(3);
        Assert.Equal(6f, rb.position.Y, 3);
    }

    [Fact]
    public void A_transform_moved_by_code_teleports_the_body()
    {
        using var host = new TestHost();
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(1, 1));
        var rb = car.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(1, 0);
        host.Steps(1);

        car.transform.position = new Vector3(50, 60, 0);
        car.transform.rotation = MathUtil.FromZ(90);
        host.Steps(1);

        Assert.Equal(50.02f, rb.position.X, 3);
        Assert.Equal(60f, rb.position.Y, 3);
        Assert.Equal(90f, rb.rotation, 2);
        Assert.True(Physics2D.OverlapCircle(new Vector2(50, 60), 0.1f) != null);
    }

    [Fact]
    public void Child_colliders_keep_their_offsets_on_the_parent_body()
    {
        using var host = new TestHost();
        var car = new SceneObject("car", active: false);
        car.transform.position = new Vector3(10, 20, 0);
        car.transform.rotation = MathUtil.FromZ(90);
        var rb = car.AddComponent<Rigidbody2D>();
        car.AddComponent<BoxCollider2D>().size = new Vector2(2, 4);
        var offsets = new[] { new Vector2(-1, 1.5f), new Vector2(1, 1.5f), new Vector2(-1, -1.5f), new Vector2(1, -1.5f) };
        var wheels = new CircleCollider2D[4];
        for (var i = 0; i < 4; i++)
        {
            var w = new SceneObject("wheel" + i, car.transform);
            w.transform.localPosition = new Vector3(offsets[i], 0);
            w.transform.localScale = new Vector3(2, 2, 1);
            wheels[i] = w.AddComponent<CircleCollider2D>();
            wheels[i].radius = 0.25f;
        }
        car.SetActive(true);
        host.Steps(1);

        Assert.Equal(5, rb.attachedColliderCount);
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(rb, wheels[i].attachedRigidbody);
            var expected = wheels[i].transform.position;
            var b = wheels[i].bounds;
            Assert.Equal(expected.X, b.center.X, 3);
            Assert.Equal(expected.Y, b.center.Y, 3);
            Assert.Equal(1f, b.size.X, 3); // radius 0.25 scaled by 2
        }

        // Turning the body turns the wheels with it.
        rb.angularVelocity = 90;
        host.Steps(10);
        for (var i = 0; i < 4; i++)
        {
            var expected = wheels[i].transform.position;
            Assert.Equal(expected.X, wheels[i].bounds.center.X, 3);
            Assert.Equal(expected.Y, wheels[i].bounds.center.Y, 3);
        }

        // A wheel moved by code on the body takes its shape along, even once the body rests.
        rb.angularVelocity = 0;
        host.Steps(60);
        wheels[0].transform.localPosition = new Vector3(-3, 3, 0);
        host.Steps(1);
        Assert.Equal(wheels[0].transform.position.X, wheels[0].bounds.center.X, 3);
        Assert.Equal(wheels[0].transform.position.Y, wheels[0].bounds.center.Y, 3);
    }

    [Fact]
    public void A_static_collider_follows_its_transform()
    {
        using var host = new TestHost();
        var piece = new SceneObject("piece");
        var wall = PhysicsScene.Wall(new Vector2(0, 0), new Vector2(1, 1));
        wall.transform.SetParent(piece.transform);
        Assert.Null(wall.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        host.Steps(1);
        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        piece.transform.position = new Vector3(0, 100, 0);
        wall.transform.localScale = new Vector3(4, 1, 1);
        host.Steps(1);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(1.8f, 100), 0.1f));
    }

    [Fact]
    public void Deactivating_and_reactivating_a_body_takes_it_out_and_puts_it_back_cheaply()
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Wall(new Vector2(0, 3), new Vector2(20, 1));
        var wallLog = wall.AddComponent<ContactLog>();
        var car = new SceneObject("car", active: false);
        var rb = car.AddComponent<Rigidbody2D>();
        car.AddComponent<BoxCollider2D>();
        var wheel = new SceneObject("wheel", car.transform);
        wheel.transform.localPosition = new Vector3(0, 1, 0);
        wheel.AddComponent<CircleCollider2D>().radius = 0.3f;
        car.SetActive(true);
        var driver = car.AddComponent<Driver>();
        driver.velocity = new Vector2(0, 10);
        host.Steps(30);
        Assert.Single(wallLog.enters);

        var bodies = Physics2D.world.BodyList.Count;
        car.SetActive(false);
        host.Steps(1);
        Assert.Equal(1, wallLog.exits);
        var staysWhileAway = wallLog.stays;
        host.Steps(5);
        Assert.Equal(staysWhileAway, wallLog.stays);

        for (var i = 0; i < 50; i++)
        {
            car.transform.position = new Vector3(0, -i, 0);
            car.SetActive(true);
            car.SetActive(false);
        }
        Assert.Equal(bodies, Physics2D.world.BodyList.Count);

        car.transform.position = new Vector3(30, 0, 0);
        driver.driving = false;
        car.SetActive(true);
        Assert.Equal(Vector2.Zero, rb.velocity);
        host.Steps(1);
        Assert.Equal(30f, rb.position.X, 3);
        Assert.Equal(2, rb.attachedColliderCount);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(30, 1), 0.1f));

        driver.driving = true;
        car.transform.position = new Vector3(0, 0, 0);
        host.Steps(30);
        Assert.Equal(2, wallLog.enters.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shape_switched_off_on_its_live_body_comes_back_the_same_and_a_new_size_is_taken(bool resizedWhileOff)
    {
        using var host = new TestHost();
        var cone = PhysicsScene.Car(new Vector2(0, 0), new Vector2(1, 1));
        var shape = cone.GetComponent<BoxCollider2D>()!;
        host.Steps(1);
        Assert.Same(shape, Physics2D.OverlapCircle(new Vector2(0.45f, 0), 0.01f));
        // As a knocked cone does: the shape goes, the body stays; laid again, the shape comes back.
        for (var i = 0; i < 3; i++)
        {
            shape.enabled = false;
            host.Steps(1);
            Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
            if (resizedWhileOff && i == 2) shape.size = new Vector2(3, 3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            shape.enabled = true;
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Steps(1);
            if (!resizedWhileOff || i < 2) Assert.Equal(0, spent);
        }
        Assert.Equal(1, cone.GetComponent<Rigidbody2D>()!.attachedColliderCount);
        Assert.Same(shape, Physics2D.OverlapCircle(new Vector2(0.45f, 0), 0.01f));
        Assert.Equal(resizedWhileOff, Physics2D.OverlapCircle(new Vector2(1.4f, 0), 0.01f) != null);
    }

    [Fact]
    public void Destroying_the_body_leaves_its_colliders_static_where_they_are()
    {
        using var host = new TestHost();
        var car = PhysicsScene.Car(new Vector2(5, 5), new Vector2(1, 1));
        var rb = car.GetComponent<Rigidbody2D>()!;
        var box = car.GetComponent<BoxCollider2D>()!;
        SceneObject.Destroy(rb);
        host.Steps(2);
        Assert.Null(box.attachedRigidbody);
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(5, 5), 0.1f));
    }

    private sealed class Vec3Comparer(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tol;
        public int GetHashCode(Vector3 v) => 0;
    }
}
