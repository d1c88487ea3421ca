using System.Numerics;

namespace Kerbline.Engine;

// The registry of live cameras and what each one draws in a frame.
public sealed partial class Camera
{
    private static readonly List<Camera> Live = new();
    private static Camera[] _order = new Camera[8];
    private static long _nextSequence;
    private long _sequence;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera of the window.</summary>
    public static Camera? main
    {
        get
        {
            for (var i = 0; i < Live.Count; i++)
                if (Live[i].sceneObject.tag == "MainCamera") return Live[i];
            for (var i = 0; i < Live.Count; i++)
                if (Live[i].targetTexture == null) return Live[i];
            return null;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => Live;

    protected override void OnEnable()
    {
        _sequence = _nextSequence++;
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    internal static void ResetAll()
    {
        Live.Clear();
        Array.Clear(_order);
        _nextSequence = 0;
    }

    /// <summary>Every live camera: those with a render texture first, then the window's, each by depth.</summary>
    internal static void RenderAll(IDrawSurface surface)
    {
        var n = Live.Count;
        if (n == 0) return;
        if (_order.Length < n) _order = new Camera[Math.Max(n, _order.Length * 2)];
        Live.CopyTo(_order);
        // A handful of cameras: insertion sort, stable and allocation-free.
        for (var i = 1; i < n; i++)
        {
            var c = _order[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_order[j], c))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = c;
        }
        for (var i = 0; i < n; i++)
        {
            var cam = _order[i];
            _order[i] = null!;
            if (!cam.isActiveAndEnabled) continue;
            var rt = cam.targetTexture;
            if (rt != null)
            {
                if (rt.released) continue;
                surface.BeginTarget(rt);
                try { cam.Draw(surface); }
                finally { surface.EndTarget(); }
            }
            else
            {
                cam.Draw(surface);
            }
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var ta = a.targetTexture == null ? 1 : 0;
        var tb = b.targetTexture == null ? 1 : 0;
        if (ta != tb) return ta > tb;
        if (a.depth != b.depth) return a.depth > b.depth;
        return a._sequence > b._sequence;
    }

    private void Draw(IDrawSurface surface)
    {
        var target = new Vector2(Math.Max(1, surface.targetWidth), Math.Max(1, surface.targetHeight));
        var px = PixelRectIn(target);
        if (px.width < 0.5f || px.height < 0.5f) return;
        var partial = px.x > 0.01f || px.y > 0.01f || px.width < target.X - 0.01f || px.height < target.Y - 0.01f;

        if (clearFlags == CameraClearFlags.SOLID_COLOR)
        {
            if (partial) surface.FillRect(px, backgroundColor);
            else surface.Clear(backgroundColor);
        }
        if (partial) surface.PushClip(px);
        try
        {
            if (orthographic) Draw2D(surface, px);
            else Draw3D(surface, px, target);
        }
        finally
        {
            if (partial) surface.PopClip();
        }
    }

    private RenderView ViewFor(RectF px)
    {
        var halfH = HalfHeight();
        var a = _aspect ?? AspectOf(px);
        var halfW = halfH * a;
        var sx = px.width / (2f * halfW);
        var sy = px.height / (2f * halfH);
        var c = px.center;
        var toPixel = Matrix4x4.CreateScale(sx, -sy, 1f) * Matrix4x4.CreateTranslation(c.X, c.Y, 0f);
        var worldToPixel = WorldToCameraRaw() * toPixel;

        // The seen world rectangle: the four viewport corners taken back to the world plane.
        var toWorld = cameraToWorldMatrix;
        var p0 = Vector3.Transform(new Vector3(-halfW, -halfH, 0), toWorld);
        var p1 = Vector3.Transform(new Vector3(halfW, -halfH, 0), toWorld);
        var p2 = Vector3.Transform(new Vector3(halfW, halfH, 0), toWorld);
        var p3 = Vector3.Transform(new Vector3(-halfW, halfH, 0), toWorld);
        var min = Vector2.Min(Vector2.Min(p0.ToVector2(), p1.ToVector2()), Vector2.Min(p2.ToVector2(), p3.ToVector2()));
        var max = Vector2.Max(Vector2.Max(p0.ToVector2(), p1.ToVector2()), Vector2.Max(p2.ToVector2(), p3.ToVector2()));
        return new RenderView(this, worldToPixel, sy, RectF.FromMinMax(min, max), px);
    }

    private void Draw2D(IDrawSurface surface, RectF px)
    {
        var view = ViewFor(px);
        var list = RenderList.Sorted();
        var mask = cullingMask;
        for (var i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r.renderFailed || (mask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            try
            {
                if (!r.GetWorldBounds(out var bounds) || !view.Sees(bounds)) continue;
                r.Render(surface, view);
            }
            catch (Exception e)
            {
                // One report, then the renderer sits out: a broken renderer must not flood the log every frame.
                r.renderFailed = true;
                Log.Exception(e, "drawing " + r);
            }
        }
    }

    private void Draw3D(IDrawSurface surface, RectF px, Vector2 target)
    {
        var a = _aspect ?? AspectOf(px);
        var projection = ProjectionFor(a);
        if (px.width < target.X - 0.01f || px.height < target.Y - 0.01f)
        {
            // Fold the viewport into the projection so the backend can draw over the whole target.
            var sx = px.width / target.X;
            var sy = px.height / target.Y;
            var ox = (px.center.X / target.X) * 2f - 1f;
            var oy = 1f - (px.center.Y / target.Y) * 2f;
            var remap = new Matrix4x4(sx, 0, 0, 0, 0, sy, 0, 0, 0, 0, 1, 0, ox, oy, 0, 1);
            projection *= remap;
        }
        surface.Begin3D(worldToCameraMatrix, projection);
        try { ModelRenderer.DrawAll(surface, cullingMask); }
        finally { surface.End3D(); }
    }
}
