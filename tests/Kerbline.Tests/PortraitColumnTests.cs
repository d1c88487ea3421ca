/*
 * Lays out a child with PortraitColumn under an expanding canvas for several window sizes, runs
 * one frame so the layout happens, and measures the child's world rectangle.
 */
using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Tests;

public class PortraitColumnTests
{
    [Theory]
    // Portrait windows: the page fills the canvas. Wide ones: a 3:4 column in the middle.
    [InlineData(540, 960, 1080f)]
    [InlineData(1200, 700, 1920f * 0.75f)]
    [InlineData(1920, 1080, 1920f * 0.75f)]
    public void A_page_keeps_to_a_portrait_column(int width, int height, float expectedWidth)
    {
        using var host = new TestHost();
        Screen.width = width;
        Screen.height = height;
        var root = new SceneObject("canvas", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.expand = true;
        var page = new SceneObject("page", root.transform, ui: true);
        page.AddComponent<PortraitColumn>();
        host.Step();
        var r = page.rectTransform.GetWorldRect();
        // Widths are in canvas units, not window pixels: a 540 x 960 window expects 1080, both
        // wide ones 1920 * 0.75 = 1440.
        Assert.Equal(expectedWidth, r.width, 1);
        Assert.Equal(canvas.size.Y, r.height, 1);
        Assert.Equal(canvas.size.X / 2f, r.center.X, 1);
    }
}
