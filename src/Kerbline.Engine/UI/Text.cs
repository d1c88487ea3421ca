using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Text in a rectangle: aligned, optionally wrapped at word breaks within the width ('\n' always breaks),
/// optionally shrunk to fit. A word is never broken: one wider than the rectangle shrinks the font instead
/// (down to <see cref="bestFitMinSize"/> with best fit, else to half the size). Lines are laid out only when
/// the text, the size or the rectangle changes. A value that changes every frame is set with
/// <see cref="SetText(ReadOnlySpan{char})"/> from the caller's buffer: the characters are copied into the
/// component's own, and a string is made only if someone reads <see cref="text"/>.
/// </summary>
public sealed class Text : Graphic
{
    // The characters shown: the string last set, or the buffer last copied into (then _string is made on demand).
    private string? _string = "";
    private char[] _chars = [];
    private int _length;
    private bool _inBuffer;
    // Bumped whenever the characters change, so layouts and measures know when to start again.
    private int _version;

    // Each laid-out line as a range of the characters; room for a few lines from the start, so a text first
    // laid out in the middle of a race (a screen that fades in) makes nothing.
    private readonly List<int> _lineStarts = new(4);
    private readonly List<int> _lineLengths = new(4);
    private readonly List<float> _lineWidths = new(4);
    private readonly List<string> _lineStrings = new();
    private int _lineStringsLayout = -1;
    private int _layoutCount;

    // What the cached lines were laid out for.
    private int _laidVersion = -1;
    private float _laidFont = -1, _laidWidth = -1, _laidHeight = -1, _laidMin = -1;
    private bool _laidWrap, _laidBestFit;
    private float _drawFontPx;
    private bool _overflows;

    private int _prefVersion = -1;
    private float _prefFont = -1, _prefScale = -1, _prefWidth;

    public float fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wraps at word breaks within the rectangle's width; off, only '\n' breaks lines.</summary>
    public bool wrap = true;
    /// <summary>Shrinks the font (down to <see cref="bestFitMinSize"/>) until the text fits the rectangle.</summary>
    public bool bestFit;
    public float bestFitMinSize = 10;
    public float lineSpacing = 1f;

    /// <summary>Set by a focused input field that draws its caret in this text.</summary>
    internal InputField? caretOwner;

