using System.Numerics;
using static Kerbline.Engine.Tests.RenderingFixtures;

namespace Kerbline.Engine.Tests;

public class RenderingSpriteTests
{
    private static string[] DrawnNames(RecordingSurface s) => s.Quads.Select(q => q.picture!.name).ToArray();

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_the_order_they_went_live()
    {
        using var host = new TestHost();
        OrthoCamera();
        SpriteAt(Square("front"), Vector3.Zero, order: 5);
        SpriteAt(Square("back-layer-high-order"), Vector3.Zero, order: 100, layer: -1);
        SpriteAt(Square("tie-a"), Vector3.Zero, order: 1);
        SpriteAt(Square("tie-b"), Vector3.Zero, order: 1);
        SpriteAt(Square("top-layer"), Vector3.Zero, order: -100, layer: 2);

        Assert.Equal(new[] { "back-layer-high-order", "tie-a", "tie-b", "front", "top-layer" }, DrawnNames(Render()));
    }

    [Fact]
    public void Changing_order_or_liveness_after_a_frame_resorts_the_draw_list()
    {
        using var host = new TestHost();
        OrthoCamera();
        var a = SpriteAt(Square("a"), Vector3.Zero);
        var b = SpriteAt(Square("b"), Vector3.Zero);
        var c = SpriteAt(Square("c"), Vector3.Zero);
        Assert.Equal(new[] { "a", "b", "c" }, DrawnNames(Render()));

        a.sortingOrder = 3;
        Assert.Equal(new[] { "b", "c", "a" }, DrawnNames(Render()));

        b.enabled = false;
        c.sceneObject.SetActive(false);
        Assert.Equal(new[] { "a" }, DrawnNames(Render()));

        // Back in the list: it went live last, so it follows its equals.
        c.sceneObject.SetActive(true);
        a.sortingOrder = 0;
        Assert.Equal(new[] { "a", "c" }, DrawnNames(Render()));

        SceneObject.Destroy(a.sceneObject);
        host.Step();
        Assert.Equal(new[] { "c" }, DrawnNames(Render()));
    }

    [Fact]
    public void Sprites_outside_the_view_or_the_culling_mask_are_not_drawn()
    {
        using var host = new TestHost();
        // 540 × 960 at size 4.8: the view spans x ±2.7 and y ±4.8.
        var cam = OrthoCamera(size: 4.8f);
        SpriteAt(Square("centre"), Vector3.Zero);
        SpriteAt(Square("straddles-edge"), new Vector3(3.1f, 0, 0));
        SpriteAt(Square("right"), new Vector3(3.3f, 0, 0));
        SpriteAt(Square("far-above"), new Vector3(0, 50, 0));
        var hidden = SpriteAt(Square("other-layer"), Vector3.Zero);
        hidden.sceneObject.layer = 3;
        cam.cullingMask = ~(1 << 3);

        Assert.Equal(new[] { "centre", "straddles-edge" }, DrawnNames(Render()));

        cam.transform.position = new Vector3(0, 50, -10);
        Assert.Equal(new[] { "far-above" }, DrawnNames(Render()));
    }

    [Theory]
    // At size 4.8 on 540 × 960 one world unit is 100 pixels and the world origin is pixel (270, 480).
    [InlineData(0f, 1f, false, false, 320, 230, 420, 230)]
    [InlineData(90f, 1f, false, false, 320, 330, 320, 230)]
    [InlineData(0f, 2f, false, false, 270, 180, 470, 180)]
    [InlineData(0f, 1f, true, true, 320, 230, 420, 230)]
    public void A_sprite_is_a_quad_placed_by_its_transform(float rotation, float scale, bool flipX, bool flipY,
        float tlX, float tlY, float trX, float trY)
    {
        using var host = new TestHost();
        OrthoCamera(size: 4.8f);
        var r = SpriteAt(Square("s"), new Vector3(1, 2, 0));
        r.transform.localRotation = MathUtil.FromZ(rotation);
        r.transform.localScale = new Vector3(scale, scale, 1);
        r.flipX = flipX;
        r.flipY = flipY;
        r.color = new Color(1, 0, 0, 0.5f);

        var q = Assert.Single(Render().Quads);
        AssertNear(new Vector2(tlX, tlY), q.points![0]);
        AssertNear(new Vector2(trX, trY), q.points[1]);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.color);
        // Flips mirror the texture coordinates, not the corner order.
        Assert.Equal(new Vector2(flipX ? 1 : 0, flipY ? 1 : 0), q.points[4]);
        Assert.Equal(new Vector2(flipX ? 0 : 1, flipY ? 0 : 1), q.points[5]);
    }

    [Fact]
    public void Pivot_rectangle_pixels_per_unit_and_size_override_set_the_quad()
    {
        using var host = new TestHost();
        OrthoCamera(size: 4.8f);
        var sheet = new Picture("sheet", 200, 100, null);
        var r = SpriteAt(sheet, Vector3.Zero);
        // The right half of the sheet at 50 pixels per unit: 2 × 2 units, pivot at its bottom-left corner.
        r.sprite = Sprite.Create(sheet, new RectF(100, 0, 100, 100), Vector2.Zero, 50f);
        Assert.Equal(new Vector2(2, 2), r.sprite.size);

        var q = Assert.Single(Render().Quads);
        AssertNear(new Vector2(270, 280), q.points![0]);
        AssertNear(new Vector2(470, 480), q.points[2]);
        Assert.Equal(new Vector2(0.5f, 0), q.points[4]);
        Assert.Equal(new Vector2(1, 1), q.points[5]);

        r.drawMode = SpriteDrawMode.SLICED;
        AssertNear(new Vector2(470, 480), Assert.Single(Render().Quads).points![2]);
        r.size = new Vector2(4, 1);
        q = Assert.Single(Render().Quads);
        AssertNear(new Vector2(270, 380), q.points![0]);
        AssertNear(new Vector2(670, 480), q.points[2]);
    }

    [Fact]
    public void A_renderer_without_a_sprite_draws_nothing_and_bad_sprite_data_falls_back()
    {
        using var host = new TestHost();
        OrthoCamera();
        var r = SpriteAt(Square("s"), Vector3.Zero);
        r.sprite = null;
        Assert.Empty(Render().Quads);

        var bad = new Sprite(Square("bad"), new RectF(0, 0, 0, 10), null, -5f);
        Assert.Equal(new RectF(0, 0, 100, 100), bad.rect);
        Assert.Equal(100f, bad.pixelsPerUnit);
    }
}
