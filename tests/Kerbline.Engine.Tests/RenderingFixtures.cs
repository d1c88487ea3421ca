using System.Numerics;

namespace Kerbline.Engine.Tests;

/// <summary>Small builders shared by the rendering tests.</summary>
internal static class RenderingFixtures
{
    /// <summary>A 100 × 100 picture: one world unit at the default 100 pixels per unit.</summary>
    public static Picture Square(string name) => new(name, 100, 100, null);

    public static Camera OrthoCamera(float size = 5f, float z = -10f, string name = "Camera")
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(0, 0, z);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size;
        return cam;
    }

    public static SpriteRenderer SpriteAt(Picture picture, Vector3 position, int order = 0, int layer = 0)
    {
        var o = new SceneObject(picture.name);
        o.transform.position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(picture);
        r.sortingOrder = order;
        r.sortingLayer = layer;
        return r;
    }

    public static RecordingSurface Render(int width = 540, int height = 960)
    {
        var surface = new RecordingSurface(width, height);
        RenderPipeline.RenderFrame(surface);
        return surface;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
