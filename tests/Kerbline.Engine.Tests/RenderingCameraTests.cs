using System.Numerics;
using static Kerbline.Engine.Tests.RenderingFixtures;

namespace Kerbline.Engine.Tests;

public class RenderingCameraTests
{
    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 3f, -7f, 30f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 2f, 1f, -20f)]
    public void Screen_and_world_points_round_trip(bool orthographic, float camX, float camY, float camRoll)
    {
        using var host = new TestHost();
        var cam = OrthoCamera(size: 4.5f);
        cam.orthographic = orthographic;
        cam.transform.position = new Vector3(camX, camY, -10);
        cam.transform.localRotation = MathUtil.FromZ(camRoll);

        foreach (var world in new[] { new Vector3(camX, camY, 0), new Vector3(1.5f, -2, 0), new Vector3(-4, 9, 3) })
        {
            var screen = cam.WorldToScreenPoint(world);
            AssertNear(world, cam.ScreenToWorldPoint(screen), 1e-3f);
            var viewport = cam.WorldToViewportPoint(world);
            AssertNear(world, cam.ViewportToWorldPoint(viewport), 1e-3f);
            Assert.Equal(10f + world.Z, screen.Z, 3);
        }
        // The camera's own axis hits the middle of its target.
        AssertNear(new Vector3(270, 480, 10), cam.WorldToScreenPoint(new Vector3(camX, camY, 0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(4f, 10f, 45f, false)]
    [InlineData(-2f, 3f, 180f, true)]
    public void Drawn_sprites_land_where_WorldToScreenPoint_says(float camX, float camY, float camRoll, bool toTexture)
    {
        using var host = new TestHost();
        var cam = OrthoCamera(size: 3f);
        cam.transform.position = new Vector3(camX, camY, -10);
        cam.transform.localRotation = MathUtil.FromZ(camRoll);
        if (toTexture) cam.targetTexture = new RenderTexture(300, 200);
        var sprite = SpriteAt(Square("s"), new Vector3(camX + 1, camY - 0.5f, 0));

        var q = Assert.Single(Render().Quads);
        var centre = (q.points![0] + q.points[2]) / 2f;
        AssertNear(cam.WorldToScreenPoint(sprite.transform.position).ToVector2(), centre, 1e-2f);
        // One world unit is a sixth of the target's height, whatever the camera's roll.
        Assert.Equal(cam.targetSize.Y / 6f, Vector2.Distance(q.points[0], q.points[1]), 2);
    }

    [Fact]
    public void Orthographic_size_4_5_on_a_16_by_9_target_spans_16_by_9_world_units()
    {
        using var host = new TestHost();
        var cam = OrthoCamera(size: 4.5f);
        cam.targetTexture = new RenderTexture(1920, 1080);

        Assert.Equal(16f / 9f, cam.aspect, 4);
        var left = cam.ScreenToWorldPoint(new Vector3(0, 540, 10));
        var right = cam.ScreenToWorldPoint(new Vector3(1920, 540, 10));
        var top = cam.ScreenToWorldPoint(new Vector3(960, 0, 10));
        Assert.Equal(16f, right.X - left.X, 3);
        Assert.Equal(4.5f, top.Y, 3);
    }

    [Fact]
    public void World_up_is_screen_up_and_viewport_y_grows_upwards()
    {
        using var host = new TestHost();
        var cam = OrthoCamera(size: 4.8f);
        var above = new Vector3(1, 2, 0);

        AssertNear(new Vector3(370, 280, 10), cam.WorldToScreenPoint(above));
        AssertNear(new Vector3(0.5f + 1f / 5.4f, 0.5f + 2f / 9.6f, 10), cam.WorldToViewportPoint(above));
        // Off-screen points land outside 0…1, which is what off-screen markers look for.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 20, 0)).Y > 1f);
    }

    [Fact]
    public void Texture_cameras_draw_before_window_cameras_and_each_group_by_depth()
    {
        using var host = new TestHost();
        var windowHigh = OrthoCamera(name: "window-high");
        windowHigh.depth = 5;
        windowHigh.backgroundColor = new Color(0.5f, 0, 0);
        var windowLow = OrthoCamera(name: "window-low");
        windowLow.depth = -1;
        windowLow.backgroundColor = new Color(0.25f, 0, 0);
        var rtB = OrthoCamera(name: "rt-b");
        rtB.depth = 100;
        rtB.targetTexture = new RenderTexture(64, 64) { name = "b" };
        var rtA = OrthoCamera(name: "rt-a");
        rtA.depth = 50;
        rtA.targetTexture = new RenderTexture(32, 32) { name = "a" };
        rtA.backgroundColor = Color.clear;
        var released = OrthoCamera(name: "released");
        released.targetTexture = new RenderTexture(8, 8) { name = "gone" };
        released.targetTexture.Release();

        var calls = Render().calls;
        var trace = calls.Select(c => c.kind switch
        {
            "begin-target" => "begin " + c.target!.name,
            "clear" => "clear " + c.color.r,
            _ => c.kind,
        }).ToArray();

        // The first clear is the frame's own background, before any camera.
        Assert.Equal(new[] { "clear " + RenderPipeline.backgroundColor.r, "begin a", "clear 0", "end-target", "begin b", "clear " + rtB.backgroundColor.r, "end-target", "clear 0.25", "clear 0.5" }, trace);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_window_camera()
    {
        using var host = new TestHost();
        Assert.Null(Camera.main);
        var texture = OrthoCamera(name: "texture");
        texture.targetTexture = new RenderTexture(16, 16);
        var first = OrthoCamera(name: "first");
        var tagged = OrthoCamera(name: "tagged");
        Assert.Same(first, Camera.main);

        tagged.sceneObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        first.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_partial_viewport_is_filled_clipped_and_maps_points_inside_it()
    {
        using var host = new TestHost();
        var cam = OrthoCamera(size: 2.4f);
        // The top half of the window (viewport y is measured from the bottom).
        cam.rect = new RectF(0, 0.5f, 1, 0.5f);
        SpriteAt(Square("s"), Vector3.Zero);

        Assert.Equal(new RectF(0, 0, 540, 480), cam.pixelRect);
        AssertNear(new Vector3(270, 240, 10), cam.WorldToScreenPoint(Vector3.Zero));

        var kinds = Render().calls.Select(c => c.kind).ToArray();
        Assert.Equal(new[] { "clear", "fill", "clip", "quad", "unclip" }, kinds);
    }

    [Fact]
    public void Perspective_cameras_draw_models_and_orthographic_ones_do_not()
    {
        using var host = new TestHost();
        var ortho = OrthoCamera(name: "ortho");
        var persp = OrthoCamera(name: "persp");
        persp.orthographic = false;
        persp.targetTexture = new RenderTexture(256, 256);
        persp.cullingMask = 1 << 4;

        var model = new Model("car")
            .Add(new ModelPart(Vector3.Zero, new Vector3(1, 2, 0.5f), Color.gray))
            .Add(new ModelPart(new Vector3(0, 0, -0.5f), new Vector3(0.8f, 1, 0.3f), Color.white, paintable: true));
        var car = new SceneObject("car") { layer = 4 };
        car.transform.position = new Vector3(0, 0, 5);
        var mr = car.AddComponent<ModelRenderer>();
        mr.model = model;
        mr.paint = Color.red;
        var elsewhere = new SceneObject("other layer");
        elsewhere.AddComponent<ModelRenderer>().model = model;

        var calls = Render().calls;
        var kinds = calls.Select(c => c.kind).ToArray();
        Assert.Equal(new[] { "clear", "begin-target", "clear", "begin3d", "box", "box", "end3d", "end-target", "clear" }, kinds);
        var boxes = calls.Where(c => c.kind == "box").ToArray();
        Assert.Equal(new[] { Color.gray, Color.red }, boxes.Select(b => b.color));
        Assert.Equal(new Vector3(0, 0, 4.5f), boxes[1].matrix.Translation);

        // The camera at z −10 looking along +z sees the car in the middle of the texture, in front of it.
        var viewProj = calls.Single(c => c.kind == "begin3d").matrix;
        var clip = Vector4.Transform(new Vector4(car.transform.position, 1), viewProj);
        Assert.Equal(0f, clip.X / clip.W, 4);
        Assert.Equal(0f, clip.Y / clip.W, 4);
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
        Assert.Same(ortho, Camera.main);
    }
}
