using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A part of a picture with a size in world units: the rectangle's pixels divided by <see cref="pixelsPerUnit"/>.
/// The rectangle is in picture pixels with the origin top-left (the picture's row order); the pivot is
/// normalised with (0, 0) the bottom-left corner and (0.5, 0.5) the centre, as world +y is up.
/// </summary>
public sealed class Sprite
{
    public Picture picture { get; }
    public RectF rect { get; }
    public float pixelsPerUnit { get; }
    public Vector2 pivot { get; }
    public string name { get; set; }

    public Sprite(Picture picture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        this.picture = picture;
        var whole = new RectF(0, 0, picture.width, picture.height);
        var r = rect ?? whole;
        if (r.width <= 0 || r.height <= 0)
        {
            Log.Warning($"Sprite rectangle {r} of {picture.name} is empty: using the whole picture");
            r = whole;
        }
        this.rect = r;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            Log.Warning($"Sprite {picture.name}: pixels per unit {pixelsPerUnit} is not positive, using 100");
            pixelsPerUnit = 100f;
        }
        this.pixelsPerUnit = pixelsPerUnit;
        name = picture.name;
    }

    public static Sprite Create(Picture picture, float pixelsPerUnit = 100f) => new(picture, null, null, pixelsPerUnit);

    public static Sprite Create(Picture picture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(picture, rect, pivot, pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle's top-left corner.</summary>
    public Vector2 uvMin => new(rect.x / picture.width, rect.y / picture.height);

    /// <summary>Texture coordinates of the rectangle's bottom-right corner.</summary>
    public Vector2 uvMax => new(rect.xMax / picture.width, rect.yMax / picture.height);

    public override string ToString() => $"Sprite {name} {rect.width}x{rect.height}@{pixelsPerUnit}";
}
