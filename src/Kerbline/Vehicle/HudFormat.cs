/*
 * Splits a format text into literal and argument segments once, then replays them in order into a
 * caller's span on each refresh. Parse is the way to get an instance, and it returns null for bad
 * text, so TryWrite only has to deal with lack of room. The segment array is not changed after
 * construction, and TryWrite keeps its progress in locals.
 */
using System.Globalization;

namespace Kerbline.Vehicle;

/// <summary>
/// A composite format text ("{0:0.0} km", "{0} / {1}") parsed once and written into a span through each
/// value's own TryFormat, so a HUD text refreshed every frame boxes nothing (the framework's composite
/// writer boxes its arguments).
/// </summary>
internal sealed class HudFormat
{
    private readonly struct Segment
    {
        /// <summary>
        /// Non-null marks a literal piece; TryWrite tests this before arg, so a literal's -1 is
        /// never taken for an index.
        /// </summary>
        public readonly string? literal;
        public readonly int arg;
        public readonly string? format;

        public Segment(string literal)
        {
            this.literal = literal;
            arg = -1;
            format = null;
        }

        public Segment(int arg, string? format)
        {
            literal = null;
            this.arg = arg;
            this.format = format;
        }
    }

    private readonly Segment[] _segments;

    private HudFormat(Segment[] segments) => _segments = segments;

    /// <summary>The parsed text, or null when it is malformed or names an argument beyond <paramref name="arity"/>.</summary>
    public static HudFormat? Parse(string text, int arity)
    {
        var segments = new List<Segment>();
        var literal = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Doubled braces must be caught before single ones: "{{0}}" becomes the literal "{0}",
            // not an argument.
            if (c == '{' && i + 1 < text.Length && text[i + 1] == '{') { literal.Append('{'); i++; continue; }
            if (c == '}' && i + 1 < text.Length && text[i + 1] == '}') { literal.Append('}'); i++; continue; }
            if (c == '}') return null;
            if (c != '{') { literal.Append(c); continue; }
            var close = text.IndexOf('}', i);
            if (close < 0) return null;
            var body = text.Substring(i + 1, close - i - 1);
            var colon = body.IndexOf(':');
            var indexText = colon < 0 ? body : body[..colon];
            // NumberStyles.None accepts digits only, so "{}", "{-1}" and the alignment form
            // "{0,5}" all make Parse return null.
            if (!int.TryParse(indexText, NumberStyles.None, CultureInfo.InvariantCulture, out var arg) || arg >= arity) return null;
            if (literal.Length > 0) { segments.Add(new Segment(literal.ToString())); literal.Clear(); }
            segments.Add(new Segment(arg, colon < 0 ? null : body[(colon + 1)..]));
            i = close;
        }
        if (literal.Length > 0) segments.Add(new Segment(literal.ToString()));
        return new HudFormat(segments.ToArray());
    }

    public bool TryWrite<T0, T1>(Span<char> destination, out int written, T0 a, T1 b)
        where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        // On false, written counts only the segments completed so far, and the span may hold
        // partial text.
        written = 0;
        var culture = CultureInfo.CurrentCulture;
        foreach (var s in _segments)
        {
            var rest = destination[written..];
            int n;
            if (s.literal != null)
            {
                if (!s.literal.AsSpan().TryCopyTo(rest)) return false;
                n = s.literal.Length;
            }
            else if (s.arg == 0)
            {
                if (!a.TryFormat(rest, out n, s.format, culture)) return false;
            }
            else if (!b.TryFormat(rest, out n, s.format, culture))
            {
                return false;
            }
            // For "{0} / {1}" with 3 and 10, written goes 1, 4, 6.
            written += n;
        }
        return true;
    }
}
