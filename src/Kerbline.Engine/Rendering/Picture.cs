namespace Kerbline.Engine;

/// <summary>
/// A picture described by code: a size and a painter that fills its pixels. The backend paints it once,
/// when it is first drawn; headless runs never paint, so they keep sizes without spending time on pixels.
/// </summary>
public sealed class Picture
{
    private readonly Action<Color32[], int, int>? _paint;
    private Color32[]? _pixels;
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

    /// <summary>The pixels, painted on first use.</summary>
    public Color32[] GetPixels()
    {
        if (_pixels != null) return _pixels;
        var px = new Color32[width * height];
        try { _paint?.Invoke(px, width, height); }
        catch (Exception e) { Log.Exception(e, $"painting picture {name}"); }
        _pixels = px;
        return px;
    }

    /// <summary>Replaces the pixels (a video frame, a picture edited at run time).</summary>
    public void SetPixels(Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        _pixels = pixels;
        _given = true;
        version++;
    }

    /// <summary>
    /// Lets go of painted pixels once the backend holds its own copy; whoever asks for them again gets them
    /// painted anew. Pixels handed in by <see cref="SetPixels"/> stay.
    /// </summary>
    public void ReleasePixels()
    {
        if (_paint != null && !_given) _pixels = null;
    }

    public bool isPainted => _pixels != null;
    public override string ToString() => $"{name} {width}x{height}";
}
