using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>The colour-bearing parts of one object that the alpha and colour tweens drive; any may be absent.</summary>
public sealed class GraphicsColorGroup
{
    public CanvasGroup? canvasGroup;
    public SpriteRenderer? spriteRenderer;
    public Graphic? uiGraphics;
    public LineRenderer? lineRenderer;
}
