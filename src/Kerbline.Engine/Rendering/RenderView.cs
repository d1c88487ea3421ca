using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// One orthographic camera's mapping from the world to pixels of its target, handed to every 2D renderer.
/// World +y is up on screen, pixel +y is down; the camera's rotation about its view axis turns the picture.
/// </summary>
public readonly struct RenderView
{
    public Camera camera { get; }
    /// <summary>World (x, y, z) to pixels (x, y) of the target, row-vector convention.</summary>
    public Matrix4x4 worldToPixel { get; }
    /// <summary>Pixels per world unit: the same along both axes.</summary>
    public float pixelsPerUnit { get; }
    /// <summary>The world rectangle the camera sees (axis-aligned, enlarged to hold a rotated view).</summary>
    public RectF worldBounds { get; }
    /// <summary>The camera's viewport in pixels of its target, origin top-left.</summary>
    public RectF pixelRect { get; }

    public RenderView(Camera camera, Matrix4x4 worldToPixel, float pixelsPerUnit, RectF worldBounds, RectF pixelRect)
    {
        this.camera = camera;
        this.worldToPixel = worldToPixel;
        this.pixelsPerUnit = pixelsPerUnit;
        this.worldBounds = worldBounds;
        this.pixelRect = pixelRect;
    }

    public Vector2 WorldToPixel(Vector3 world)
    {
        var m = worldToPixel;
        return new Vector2(world.X * m.M11 + world.Y * m.M21 + world.Z * m.M31 + m.M41,
                           world.X * m.M12 + world.Y * m.M22 + world.Z * m.M32 + m.M42);
    }

    public Vector2 WorldToPixel(Vector2 world) => WorldToPixel(new Vector3(world, 0f));

    /// <summary>True when a world rectangle meets what the camera sees.</summary>
    public bool Sees(RectF world) => worldBounds.Overlaps(world) || worldBounds.Contains(world.min);
}
