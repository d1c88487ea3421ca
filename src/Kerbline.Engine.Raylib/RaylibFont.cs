using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// The UI font: a TTF from the system rendered once into a large atlas, drawn scaled. Measuring and drawing
/// read the same glyph table, so text wraps exactly where it is drawn.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    public const int baseSize = 64;
    public const string environmentVariable = "KERBLINE_FONT";

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private readonly Font _font;
    private readonly bool _owned;
    // Glyph slot of each codepoint up to the highest one loaded; -1 where the atlas has none.
    private readonly int[] _slot;
    private readonly int _fallbackSlot;
    private int[] _codepoints = new int[256];

    public string? path { get; }
    public bool isSystemFont => _owned;
    public Func<ReadOnlySpan<char>, float, Vector2> measure { get; }

    private RaylibFont(Font font, bool owned, string? path)
    {
        _font = font;
        _owned = owned;
        this.path = path;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        _slot = new int[max + 1];
        Array.Fill(_slot, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var v = font.Glyphs[i].Value;
            if (v >= 0 && _slot[v] < 0) _slot[v] = i;
        }
        _fallbackSlot = '?' < _slot.Length && _slot['?'] >= 0 ? _slot['?'] : 0;
        measure = Measure;
    }

    /// <summary>DejaVu Sans (or <c>KERBLINE_FONT</c>) when it loads, else raylib's built-in font with one log line.</summary>
    public static RaylibFont Load()
    {
        var file = Find();
        if (file == null)
        {
            var env = Environment.GetEnvironmentVariable(environmentVariable);
            Log.Warning(string.IsNullOrWhiteSpace(env)
                ? "No TTF font found (DejaVu Sans); text uses the built-in font, which lacks accents"
                : $"Font {environmentVariable}={env} does not exist; text uses the built-in font, which lacks accents");
            return new RaylibFont(RL.GetFontDefault(), false, null);
        }
        var codepoints = GlyphSet.Build();
        var font = RL.LoadFontEx(file, baseSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || !RL.IsFontValid(font))
        {
            Log.Warning($"Font {file} could not be loaded; text uses the built-in font");
            return new RaylibFont(RL.GetFontDefault(), false, null);
        }
        // raylib keeps every glyph's bitmap beside the atlas for drawing text into images, which we never do.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        // Text is mostly drawn well below the atlas size: mipmaps keep small sizes from shimmering.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Log.Info($"Font: {file}");
        return new RaylibFont(font, true, file);
    }

    internal static string? Find()
    {
        var env = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return File.Exists(env) ? env : null;
        }
        var matched = FromFontconfig("DejaVu Sans");
        if (matched != null) return matched;
        foreach (var p in RegularPaths)
            if (File.Exists(p)) return p;
        return null;
    }

    private static string? FromFontconfig(string family)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", family })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // fc-match always answers with some font; only a scalable one of the family we asked for will do.
            if (output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            if (ext != ".ttf" && ext != ".otf") return null;
            return Path.GetFileName(output).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private float Spacing(float fontSize) => _owned ? 0f : fontSize / 10f;

    private int SlotOf(int codepoint)
    {
        if ((uint)codepoint < (uint)_slot.Length)
        {
            var s = _slot[codepoint];
            if (s >= 0) return s;
        }
        return _fallbackSlot;
    }

    private float Advance(int slot)
    {
        var g = _font.Glyphs[slot];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[slot].Width + g.OffsetX;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        var scale = fontSize / _font.BaseSize;
        var spacing = Spacing(fontSize);
        float widest = 0, line = 0;
        int lines = 1, glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line - (glyphs > 0 ? spacing : 0));
                line = 0;
                glyphs = 0;
                lines++;
                continue;
            }
            line += Advance(SlotOf(rune.Value)) * scale + spacing;
            glyphs++;
        }
        widest = Math.Max(widest, line - (glyphs > 0 ? spacing : 0));
        return new Vector2(widest, fontSize * lines);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, RColor tint)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        var n = 0;
        foreach (var rune in text.EnumerateRunes()) _codepoints[n++] = rune.Value;
        var scale = fontSize / _font.BaseSize;
        var spacing = Spacing(fontSize);
        var pad = _font.GlyphPadding;
        // Whole pixels: a glyph atlas sampled between pixels looks smeared.
        var x = MathF.Round(position.X);
        var y = MathF.Round(position.Y);
        var startX = x;
        for (var i = 0; i < n; i++)
        {
            var cp = _codepoints[i];
            if (cp == '\n')
            {
                x = startX;
                y += fontSize;
                continue;
            }
            var slot = SlotOf(cp);
            if (cp != ' ' && cp != '\t')
            {
                var g = _font.Glyphs[slot];
                var r = _font.Recs[slot];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale,
                    (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
                RL.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(slot) * scale + spacing;
        }
    }

    /// <summary>Whether the atlas has a glyph of its own for every character of <paramref name="text"/>.</summary>
    public bool Covers(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') continue;
            if ((uint)rune.Value >= (uint)_slot.Length || _slot[rune.Value] < 0) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(_font);
    }
}
