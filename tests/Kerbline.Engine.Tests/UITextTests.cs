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
}
