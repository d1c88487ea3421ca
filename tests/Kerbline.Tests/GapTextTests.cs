using System.Globalization;
using Kerbline.Online.Race;
using Kerbline.Race;

namespace Kerbline.Tests;

/// <summary>The gap texts written into a buffer read exactly as the formatted strings they replace.</summary>
public class GapTextTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.49f)]
    [InlineData(12.5f)]
    [InlineData(999.6f)]
    [InlineData(1000f)]
    [InlineData(1000.01f)]
    [InlineData(1049.99f)]
    [InlineData(123456.7f)]
    [InlineData(3.4e38f)]
    public void The_marker_distance_reads_as_its_composite_format(float d)
    {
        var formatted = d > 1000f
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} km", d / 1000f)
            : string.Format(CultureInfo.InvariantCulture, "{0:0} m", d);
        Assert.Equal(formatted, PlayerMarkerWidget.DistanceText(d));
    }

    [Theory]
    [InlineData(0, "0 m")]
    [InlineData(12, "+12 m")]
    [InlineData(-5, "\u22125 m")]
    [InlineData(int.MaxValue, "+2147483647 m")]
    [InlineData(int.MinValue, "\u22122147483648 m")]
    public void The_ghost_gap_carries_its_sign_and_whole_metres(int metres, string text)
    {
        Assert.Equal(text, GhostGapWidget.Format(metres));
        Span<char> chars = stackalloc char[16];
        Assert.Equal(text, new string(chars[..GhostGapWidget.Write(metres, chars)]));
    }
}
