using System.Numerics;

namespace Kerbline.Engine.Tests.Physics;

public class PhysicsContactTests
{
    private const float TOL = 1e-3f;

    private static void AssertNear(Vector2 expected, Vector2 actual, float tol = TOL) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, CollisionDetectionMode2D.Discrete)]
    [InlineData(true, CollisionDetectionMode2D.Discrete)]
    [InlineData(false, CollisionDetectionMode2D.Continuous)]
    [InlineData(true, CollisionDetectionMode2D.Continuous)]
    public void Driven_into_a_wall_reports_enter_then_stay_with_normal_from_the_wall(bool useMovePosition, CollisionDetectionMode2D mode)
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Wall(new Vector2(0, 10), new Vector2(20, 1));
        var wallLog = wall.AddComponent<ContactLog>();
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(2, 4));
        car.GetComponent<Rigidbody2D>()!.collisionDetectionMode = mode;
        var carLog = car.AddComponent<ContactLog>();
        var driver = car.AddComponent<Driver>();
        driver.velocity = new Vector2(0, 20);
        driver.useMovePosition = useMovePosition;

        host.Steps(40);

        Assert.Equal("enter", carLog.events[0]);
        Assert.Single(carLog.enters);
        var (normal, relative, pointRelative, count, other) = carLog.enters[0];
        AssertNear(new Vector2(0, -1), normal);
        AssertNear(new Vector2(0, -20), relative, 0.01f);
        AssertNear(new Vector2(0, -20), pointRelative, 0.01f);
        Assert.True(count is 1 or 2);
        Assert.Same(wall, other);
        Assert.True(carLog.stays > 10, $"only {carLog.stays} stays");
        Assert.All(carLog.events.Skip(1), e => Assert.Equal("stay", e));

        // The wall sees the same contact from its side: normal toward itself, the car's velocity relative to it.
        var (wallNormal, wallRelative, _, _, wallOther) = wallLog.enters[0];
        AssertNear(new Vector2(0, 1), wallNormal);
        AssertNear(new Vector2(0, 20), wallRelative, 0.01f);
        Assert.Same(car, wallOther);

        // The car stopped at the wall: its top (y + 2) is at the wall's bottom (9.5), not through it.
        Assert.InRange(car.transform.position.Y, 7.3f, 7.55f);

        driver.driving = false;
        car.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -5);
        host.Steps(10);
        Assert.Equal(1, carLog.exits);
        Assert.Equal(1, wallLog.exits);
    }

    [Fact]
    public void A_stay_is_reported_once_per_step_while_the_contact_lasts()
    {
        using var host = new TestHost();
        PhysicsScene.Wall(new Vector2(0, 3.5f), new Vector2(20, 1));
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(2, 4));
        var log = car.AddComponent<ContactLog>();
        car.AddComponent<Driver>().velocity = new Vector2(0, 5);

        host.Steps(20);
        Assert.Single(log.enters);
        var before = log.stays;
        host.Steps(7);
        Assert.Equal(before + 7, log.stays);
    }

    [Fact]
    public void A_contact_ended_between_steps_is_reported_at_the_next_one_among_pairs_that_did_not_change()
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Wall(new Vector2(0, 3.5f), new Vector2(20, 1));
        var wallLog = wall.AddComponent<ContactLog>();
        // Three cars pressed against the wall; the middle one goes away between two steps.
        var cars = new SceneObject[3];
        for (var i = 0; i < cars.Length; i++)
        {
            cars[i] = PhysicsScene.Car(new Vector2(-4 + i * 4, 0), new Vector2(2, 4), name: "car" + i);
            cars[i].AddComponent<Driver>().velocity = new Vector2(0, 5);
        }
        host.Steps(20);
        Assert.Equal(3, wallLog.enters.Count);
        Assert.Equal(0, wallLog.exits);

        cars[1].SetActive(false);
        host.Steps(1);
        Assert.Equal(1, wallLog.exits);
        var stays = wallLog.stays;
        host.Steps(5);
        Assert.Equal(1, wallLog.exits);
        Assert.Equal(stays + 10, wallLog.stays);
    }

    [Fact]
    public void A_trigger_reports_enter_once_and_exit_once_to_both_sides_and_does_not_stop_the_body()
    {
        using var host = new TestHost();
        var pickup = PhysicsScene.Wall(new Vector2(0, 5), new Vector2(2, 2), "pickup");
        pickup.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var pickupLog = pickup.AddComponent<ContactLog>();
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(1, 1));
        var carLog = car.AddComponent<ContactLog>();
        car.AddComponent<Driver>().velocity = new Vector2(0, 10);

        host.Steps(100);

        Assert.Equal(1, pickupLog.triggerEnters);
        Assert.Equal(1, pickupLog.triggerExits);
        Assert.Equal(1, carLog.triggerEnters);
        Assert.Empty(carLog.enters);
        Assert.True(car.transform.position.Y > 15f, "the body passed through the trigger");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_table_decides_whether_a_pair_touches(bool ignore)
    {
        using var host = new TestHost();
        var ghostLayer = Layers.Register("Ghost");
        var wallLayer = Layers.Register("Walls");
        Physics2D.IgnoreLayerCollision(ghostLayer, wallLayer, ignore);
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(wallLayer, ghostLayer));

        var wall = PhysicsScene.Wall(new Vector2(0, 5), new Vector2(20, 1));
        wall.layer = wallLayer;
        var car = new SceneObject("car", active: false) { layer = ghostLayer };
        car.AddComponent<Rigidbody2D>();
        car.AddComponent<BoxCollider2D>();
        car.SetActive(true);
        var log = car.AddComponent<ContactLog>();
        car.AddComponent<Driver>().velocity = new Vector2(0, 10);

        host.Steps(60);

        Assert.Equal(ignore, log.enters.Count == 0);
        Assert.Equal(ignore, car.transform.position.Y > 6f);
    }

    [Fact]
    public void Contacts_go_to_the_collider_object_and_to_its_body_object()
    {
        using var host = new TestHost();
        PhysicsScene.Wall(new Vector2(0, 10), new Vector2(20, 1));
        var car = new SceneObject("car", active: false);
        car.AddComponent<Rigidbody2D>();
        var bodyLog = car.AddComponent<ContactLog>();
        var wheel = new SceneObject("wheel", car.transform);
        wheel.transform.localPosition = new Vector3(0, 2, 0);
        wheel.AddComponent<CircleCollider2D>().radius = 0.5f;
        var wheelLog = wheel.AddComponent<ContactLog>();
        car.AddComponent<Driver>().velocity = new Vector2(0, 10);
        car.SetActive(true);

        host.Steps(60);

        Assert.Single(wheelLog.enters);
        Assert.Single(bodyLog.enters);
        AssertNear(new Vector2(0, -1), bodyLog.enters[0].normal);
        // Wheel top (y + 2 + 0.5) rests on the wall's bottom at 9.5.
        Assert.InRange(car.transform.position.Y, 6.9f, 7.05f);
    }

    [Fact]
    public void A_callback_may_deactivate_and_destroy_objects()
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Wall(new Vector2(0, 3), new Vector2(20, 1));
        var wallLog = wall.AddComponent<ContactLog>();
        var car = PhysicsScene.Car(Vector2.Zero, new Vector2(1, 1));
        var log = car.AddComponent<ContactLog>();
        car.AddComponent<Driver>().velocity = new Vector2(0, 10);
        log.onEnter = c =>
        {
            car.SetActive(false);
            SceneObject.Destroy(c.sceneObject);
        };

        host.Steps(30);

        Assert.Single(log.enters);
        Assert.False(car.activeSelf);
        Assert.True(wall.destroyed);
        Assert.Equal(0, log.stays);
        Assert.Equal(0, wallLog.stays);
    }
}
