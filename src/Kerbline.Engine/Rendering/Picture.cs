namespace Kerbline.Engine;

/// <summary>
/// A picture described by code: a size and a painter that fills its pixels. The backend paints it once,
/// when it is first drawn; headless runs never paint, so they keep sizes without spending time on pixels.
/// A window can have pictures painted ahead on a worker thread (<see cref="paintAhead"/>), so the frame that
/// first shows a new piece of road only uploads it instead of painting it too.
/// </summary>
public sealed class Picture
{
    // Long enough for any painter; past it the frame paints the picture itself rather than wait on.
    private static readonly TimeSpan AheadWait = TimeSpan.FromSeconds(2);

    /// <summary>Set by a backend that draws: renderers then start painting their pictures when they are enabled.</summary>
    public static bool paintAhead { get; set; }

    private readonly Action<Color32[], int, int>? _paint;
    private readonly object _gate = new();
    private Color32[]? _pixels;
    private Task<Color32[]>? _ahead;
    // Pixels handed in from outside (a video frame) have no painter to make them again.
    private bool _given;

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Smooth filtering for photos and drawings; off for pixel-exact icons.</summary>
    public bool smooth { get; init; } = true;
    /// <summary>Set by the backend when the picture becomes a texture.</summary>
    public object? backendHandle { get; set; }
    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int version { get; private set; }

    /// <param name="paint">Fills the row-major pixel array (top row first) of the given width and height.</param>
    public Picture(string name, int width, int height, Action<Color32[], int, int>? paint)
    {
        this.name = name;
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _paint = paint;
    }

    /// <summary>The pixels, painted on first use (or taken from a painting started ahead).</summary>
    public Color32[] GetPixels()
    {
        Task<Color32[]>? ahead;
        lock (_gate)
        {
            if (_pixels != null) return _pixels;
            ahead = _ahead;
            _ahead = null;
        }
        var px = ahead != null && ahead.Wait(AheadWait) ? ahead.GetAwaiter().GetResult() : Paint();
        lock (_gate)
        {
            // Pixels handed in meanwhile win over a painting of the old ones.
            _pixels ??= px;
            return _pixels;
        }
    }

    /// <summary>
    /// Starts painting on a worker thread, unless the pixels are there, on their way, or already held by the
    /// backend (<see cref="backendHandle"/>); <see cref="GetPixels"/> then takes the result.
    /// </summary>
    public void PaintAhead()
    {
        if (_paint == null || backendHandle != null) return;
        lock (_gate)
        {
            if (_pixels != null || _ahead != null) return;
            _ahead = Task.Run(Paint);
        }
    }

    private Color32[] Paint()
    {
        var px = new Color32[width * height];
        try { _paint?.Invoke(px, width, height); }
        catch (Exception e) { Log.Exception(e, $"painting picture {name}"); }
        return px;
    }

    /// <summary>Replaces the pixels (a video frame, a picture edited at run time).</summary>
    public void SetPixels(Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        lock (_gate)
        {
            _pixels = pixels;
            _ahead = null;
            _given = true;
        }
        version++;
    }

    /// <summary>
    /// Lets go of painted pixels once the backend holds its own copy; whoever asks for them again gets them
    /// painted anew. Pixels handed in by <see cref="SetPixels"/> stay.
    /// </summary>
    public void ReleasePixels()
    {
        lock (_gate)
        {
            if (_paint != null && !_given) _pixels = null;
        }
    }

    public bool isPainted => _pixels != null;
    public override string ToString() => $"{name} {width}x{height}";
}
