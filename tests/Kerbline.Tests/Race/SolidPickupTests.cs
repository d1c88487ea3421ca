using System.Numerics;
using Kerbline.Engine;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

public class SolidPickupTests
{
    private sealed class Toucher : Component, IInteractor
    {
        public int touches;
        public void ResolveInteractable(Interactable interactable) => touches++;
    }

    private sealed class SolidPickup : Interactable;

    [Fact]
    public void A_solid_pickup_finds_the_car_that_drives_into_it()
    {
        using var host = new TestHost(0.02f);
        var pickup = new SceneObject("pickup");
        pickup.transform.position = new Vector3(0, 3, 0);
        pickup.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
        pickup.AddComponent<SolidPickup>();

        var car = new SceneObject("car");
        var body = car.AddComponent<Rigidbody2D>();
        car.AddComponent<BoxCollider2D>().size = new Vector2(1, 2);
        var toucher = car.AddComponent<Toucher>();
        body.velocity = new Vector2(0, 20);
        host.Step(20);

        Assert.Equal(1, toucher.touches);
    }
}
