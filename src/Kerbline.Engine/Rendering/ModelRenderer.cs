namespace Kerbline.Engine;

/// <summary>
/// Shows a <see cref="Model"/> with its object's transform. Drawn only by perspective cameras whose culling
/// mask holds the object's layer. <see cref="paint"/>, when set, replaces the colour of the paintable parts.
/// </summary>
public sealed class ModelRenderer : Component
{
    private static readonly List<ModelRenderer> Live = new();
    private int _slot = -1;

    public Model? model;
    public Color? paint;

    protected override void OnEnable()
    {
        if (_slot >= 0) return;
        _slot = Live.Count;
        Live.Add(this);
    }

    protected override void OnDisable()
    {
        if (_slot < 0) return;
        // Keep the order of registration: the draw order of overlapping translucent boxes stays put.
        Live.RemoveAt(_slot);
        for (var i = _slot; i < Live.Count; i++) Live[i]._slot = i;
        _slot = -1;
    }

    internal static void DrawAll(IDrawSurface surface, int cullingMask)
    {
        for (var i = 0; i < Live.Count; i++)
        {
            var r = Live[i];
            if ((cullingMask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            r.Draw(surface);
        }
    }

    private void Draw(IDrawSurface surface)
    {
        var m = model;
        if (m == null) return;
        var world = transform.localToWorldMatrix;
        var parts = m.parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var c = p.paintable && paint.HasValue ? paint.Value : p.color;
            surface.DrawBox(p.localMatrix * world, p.size, c);
        }
    }

    internal static void ResetAll()
    {
        for (var i = 0; i < Live.Count; i++) Live[i]._slot = -1;
        Live.Clear();
    }
}
