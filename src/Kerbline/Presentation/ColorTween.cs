using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>
/// Blends the colour of its object (or of <see cref="customObjects"/>, and with <see cref="propagate"/> their
/// subtrees): per object its UI graphic, else its sprite, else its line's start colour. The objects are gathered
/// again before every playback and reset, so parts added to the hierarchy since are included.
/// </summary>
public sealed class ColorTween : TweenBase
{
    public SceneObject[] customObjects = [];
    public bool propagate;
    public Color from = Color.white;
    public Color to = Color.white;
    private readonly List<GraphicsColorGroup> _groups = new();
    private readonly Stack<GraphicsColorGroup> _spare = new();

    public IReadOnlyList<GraphicsColorGroup> groups => _groups;

    protected override void Awake() => TryParse();

    /// <summary>Gathers the groups anew from the configured objects.</summary>
    public void TryParse()
    {
        // Groups are recycled: a replayed button flash gathers its parts without garbage.
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            g.canvasGroup = null;
            g.uiGraphics = null;
            g.spriteRenderer = null;
            g.lineRenderer = null;
            _spare.Push(g);
        }
        _groups.Clear();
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
        var g = _spare.Count > 0 ? _spare.Pop() : new GraphicsColorGroup();
        g.uiGraphics = obj.GetComponent<Graphic>();
        g.spriteRenderer = obj.GetComponent<SpriteRenderer>();
        g.lineRenderer = obj.GetComponent<LineRenderer>();
        _groups.Add(g);
        if (!propagate) return;
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++) Parse(t.GetChild(i).sceneObject);
    }

    public override void PlayForward(bool resetValue)
    {
        TryParse();
        base.PlayForward(resetValue);
    }

    public override void PlayBackward(bool resetValue)
    {
        TryParse();
        base.PlayBackward(resetValue);
    }

    protected override void Apply(float factor, bool forward)
    {
        var c = forward ? Color.Lerp(from, to, factor) : Color.Lerp(to, from, factor);
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (IsAlive(g.uiGraphics)) g.uiGraphics!.color = c;
            else if (IsAlive(g.spriteRenderer)) g.spriteRenderer!.color = c;
            else if (IsAlive(g.lineRenderer)) g.lineRenderer!.startColor = c;
        }
    }

    /// <summary>Graphics and sprites back to <see cref="from"/>; lines keep their colour.</summary>
    public override void OnReset()
    {
        TryParse();
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (IsAlive(g.uiGraphics)) g.uiGraphics!.color = from;
            else if (IsAlive(g.spriteRenderer)) g.spriteRenderer!.color = from;
        }
    }
}