    public string text
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _string)) return;
            // The same characters again keep their layout.
            if (!value.AsSpan().SequenceEqual(chars)) _version++;
            _string = value;
            _inBuffer = false;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> chars => _inBuffer ? _chars.AsSpan(0, _length) : _string.AsSpan();

    /// <summary>Shows a copy of <paramref name="value"/>; the same characters as now change nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(chars)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        value.CopyTo(_chars);
        _length = value.Length;
        _inBuffer = true;
        _string = null;
        _version++;
    }

    /// <summary>Makes room for this many characters set with <see cref="SetText(ReadOnlySpan{char})"/>, before they come.</summary>
    public void ReserveChars(int count)
    {
        if (_chars.Length >= count) return;
        var grown = new char[count];
        if (_inBuffer) _chars.AsSpan(0, _length).CopyTo(grown);
        _chars = grown;
    }

    /// <summary>The lines as last laid out (for tests and tools).</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            Layout();
            if (_lineStringsLayout == _layoutCount) return _lineStrings;
            _lineStrings.Clear();
            var all = chars;
            for (var i = 0; i < _lineStarts.Count; i++) _lineStrings.Add(all.Slice(_lineStarts[i], _lineLengths[i]).ToString());
            _lineStringsLayout = _layoutCount;
            return _lineStrings;
        }
    }

    /// <summary>Font size in canvas units after best fit.</summary>
    public float resolvedFontSize { get { Layout(); return _drawFontPx / this.rectTransform.canvasScale; } }

    /// <summary>
    /// Whether the laid-out lines spill out of the rectangle (a line wider than it, or the lines taller than
    /// it) at the smallest size the text may shrink to: what the player sees clipped or overlapping.
    /// </summary>
    public bool overflows { get { Layout(); return _overflows; } }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var scale = this.rectTransform.canvasScale;
            if (_prefVersion == _version && _prefFont == fontSize && _prefScale == scale) return _prefWidth;
            _prefVersion = _version;
            _prefFont = fontSize;
            _prefScale = scale;
            var px = fontSize * scale;
            var max = 0f;
            var start = 0;
            var all = chars;
            for (var i = 0; i <= all.Length; i++)
            {
                if (i < all.Length && all[i] != '\n') continue;
                if (i > start) max = Math.Max(max, TextMetrics.Measure(all[start..i], px).X);
                start = i + 1;
            }
            _prefWidth = max / scale;
            return _prefWidth;
        }
    }

    /// <summary>Height of the laid-out lines at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            Layout();
            return _lineStarts.Count * LineHeightPx(_drawFontPx) / this.rectTransform.canvasScale;
        }
    }

    private float LineHeightPx(float fontPx) => TextMetrics.LineHeight(fontPx) * lineSpacing;

    private void Layout()
    {
        var rt = this.rectTransform;
        var scale = rt.canvasScale;
        var r = rt.GetWorldRect();
        var widthPx = r.width * scale;
        var heightPx = r.height * scale;
        var fontPx = fontSize * scale;
        if (_laidVersion == _version && _laidFont == fontPx && _laidWidth == widthPx && _laidHeight == heightPx
            && _laidWrap == wrap && _laidBestFit == bestFit && _laidMin == bestFitMinSize) return;
        _laidVersion = _version;
        _layoutCount++;
        _laidFont = fontPx;
        _laidWidth = widthPx;
        _laidHeight = heightPx;
        _laidWrap = wrap;
        _laidBestFit = bestFit;
        _laidMin = bestFitMinSize;

        var size = fontSize;
        var floor = bestFit ? Math.Min(bestFitMinSize, fontSize) : fontSize * 0.5f;
        while (true)
        {
            var px = size * scale;
            var fits = Break(px, widthPx);
            var tallEnough = _lineStarts.Count * LineHeightPx(px) <= heightPx + 0.01f;
            var done = fits && (tallEnough || !bestFit);
            if (done || !(size > floor))
            {
                _drawFontPx = px;
                _overflows = !fits || !tallEnough;
                return;
            }
            size = Math.Max(floor, size - 1f);
        }
    }

    /// <summary>
    /// Breaks the text into lines; false when some line is wider than the rectangle, which with wrapping means
    /// a single word is.
    /// </summary>
    private bool Break(float fontPx, float widthPx)
    {
        _lineStarts.Clear();
        _lineLengths.Clear();
        _lineWidths.Clear();
        var fits = true;
        var start = 0;
        var all = chars;
        for (var i = 0; i <= all.Length; i++)
        {
            if (i < all.Length && all[i] != '\n') continue;
            if (wrap) fits &= WrapParagraph(start, i, fontPx, widthPx);
            else fits &= Emit(start, i, fontPx) <= widthPx + 0.01f;
            start = i + 1;
        }
        return fits;
    }

    private bool WrapParagraph(int start, int end, float fontPx, float widthPx)
    {
        if (start == end)
        {
            Emit(start, end, fontPx);
            return true;
        }
        var fits = true;
        var lineStart = start;
        var lineEnd = start;
        var k = start;
        var all = chars;
        while (k < end)
        {
            var j = k;
            while (j < end && all[j] == ' ') j++;
            while (j < end && all[j] != ' ') j++;
            var w = Measure(lineStart, TrimEnd(lineStart, j), fontPx);
            if (w <= widthPx + 0.01f || lineEnd == lineStart)
            {
                // A word wider than the whole line stays whole on a line of its own; the caller shrinks the font.
                if (w > widthPx + 0.01f) fits = false;
                lineEnd = j;
                k = j;
                continue;
            }
            Emit(lineStart, TrimEnd(lineStart, lineEnd), fontPx);
            lineStart = lineEnd;
            while (lineStart < end && all[lineStart] == ' ') lineStart++;
            lineEnd = k = lineStart;
        }
        if (lineStart < end) Emit(lineStart, TrimEnd(lineStart, end), fontPx);
        return fits;
    }

    private int TrimEnd(int start, int end)
    {
        var all = chars;
        while (end > start && all[end - 1] == ' ') end--;
        return end;
    }

    private float Measure(int start, int end, float fontPx) =>
        end <= start ? 0f : TextMetrics.Measure(chars[start..end], fontPx).X;

    private float Emit(int start, int end, float fontPx)
    {
        var length = Math.Max(0, end - start);
        var w = Measure(start, end, fontPx);
        _lineStarts.Add(start);
        _lineLengths.Add(length);
        _lineWidths.Add(w);
        return w;
    }

    private static float HorizontalFactor(TextAnchor a) => (int)a % 3 * 0.5f;
    private static float VerticalFactor(TextAnchor a) => (int)a / 3 * 0.5f;

    protected internal override void OnDraw(IDrawSurface surface, RectF r, Color tint)
    {
        Layout();
        var lh = LineHeightPx(_drawFontPx);
        var y = r.y + (r.height - _lineStarts.Count * lh) * VerticalFactor(alignment);
        var hf = HorizontalFactor(alignment);
        var all = chars;
        for (var i = 0; i < _lineStarts.Count; i++)
        {
            if (_lineLengths[i] > 0)
                surface.DrawText(all.Slice(_lineStarts[i], _lineLengths[i]), new Vector2(r.x + (r.width - _lineWidths[i]) * hf, y + i * lh), _drawFontPx, tint);
        }
        if (caretOwner != null) caretOwner.DrawCaret(surface, this, r, tint);
    }

    /// <summary>Top of the caret before character <paramref name="index"/>, in window pixels, and the line height.</summary>
    internal Vector2 CaretPosition(int index, RectF r, out float height)
    {
        Layout();
        var lh = LineHeightPx(_drawFontPx);
        height = lh;
        var lineCount = _lineStarts.Count;
        var y = r.y + (r.height - Math.Max(1, lineCount) * lh) * VerticalFactor(alignment);
        var hf = HorizontalFactor(alignment);
        if (lineCount == 0) return new Vector2(r.x + r.width * hf, y);
        var line = lineCount - 1;
        for (var i = 0; i < lineCount; i++)
        {
            if (index <= _lineStarts[i] + _lineLengths[i]) { line = i; break; }
        }
        var within = Math.Clamp(index - _lineStarts[line], 0, _lineLengths[line]);
        var x = r.x + (r.width - _lineWidths[line]) * hf;
        if (within > 0) x += TextMetrics.Measure(chars.Slice(_lineStarts[line], within), _drawFontPx).X;
        return new Vector2(x, y + line * lh);
    }
}
