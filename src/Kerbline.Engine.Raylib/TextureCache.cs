using System.Numerics;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// GPU copies of pictures and render textures, made on first draw. Pictures are held weakly: when the game
/// drops one, its texture goes at the next sweep instead of living as long as the window.
/// A page is written only between frames: writing into a texture the frame has already drawn from makes a
/// software GL finish all of that drawing first (a stall of several milliseconds). A picture first met during a
/// frame is drawn from a texture of its own for that frame and moves into its page before the next one.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class PictureTexture
    {
        // Where the picture sits in a shared page (null when it is too big, pixel-exact, or not placed yet).
        public AtlasPage? page;
        public int x, y;
        // A texture of its own, for pictures outside the pages or drawn with coordinates beyond their edges.
        public Texture2D own;
        public int version;
        public bool smooth;
        // Every pixel fully covers what lies under it, so it can be drawn without blending.
        public bool opaque;
        // Waiting for a place in a page; until then drawn from its own texture, which keeps edges as a page does.
        public bool waiting;
        public bool ownRepeats;
        public readonly WeakReference<Picture> owner = new(null!);

        public void Reset(Picture picture)
        {
            page = null;
            x = y = 0;
            own = default;
            version = picture.version;
            smooth = picture.smooth;
            opaque = waiting = ownRepeats = false;
            owner.SetTarget(picture);
        }
    }

    private sealed class TargetTexture
    {
        public RenderTexture2D target;
        public required WeakReference<RenderTexture> owner;
    }

    private const int sweepEveryFrames = 600;
    // Entries are made ahead and come back when their picture dies: a race meets new pictures (a road piece of a
    // kind not seen yet, an icon) in the middle of its frames, which should not allocate for them.
    private const int entriesAhead = 256;
    private readonly List<PictureTexture> _pictures = new(entriesAhead * 2);
    private readonly Stack<PictureTexture> _spare = new(entriesAhead * 2);
    private readonly List<TargetTexture> _targets = new();
    private int _frames;

    public int pictureCount => _pictures.Count;
    public int targetCount => _targets.Count;

    private sealed class AtlasPage
    {
        public Texture2D texture;
        public int size;
        public int shelfX, shelfY, shelfHeight;
    }

    /// <summary>Pictures up to this size share pages, so a frame of many sprites binds one texture, not hundreds.</summary>
    public const int maxAtlasSide = 256;
    // A page costs its full size at once (in system memory, with a software GL). The menu shows a handful of
    // pictures, so the first page is small; a race's pictures fill further pages of the full size.
    public const int firstPageSize = 512;
    public const int pageSize = 1024;
    // Edge pixels repeated around each picture, so smooth sampling at its border never reaches a neighbour.
    private const int padding = 2;

    // A page's own record is a small object made with the cache, as entries are: a race that starts a page
    // mid-run (its pictures reach the end of one) makes nothing on the game thread for it.
    private const int pagesAhead = 8;
    private readonly List<AtlasPage> _pages = new(pagesAhead);
    private readonly Stack<AtlasPage> _sparePages = new(pagesAhead);
    private readonly List<PictureTexture> _waiting = new(entriesAhead);
    private Vector2 _whiteUv;
    // One padded picture's pixels on their way into a page, sized for the largest once.
    private Color32[]? _block;

    public TextureCache()
    {
        for (var i = 0; i < entriesAhead; i++) _spare.Push(new PictureTexture());
        for (var i = 0; i < pagesAhead; i++) _sparePages.Push(new AtlasPage());
    }

    /// <summary>True while a frame is being drawn; pages are then left alone.</summary>
    public bool drawing { get; set; }

    /// <summary>
    /// The texture to bind for <paramref name="picture"/>, with the picture's texture coordinates moved to where
    /// it lies in that texture; <paramref name="opaque"/> when none of its pixels lets anything show through.
    /// </summary>
    public uint Bind(Picture picture, ref Vector2 uvMin, ref Vector2 uvMax, out bool opaque)
    {
        var h = Entry(picture);
        if (h.page != null && Inside(uvMin) && Inside(uvMax))
        {
            var s = 1f / h.page.size;
            uvMin = new Vector2((h.x + uvMin.X * picture.width) * s, (h.y + uvMin.Y * picture.height) * s);
            uvMax = new Vector2((h.x + uvMax.X * picture.width) * s, (h.y + uvMax.Y * picture.height) * s);
            opaque = h.opaque;
            return h.page.texture.Id;
        }
        var own = Own(h, picture);
        if (h.waiting && h.ownRepeats != !(Inside(uvMin) && Inside(uvMax)))
        {
            h.ownRepeats = !h.ownRepeats;
            RL.SetTextureWrap(own, h.ownRepeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        opaque = h.opaque;
        return own.Id;
    }

    /// <summary>A solid fill: the white block of the first page, so fills and sprites share a texture.</summary>
    public uint White(out Vector2 uv)
    {
        EnsureFirstPage();
        uv = _whiteUv;
        return _pages[0].texture.Id;
    }

    private static bool Inside(Vector2 uv) => uv.X >= -1e-4f && uv.X <= 1.0001f && uv.Y >= -1e-4f && uv.Y <= 1.0001f;

    private PictureTexture Entry(Picture picture)
    {
        if (picture.backendHandle is PictureTexture h)
        {
            if (h.version != picture.version || h.smooth != picture.smooth) Refresh(h, picture);
            return h;
        }
        var entry = _spare.Count > 0 ? _spare.Pop() : new PictureTexture();
        entry.Reset(picture);
        if (picture.smooth && picture.width <= maxAtlasSide && picture.height <= maxAtlasSide)
        {
            if (!drawing) Place(entry, picture);
            else
            {
                entry.waiting = true;
                _waiting.Add(entry);
            }
        }
        picture.backendHandle = entry;
        _pictures.Add(entry);
        return entry;
    }

    private void Refresh(PictureTexture h, Picture picture)
    {
        h.version = picture.version;
        if (h.smooth != picture.smooth)
        {
            h.smooth = picture.smooth;
            // Pixel-exact pictures leave the pages: those are sampled smoothly.
            if (!picture.smooth) h.page = null;
            if (h.own.Id != 0) RL.SetTextureFilter(h.own, picture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (h.page != null) Upload(h, picture);
        if (h.own.Id != 0)
        {
            var px = picture.GetPixels();
            h.opaque = AllOpaque(px);
            fixed (Color32* p = px) RL.UpdateTexture(h.own, p);
        }
    }

    private Texture2D Own(PictureTexture h, Picture picture)
    {
        if (h.own.Id != 0) return h.own;
        var px = picture.GetPixels();
        h.opaque = AllOpaque(px);
        fixed (Color32* p = px)
        {
            var img = new RImage { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            h.own = RL.LoadTextureFromImage(img);
        }
        // A picture on its way to a page keeps its pixels for the page, and its edges as the page's padding has them.
        if (!h.waiting) picture.ReleasePixels();
        RL.SetTextureFilter(h.own, picture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Coordinates beyond the edges tile the picture (a scrolling background).
        h.ownRepeats = !h.waiting;
        RL.SetTextureWrap(h.own, h.ownRepeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        return h.own;
    }

    /// <summary>Between frames: pictures first met in the last frame move into their pages.</summary>
    public void PlaceWaiting()
    {
        if (drawing) return;
        foreach (var h in _waiting)
        {
            h.waiting = false;
            if (!h.owner.TryGetTarget(out var picture) || picture.backendHandle != h) continue;
            if (h.own.Id != 0)
            {
                RL.UnloadTexture(h.own);
                h.own = default;
            }
            // A version or filter change in the meantime is picked up like any other.
            h.version = picture.version;
            if (picture.smooth) Place(h, picture);
            else h.smooth = false;
        }
        _waiting.Clear();
    }

    private void EnsureFirstPage()
    {
        if (_pages.Count > 0) return;
        var page = NewPage(firstPageSize);
        // A white block for solid fills and raylib's own shapes.
        var white = new Color32[(4 + 2 * padding) * (4 + 2 * padding)];
        Array.Fill(white, new Color32(255, 255, 255));
        fixed (Color32* p = white) RL.UpdateTextureRec(page.texture, new Rectangle(0, 0, 4 + 2 * padding, 4 + 2 * padding), p);
        page.shelfX = 4 + 2 * padding;
        page.shelfHeight = 4 + 2 * padding;
        _whiteUv = new Vector2((padding + 2f) / firstPageSize, (padding + 2f) / firstPageSize);
        RL.SetShapesTexture(page.texture, new Rectangle(padding + 1, padding + 1, 2, 2));
    }

    private AtlasPage NewPage(int size)
    {
        var blank = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var page = _sparePages.Count > 0 ? _sparePages.Pop() : new AtlasPage();
        page.texture = RL.LoadTextureFromImage(blank);
        page.size = size;
        RL.UnloadImage(blank);
        RL.SetTextureFilter(page.texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(page.texture, TextureWrap.Clamp);
        _pages.Add(page);
        return page;
    }

    // Shelf packing: pictures left to right in rows as tall as their tallest; a new page when one is full.
    private void Place(PictureTexture h, Picture picture)
    {
        EnsureFirstPage();
        var w = picture.width + 2 * padding;
        var ht = picture.height + 2 * padding;
        var page = _pages[^1];
        if (page.shelfX + w > page.size)
        {
            page.shelfY += page.shelfHeight;
            page.shelfX = 0;
            page.shelfHeight = 0;
        }
        if (page.shelfY + ht > page.size)
        {
            page = NewPage(pageSize);
        }
        h.page = page;
        h.x = page.shelfX + padding;
        h.y = page.shelfY + padding;
        page.shelfX += w;
        page.shelfHeight = Math.Max(page.shelfHeight, ht);
        Upload(h, picture);
    }

    private static bool AllOpaque(Color32[] px)
    {
        foreach (var c in px)
            if (c.a != 255) return false;
        return true;
    }

    private void Upload(PictureTexture entry, Picture picture)
    {
        var page = entry.page!;
        int x = entry.x, y = entry.y;
        var src = picture.GetPixels();
        entry.opaque = AllOpaque(src);
        int w = picture.width, h = picture.height, pw = w + 2 * padding, ph = h + 2 * padding;
        // Rows of pw pixels, packed: the upload reads them that way.
        var block = _block ??= new Color32[(maxAtlasSide + 2 * padding) * (maxAtlasSide + 2 * padding)];
        for (var j = 0; j < ph; j++)
        {
            var sy = Math.Clamp(j - padding, 0, h - 1);
            for (var i = 0; i < pw; i++) block[j * pw + i] = src[sy * w + Math.Clamp(i - padding, 0, w - 1)];
        }
        fixed (Color32* p = block) RL.UpdateTextureRec(page.texture, new Rectangle(x - padding, y - padding, pw, ph), p);
        picture.ReleasePixels();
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
            var h = _pictures[i];
            if (h.owner.TryGetTarget(out _)) continue;
            // Page space stays taken; pictures are few and made once, so pages do not fill up with the dead.
            if (h.own.Id != 0) RL.UnloadTexture(h.own);
            h.own = default;
            h.page = null;
            _pictures[i] = _pictures[^1];
            _pictures.RemoveAt(_pictures.Count - 1);
            // One still waiting for its page is dropped there instead.
            if (!h.waiting) _spare.Push(h);
        }
    }

    public void Dispose()
    {
        _waiting.Clear();
        foreach (var h in _pictures)
        {
            if (h.own.Id != 0) RL.UnloadTexture(h.own);
            if (h.owner.TryGetTarget(out var p)) p.backendHandle = null;
        }
        foreach (var page in _pages) RL.UnloadTexture(page.texture);
        _pages.Clear();
        foreach (var h in _targets)
        {
            RL.UnloadRenderTexture(h.target);
            if (h.owner.TryGetTarget(out var t)) t.backendHandle = null;
        }
        _pictures.Clear();
        _targets.Clear();
    }
}
