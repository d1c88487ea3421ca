using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UITextTests
{
    // Headless text metrics: a character is 0.55 of the font size. Font 20 at scale 0.5 is 10 pixels, so a
    // character is 5.5 pixels and a 220-unit (110-pixel) rectangle holds 20 characters.
    private static Text MakeText(string value, bool wrap, float width = 220, float height = 400)
    {
        var canvas = UITestKit.MakeCanvas();
        var text = UITestKit.MakeRect("text", canvas.transform, new Vector2(540, 960), new Vector2(width, height)).sceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.wrap = wrap;
        text.text = value;
        return text;
    }

    [Theory]
    [InlineData("the quick brown fox jumps over", true, new[] { "the quick brown fox", "jumps over" })]
    [InlineData("abcdefghijklmnopqrstuvwxyz to", true, new[] { "abcdefghijklmnopqrstuvwxyz", "to" })]
    [InlineData("one two\n\nthree", true, new[] { "one two", "", "three" })]
    [InlineData("exactly twenty chars a", true, new[] { "exactly twenty chars", "a" })]
    [InlineData("short", true, new[] { "short" })]
    [InlineData("", true, new[] { "" })]
    [InlineData("the quick brown fox jumps over", false, new[] { "the quick brown fox jumps over" })]
    [InlineData("a\nb", false, new[] { "a", "b" })]
    public void Wrapping_breaks_at_words_within_the_width_and_at_newlines(string value, bool wrap, string[] expected)
    {
        using var host = new TestHost();
        var text = MakeText(value, wrap);
        Assert.Equal(expected, text.lines);
    }

    [Fact]
    public void Lines_are_laid_out_again_when_the_text_or_the_width_changes()
    {
        using var host = new TestHost();
        var text = MakeText("aaa bbb ccc", true);
        Assert.Single(text.lines);
        text.rectTransform.sizeDelta = new Vector2(100, 400);
        Assert.Equal(new[] { "aaa bbb", "ccc" }, text.lines);
        text.text = "dd";
        Assert.Equal(new[] { "dd" }, text.lines);
        Assert.Equal(2 * 20 * 0.55f, text.preferredWidth, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_lines_fit_the_height()
    {
        using var host = new TestHost();
        var text = MakeText("one two three four five six seven eight nine ten", true, height: 24);
        text.bestFit = true;
        text.bestFitMinSize = 4;
        var lineHeight = TextMetrics.LineHeight(text.resolvedFontSize);
        Assert.True(text.resolvedFontSize < 20);
        Assert.True(text.lines.Count * lineHeight <= 24 + 0.01f, $"{text.lines.Count} lines at {text.resolvedFontSize}");
        Assert.False(text.overflows);
    }

    // 26 letters at 5.5 pixels overflow the 20 that fit; the word stays whole and the font shrinks until it fits.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_word_wider_than_the_rectangle_shrinks_the_font_instead_of_breaking(bool wrap, bool bestFit)
    {
        using var host = new TestHost();
        var text = MakeText("abcdefghijklmnopqrstuvwxyz", wrap);
        text.bestFit = bestFit;
        text.bestFitMinSize = 4;
        Assert.Equal(new[] { "abcdefghijklmnopqrstuvwxyz" }, text.lines);
        Assert.InRange(text.resolvedFontSize, 10, 20 * 20 / 26f);
        Assert.False(text.overflows);
    }

    [Fact]
    public void A_text_that_cannot_shrink_enough_reports_that_it_overflows()
    {
        using var host = new TestHost();
        var wide = MakeText("a word far too wide to fit even at half the size", false);
        Assert.True(wide.overflows);
        var tall = MakeText("one two three four five six seven eight nine ten", true, height: 24);
        Assert.True(tall.overflows);
        tall.bestFit = true;
        tall.bestFitMinSize = 4;
        Assert.False(tall.overflows);
    }

    [Theory]
    [InlineData("the quick brown fox jumps over", true)]
    [InlineData("one two\n\nthree", true)]
    [InlineData("exactly twenty chars a", true)]
    [InlineData("the quick brown fox jumps over", false)]
    [InlineData("a\nb", false)]
    [InlineData("", true)]
    public void Characters_from_a_reused_buffer_show_exactly_what_the_same_string_shows(string value, bool wrap)
    {
        using var host = new TestHost();
        var fromString = MakeText(value, wrap);
        var fromChars = MakeText("what it showed before", wrap);
        _ = fromChars.lines;
        var buffer = ("<<" + value + ">>").ToCharArray();
        fromChars.SetText(buffer.AsSpan(2, value.Length));
        // The caller writes its next value into the same buffer: the text keeps its own copy.
        buffer.AsSpan().Fill('#');

        Assert.Equal(fromString.lines, fromChars.lines);
        Assert.Equal(fromString.preferredWidth, fromChars.preferredWidth);
        Assert.Equal(fromString.preferredHeight, fromChars.preferredHeight);
        Assert.Equal(value, fromChars.text);
        var rect = new RectF(0, 0, 110, 200);
        var a = new RecordingSurface();
        var b = new RecordingSurface();
        fromString.OnDraw(a, rect, Color.white);
        fromChars.OnDraw(b, rect, Color.white);
        Assert.Equal(a.calls, b.calls);

        // Back to a string, and to characters again, as a screen and the HUD may take turns.
        fromChars.text = "dd";
        Assert.Equal(new[] { "dd" }, fromChars.lines);
        fromChars.SetText("ee ff");
        Assert.Equal(new[] { "ee ff" }, fromChars.lines);
        Assert.Equal("ee ff", fromChars.text);
    }

    [Fact]
    public void A_number_set_from_characters_every_frame_is_laid_out_and_drawn_without_garbage()
    {
        using var host = new TestHost();
        var text = MakeText("0", wrap: true);
        text.bestFit = true;
        var surface = new SilentSurface();
        var rect = new RectF(0, 0, 110, 200);
        var buffer = new char[32];
        void Show(int value)
        {
            value.TryFormat(buffer, out var written, "0 km/h", System.Globalization.CultureInfo.InvariantCulture);
            text.SetText(buffer.AsSpan(0, written));
            text.OnDraw(surface, rect, Color.white);
        }
        // Warm: the first values grow the component's own buffers once.
        for (var i = 0; i < 200; i++) Show(i * 37);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5000; i++) Show(i * 7919 % 100_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5200, surface.texts);
        Assert.Equal($"{4999 * 7919 % 100_000} km/h", text.text);
    }
}
