using System.Numerics;

namespace Kerbline.Engine;

/// <summary>Shows a render texture (a camera's view) or a picture, optionally a part of it (<see cref="uvRect"/>).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="RenderTexture"/> or a <see cref="Picture"/>; anything else, or none, draws the colour.</summary>
    public object? texture;
    /// <summary>The part shown, in texture coordinates from the top-left corner.</summary>
    public RectF uvRect = new(0, 0, 1, 1);

    protected internal override void OnDraw(IDrawSurface surface, RectF r, Color tint)
    {
        switch (texture)
        {
            case RenderTexture rt when !rt.released:
                surface.DrawRenderTexture(rt, r, tint);
                break;
            case Picture p:
                surface.DrawQuad(p, new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax),
                    uvRect.min, uvRect.max, tint);
                break;
            case null:
                surface.FillRect(r, tint);
                break;
        }
    }
}
