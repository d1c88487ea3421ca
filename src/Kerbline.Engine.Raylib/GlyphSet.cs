namespace Kerbline.Engine.Raylib;

/// <summary>The characters the font atlas holds: everything the game's six translations write, plus its symbols.</summary>
internal static class GlyphSet
{
    // Typographic quotes, dashes, the ellipsis, bullets, currency, ticks, play arrows and plain arrows.
    private static readonly int[] Symbols =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
        0x20AC, 0x2122, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF,
        0x2605, 0x2606, 0x2713, 0x2717,
    };

    public static int[] Build()
    {
        var list = new List<int>(400);
        for (var c = 32; c <= 126; c++) list.Add(c);          // ASCII
        for (var c = 160; c <= 255; c++) list.Add(c);         // Latin-1: German, French, Spanish, Italian, Portuguese
        for (var c = 256; c <= 383; c++) list.Add(c);         // Latin Extended-A: Turkish İ ı Ş ş Ğ ğ, French Œ œ
        list.AddRange(Symbols);
        return list.ToArray();
    }
}
