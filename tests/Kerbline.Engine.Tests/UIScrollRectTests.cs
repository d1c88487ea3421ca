using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UIScrollRectTests
{
    [Fact]
    public void Dragging_and_the_wheel_scroll_the_content_within_bounds_and_a_drag_clicks_nothing()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var viewport = UITestKit.MakeImage("viewport", canvas.transform, new Vector2(540, 960), new Vector2(600, 400));
        viewport.sceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", viewport.transform, true, ui: true).rectTransform;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content;
        var button = UITestKit.MakeButton("row", content, new Vector2(300, 900), new Vector2(600, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The row's centre is 100 units below the view's top edge (1160).
        var rowPixel = UITestKit.Pixel(new Vector2(540, 1060));
        host.ClickAt(rowPixel);
        Assert.Equal(1, clicks);

        // Drag up by 100 pixels (200 units): the content follows, the press does not click.
        UITestKit.PointerDown(host, rowPixel);
        UITestKit.PointerMove(host, rowPixel - new Vector2(0, 50));
        UITestKit.PointerMove(host, rowPixel - new Vector2(0, 100));
        UITestKit.PointerUp(host, rowPixel - new Vector2(0, 100));
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        Assert.Equal(1, clicks);
        Assert.Equal(1f - 200f / 600f, scroll.verticalNormalizedPosition, 3);

        // The wheel cannot carry the content past its ends.
        Input.SetPointer(UITestKit.Pixel(new Vector2(540, 960)), false);
        Input.AddWheel(-100);
        host.Step();
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }
}
