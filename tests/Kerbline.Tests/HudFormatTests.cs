/*
 * Checks that HudFormat writes numbers into a caller's buffer as composite formatting would, that
 * Parse answers null for a text it cannot use, and that TryWrite answers false when the buffer is
 * too small.
 */
using System.Globalization;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public class HudFormatTests
{
    [Theory]
    [InlineData("{0:0}", 36.6f, 3, "37")]
    [InlineData("{0:0.0} km", 1.24f, 3, "1.2 km")]
    [InlineData("{0} / {1}", 2f, 3, "2 / 3")]
    [InlineData("{{{0}}}", 5f, 3, "{5}")]
    [InlineData("no value", 5f, 3, "no value")]
    public void Writes_like_composite_formatting(string format, float a, int b, string expected)
    {
        var old = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, so the culture is fixed for the test and
        // restored afterwards.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var f = HudFormat.Parse(format, 2)!;
            var buffer = new char[64];
            Assert.True(f.TryWrite(buffer, out var n, a, b));
            Assert.Equal(expected, new string(buffer, 0, n));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// With one value the only valid hole is {0}; the other rows are an unclosed hole, a stray
    /// brace and a hole without a number.
    /// </summary>
    [Theory]
    [InlineData("{1}", 1)]
    [InlineData("{0", 1)]
    [InlineData("}", 1)]
    [InlineData("{x}", 1)]
    public void Refuses_texts_that_do_not_fit(string format, int arity) => Assert.Null(HudFormat.Parse(format, arity));

    [Fact]
    public void A_value_too_long_for_the_buffer_is_reported_not_cut()
    {
        // 123.500000 needs ten characters and the buffer holds four.
        var f = HudFormat.Parse("{0:0.000000}", 1)!;
        Assert.False(f.TryWrite(new char[4], out _, 123.5f, 0));
    }
}
