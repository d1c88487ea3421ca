using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UIRectTransformTests
{
    // Window 540 × 960, reference 1080 × 1920: one canvas unit is half a pixel; pixels are y-down.
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData("stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData("stretch, inset", 0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 5f, 20f, 520f, 930f)]
    [InlineData("top-left corner", 0f, 1f, 0f, 1f, 0f, 1f, 50f, -100f, 200f, 80f, 25f, 50f, 100f, 40f)]
    [InlineData("bottom-right corner", 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 485f, 905f, 50f, 50f)]
    [InlineData("top stretch bar", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 200f, 0f, 0f, 540f, 100f)]
    [InlineData("pivot off centre", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 270f, 430f, 50f, 50f)]
    public void Anchors_and_pivot_place_the_rectangle_in_window_pixels(string _, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var rt = new SceneObject("r", canvas.transform, true, ui: true).rectTransform;
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        var r = rt.GetScreenRect();
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }

    [Fact]
    public void Offsets_size_a_stretched_rectangle_and_child_rects_follow_parent_changes_and_window_resizes()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var panel = new SceneObject("panel", canvas.transform, true, ui: true).rectTransform;
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new RectF(10, 20, 1040, 1860), panel.GetWorldRect());

        var child = new SceneObject("child", panel, true, ui: true).rectTransform;
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.pivot = new Vector2(1, 1);
        child.sizeDelta = new Vector2(100, 50);
        Assert.Equal(new RectF(950, 1830, 100, 50), child.GetWorldRect());

        panel.offsetMax = new Vector2(0, 0);
        Assert.Equal(new RectF(980, 1870, 100, 50), child.GetWorldRect());

        // Scaling the parent scales the child about the parent's pivot.
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        var pr = panel.GetWorldRect();
        var cr = child.GetWorldRect();
        Assert.Equal(pr.xMax, cr.xMax, 3);
        Assert.Equal(50f, cr.width, 3);

        // The cache is keyed on the window size too.
        panel.localScale = Vector3.One;
        Screen.width = 1080;
        Screen.height = 1920;
        Assert.Equal(1f, child.canvasScale, 4);
        Assert.Equal(new RectF(980, 0, 100, 50), child.GetScreenRect());

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300f, child.rect.width, 3);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    public void Canvas_scale_blends_width_and_height_geometrically(int width, int height, float match, float expected)
    {
        using var host = new TestHost();
        Screen.width = width;
        Screen.height = height;
        var canvas = UITestKit.MakeCanvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(width / expected, canvas.size.X, 2);
        Assert.Equal(height / expected, canvas.size.Y, 2);
    }

    [Theory]
    // The whole reference layout always fits: wide windows keep its height, narrow ones its width.
    [InlineData(1200, 700, 700f / 1920f)]
    [InlineData(540, 1200, 0.5f)]
    [InlineData(540, 960, 0.5f)]
    public void An_expanding_canvas_fits_the_whole_layout(int width, int height, float expected)
    {
        using var host = new TestHost();
        Screen.width = width;
        Screen.height = height;
        var canvas = UITestKit.MakeCanvas();
        canvas.expand = true;
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.True(canvas.size.X >= 1080f - 0.01f && canvas.size.Y >= 1920f - 0.01f);
    }

    [Fact]
    public void Inset_from_a_parent_edge_anchors_to_that_edge()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var rt = new SceneObject("r", canvas.transform, true, ui: true).rectTransform;
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 100, 200);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 40, 300);
        Assert.Equal(new RectF(40, 1920 - 300, 300, 200), rt.GetWorldRect());
    }
}
