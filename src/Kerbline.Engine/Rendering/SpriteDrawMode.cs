namespace Kerbline.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite's own size.</summary>
    SIMPLE,
    /// <summary>Stretched to <see cref="SpriteRenderer.size"/> (the whole picture, no border slices).</summary>
    SLICED,
}
