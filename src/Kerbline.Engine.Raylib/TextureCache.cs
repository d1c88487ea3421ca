using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// GPU copies of pictures and render textures, made on first draw. Pictures are held weakly: when the game
/// drops one, its texture goes at the next sweep instead of living as long as the window.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class PictureTexture
    {
        public Texture2D texture;
        public int version;
        public bool smooth;
        public required WeakReference<Picture> owner;
    }

    private sealed class TargetTexture
    {
        public RenderTexture2D target;
        public required WeakReference<RenderTexture> owner;
    }

    private const int sweepEveryFrames = 600;
    private readonly List<PictureTexture> _pictures = new();
    private readonly List<TargetTexture> _targets = new();
    private int _frames;

    public int pictureCount => _pictures.Count;
    public int targetCount => _targets.Count;

    public Texture2D Get(Picture picture)
    {
        if (picture.backendHandle is PictureTexture h)
        {
            if (h.version != picture.version) Upload(h, picture);
            if (h.smooth != picture.smooth)
            {
                h.smooth = picture.smooth;
                RL.SetTextureFilter(h.texture, picture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            }
            return h.texture;
        }
        var px = picture.GetPixels();
        Texture2D tex;
        fixed (Color32* p = px)
        {
            var img = new RImage { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, picture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Clamped, so a smooth sprite's edge does not pick up the opposite edge.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var entry = new PictureTexture { texture = tex, version = picture.version, smooth = picture.smooth, owner = new WeakReference<Picture>(picture) };
        picture.backendHandle = entry;
        _pictures.Add(entry);
        return tex;
    }

    private static void Upload(PictureTexture h, Picture picture)
    {
        var px = picture.GetPixels();
        fixed (Color32* p = px) RL.UpdateTexture(h.texture, p);
        h.version = picture.version;
    }

    /// <summary>The GPU side of a render texture; null once it was released.</summary>
    public RenderTexture2D? Get(RenderTexture texture)
    {
        if (texture.released) return null;
        if (texture.backendHandle is TargetTexture h) return h.target;
        var rt = RL.LoadRenderTexture(texture.width, texture.height);
        if (!RL.IsRenderTextureValid(rt))
        {
            Log.Error($"Render texture {texture.name} {texture.width}x{texture.height} could not be created");
            return null;
        }
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var entry = new TargetTexture { target = rt, owner = new WeakReference<RenderTexture>(texture) };
        texture.backendHandle = entry;
        _targets.Add(entry);
        return rt;
    }

    /// <summary>Once a frame, outside any drawing: drops released render textures and, now and then, dead pictures.</summary>
    public void Collect()
    {
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var h = _targets[i];
            var alive = h.owner.TryGetTarget(out var owner);
            if (alive && !owner!.released) continue;
            RL.UnloadRenderTexture(h.target);
            if (alive) owner!.backendHandle = null;
            _targets.RemoveAt(i);
        }
        if (++_frames < sweepEveryFrames) return;
        _frames = 0;
        for (var i = _pictures.Count - 1; i >= 0; i--)
        {
            if (_pictures[i].owner.TryGetTarget(out _)) continue;
            RL.UnloadTexture(_pictures[i].texture);
            _pictures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var h in _pictures)
        {
            RL.UnloadTexture(h.texture);
            if (h.owner.TryGetTarget(out var p)) p.backendHandle = null;
        }
        foreach (var h in _targets)
        {
            RL.UnloadRenderTexture(h.target);
            if (h.owner.TryGetTarget(out var t)) t.backendHandle = null;
        }
        _pictures.Clear();
        _targets.Clear();
    }
}
