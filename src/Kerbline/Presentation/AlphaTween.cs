using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>
/// Fades the alpha of its object (or of <see cref="customObjects"/>), and with <see cref="propagate"/> of
/// their whole subtrees. Each object fades one part: its UI group if it has one, else its UI graphic, else its
/// sprite. The objects are gathered once, when the tween is created.
/// </summary>
public sealed class AlphaTween : TweenBase
{
    public SceneObject[] customObjects = [];
    public bool propagate;
    public float from;
    public float to = 1f;
    private readonly List<GraphicsColorGroup> _groups = new();

    public IReadOnlyList<GraphicsColorGroup> groups => _groups;

    protected override void Awake()
    {
        if (customObjects == null || customObjects.Length == 0)
        {
            Parse(sceneObject);
            return;
        }
        foreach (var obj in customObjects)
        {
            if (obj != null) Parse(obj);
        }
    }

    /// <summary>Adds a group for <paramref name="obj"/>, then (with <see cref="propagate"/>) for its children, depth first.</summary>
    public void Parse(SceneObject obj)
    {
        _groups.Add(new GraphicsColorGroup
        {
            canvasGroup = obj.GetComponent<CanvasGroup>(),
            uiGraphics = obj.GetComponent<Graphic>(),
            spriteRenderer = obj.GetComponent<SpriteRenderer>(),
        });
        if (!propagate) return;
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++) Parse(t.GetChild(i).sceneObject);
    }

    protected override void Apply(float factor, bool forward)
    {
        var a = forward ? from + (to - from) * factor : to + (from - to) * factor;
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (IsAlive(g.canvasGroup)) g.canvasGroup!.alpha = a;
            else if (IsAlive(g.uiGraphics)) g.uiGraphics!.color = g.uiGraphics.color.WithAlpha(a);
            else if (IsAlive(g.spriteRenderer)) g.spriteRenderer!.color = g.spriteRenderer.color.WithAlpha(a);
        }
    }

    /// <summary>Back to <see cref="from"/>; a graphic or sprite becomes white at that alpha, its own colour is not kept.</summary>
    public override void OnReset()
    {
        var white = Color.white.WithAlpha(from);
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            // Only the part the tween fades is reset: an image under a faded UI group keeps its colour.
            if (IsAlive(g.canvasGroup)) g.canvasGroup!.alpha = from;
            else if (IsAlive(g.uiGraphics)) g.uiGraphics!.color = white;
            else if (IsAlive(g.spriteRenderer)) g.spriteRenderer!.color = white;
        }
    }
}
