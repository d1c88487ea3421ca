/*
 * Reads character widths out of a TrueType file so that tests can measure text without a window.
 * LoadDejaVu opens the first font file it finds, and the constructor locates the tables, works out
 * the scale and fills a map from code point to advance in atlas pixels. Measure then needs only
 * that map, scaling each advance to the font size asked for. Multi-byte numbers in the file are
 * big-endian, hence the U16 and I16 helpers.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Kerbline.Tests.Looks;

/// <summary>
/// Advance widths read straight from the TTF the window draws with, scaled the way the window's font atlas
/// scales them, so a headless page lays its texts out as the window does. Absent when the font is not installed.
/// </summary>
internal sealed class FontMetrics
{
    private const int atlasSize = 64;
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    /// <summary>
    /// Tried in order; the first file that exists is used.
    /// </summary>
    private static readonly string[] Paths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    public static FontMetrics? LoadDejaVu()
    {
        foreach (var p in Paths)
            if (File.Exists(p)) return new FontMetrics(File.ReadAllBytes(p));
        return null;
    }

    private FontMetrics(byte[] ttf)
    {
        var tables = Tables(ttf);
        var hhea = tables["hhea"];
        // Descent is normally negative, so ascent - descent is the full height in font units.
        var ascent = I16(ttf, hhea + 4);
        var descent = I16(ttf, hhea + 6);
        var metricsCount = U16(ttf, hhea + 34);
        var hmtx = tables["hmtx"];
        // The atlas is rendered at a pixel height spanning ascent to descent, advances cut to whole pixels.
        var toAtlas = atlasSize / (float)(ascent - descent);
        foreach (var (codepoint, glyph) in CodepointGlyphs(ttf, tables["cmap"]))
        {
            // The table may list fewer advances than there are glyphs; glyphs past its end share
            // the last one.
            var g = Math.Min(glyph, metricsCount - 1);
            _advance[codepoint] = (int)(U16(ttf, hmtx + 4 * g) * toAtlas);
        }
        // Used for characters the font does not map: the width of a question mark, or 0.6 of the
        // atlas size without one.
        _fallback = _advance.TryGetValue('?', out var q) ? q : atlasSize * 0.6f;
    }

    /// <summary>
    /// Width is that of the widest line and height is one font size per line, so an empty text
    /// still measures one line high. An advance of 32 at size 16 gives 32 × 16 / 64 = 8.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            line += (_advance.TryGetValue(rune.Value, out var a) ? a : _fallback) * fontSize / atlasSize;
        }
        return new Vector2(Math.Max(widest, line), fontSize * lines);
    }

    /// <summary>
    /// Maps each table's tag to its offset from the start of the file. Records are 16 bytes each
    /// and follow a 12-byte header.
    /// </summary>
    private static Dictionary<string, int> Tables(byte[] ttf)
    {
        var result = new Dictionary<string, int>();
        var count = U16(ttf, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            result[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 8));
        }
        return result;
    }

    // The Unicode BMP map (format 4) is all the game's letters need.
    private static IEnumerable<(int, int)> CodepointGlyphs(byte[] ttf, int cmap)
    {
        var subtables = U16(ttf, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(ttf, rec);
            var encoding = U16(ttf, rec + 2);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(rec + 4));
            if (U16(ttf, at) != 4 || !(platform == 3 && encoding == 1 || platform == 0)) continue;
            var segments = U16(ttf, at + 6) / 2;
            var ends = at + 14;
            // The extra 2 skips a padding field between the end codes and the start codes.
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
                int delta = I16(ttf, deltas + 2 * s), range = U16(ttf, ranges + 2 * s);
                // 0xFFFF closes the segment list and is not a character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts from its own position in the file, so that
                        // position is part of the address. A glyph of 0 means missing and gets no
                        // delta.
                        var g = U16(ttf, ranges + 2 * s + range + 2 * (c - start));
                        glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                    }
                    if (glyph != 0) yield return (c, glyph);
                }
            }
            // The first suitable subtable is enough; reading on could yield the same characters
            // again.
            yield break;
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static int I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));
}
