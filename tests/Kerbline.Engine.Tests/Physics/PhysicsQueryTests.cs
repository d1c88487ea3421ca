using System.Numerics;

namespace Kerbline.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    [Fact]
    public void Raycast_reports_the_nearest_collider_with_point_normal_distance_and_fraction()
    {
        using var host = new TestHost();
        var near = PhysicsScene.Wall(new Vector2(0, 10), new Vector2(4, 1), "near");
        PhysicsScene.Wall(new Vector2(0, 20), new Vector2(4, 1), "far");

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(0, 2), 50f);

        Assert.Same(near.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Equal(0f, hit.point.X, 3);
        Assert.Equal(9.5f, hit.point.Y, 2);
        Assert.Equal(-1f, hit.normal.Y, 3);
        Assert.Equal(9.5f, hit.distance, 2);
        Assert.Equal(9.5f / 50f, hit.fraction, 3);

        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f).collider);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitY).collider);

        var all = new RaycastHit2D[4];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitY, all, 50f));
        Assert.Equal("near", all[0].collider!.name);
        Assert.Equal("far", all[1].collider!.name);
    }

    [Fact]
    public void Queries_honour_the_layer_mask_and_skip_triggers_unless_asked()
    {
        using var host = new TestHost();
        var coins = Layers.Register("Coins");
        Assert.Equal(coins, LayerMask.NameToLayer("Coins"));
        Assert.Equal("Coins", Layers.LayerToName(coins));
        var coin = PhysicsScene.Wall(new Vector2(0, 5), new Vector2(1, 1), "coin");
        coin.layer = coins;
        coin.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var wall = PhysicsScene.Wall(new Vector2(0, 10), new Vector2(4, 1));
        var coinMask = LayerMask.GetMask("Coins");
        Assert.Equal(1 << coins, coinMask);

        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 50f).collider!.sceneObject);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 50f, coinMask).collider);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 5), 1f, coinMask));

        Physics2D.queriesHitTriggers = true;
        Assert.Same(coin, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 50f).collider!.sceneObject);
        Assert.Same(coin, Physics2D.OverlapCircle(new Vector2(0, 5), 1f, coinMask)!.sceneObject);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 5), 1f, LayerMask.GetMask("Default")));
    }

    [Fact]
    public void Boxes_of_many_sizes_in_turn_each_reach_as_far_as_their_own_size()
    {
        using var host = new TestHost();
        // Posts at x = 1, 2, ... 12 (each 0.2 wide), on one side of the centre.
        for (var i = 1; i <= 12; i++) PhysicsScene.Wall(new Vector2(i, 0), new Vector2(0.2f, 0.2f), "post" + i);
        var results = new Collider2D[16];
        // More sizes than the boxes kept ready, twice over and in both orders: every size is made anew over an
        // older box's corners at least once.
        for (var round = 0; round < 2; round++)
            for (var k = 0; k < 12; k++)
            {
                var reach = round == 0 ? k + 1.5f : 12.5f - k;
                var n = Physics2D.OverlapBoxNonAlloc(Vector2.Zero, new Vector2(reach * 2, 0.1f + 0.01f * k), 0f, results);
                Assert.Equal((int)reach, n);
                // Turned a quarter, the same box reaches up and down instead, where there is nothing.
                Assert.Equal(0, Physics2D.OverlapBoxNonAlloc(new Vector2(0, 0.5f), new Vector2(reach * 2, 0.1f), 90f, results));
            }
    }

    [Fact]
    public void Overlaps_find_each_touching_collider_once()
    {
        using var host = new TestHost();
        PhysicsScene.Wall(new Vector2(-2, 0), new Vector2(1, 1), "left");
        PhysicsScene.Wall(new Vector2(2, 0), new Vector2(1, 1), "right");
        var concave = new SceneObject("concave");
        concave.transform.position = new Vector3(0, 5, 0);
        concave.AddComponent<PolygonCollider2D>().points = [new(-2, -1), new(2, -1), new(2, 1), new(0, 0), new(-2, 1)];

        var results = new Collider2D[8];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 2f, results));
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 1f, results));
        Assert.Empty(Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(4.2f, 0.5f), 90f));
        Assert.Equal(2, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(4.2f, 0.5f)).Length);

        // The concave polygon is several convex pieces but one collider; its notch is empty.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(0, 4.5f), 1.8f, results));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-1.5f, 5.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5.7f)));
    }
}
