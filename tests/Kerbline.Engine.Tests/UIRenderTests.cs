using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UIRenderTests
{
    private static List<DrawCall> Render()
    {
        var surface = new RecordingSurface();
        RenderPipeline.RenderFrame(surface);
        return surface.calls.Where(c => c.kind is "fill" or "quad" or "text" or "clip" or "unclip").ToList();
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_trees_parents_first_with_group_alpha()
    {
        using var host = new TestHost();
        var top = UITestKit.MakeCanvas(sortingOrder: 10);
        var bottom = UITestKit.MakeCanvas(sortingOrder: 0);
        var overlay = UITestKit.MakeImage("overlay", top.transform, new Vector2(540, 960), new Vector2(100, 100));
        overlay.color = Color.blue;
        var panel = UITestKit.MakeImage("panel", bottom.transform, new Vector2(540, 960), new Vector2(400, 400));
        panel.color = Color.red;
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = new SceneObject("label", panel.transform, true, ui: true).AddComponent<Text>();
        label.text = "Go";
        label.color = Color.green;
        var hidden = UITestKit.MakeImage("hidden", bottom.transform, new Vector2(540, 960), new Vector2(100, 100));
        hidden.sceneObject.SetActive(false);
        var offScreen = UITestKit.MakeImage("off", bottom.transform, new Vector2(-500, 960), new Vector2(100, 100));

        var calls = Render();
        Assert.Equal(new[] { "fill", "text", "fill" }, calls.Select(c => c.kind));
        Assert.Equal(Color.red.WithAlpha(0.5f), calls[0].color);
        Assert.Equal(Color.green.WithAlpha(0.5f), calls[1].color);
        Assert.Equal("Go", calls[1].text);
        Assert.Equal(Color.blue, calls[2].color);
        // Screen pixels: a 400-unit square at the canvas centre is 200 pixels wide around (270, 480).
        Assert.Equal(new[] { new Vector2(170, 380), new Vector2(370, 580) }, calls[0].points);
    }

    [Fact]
    public void Masks_clip_children_and_can_hide_their_own_graphic()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var viewport = UITestKit.MakeImage("viewport", canvas.transform, new Vector2(540, 960), new Vector2(200, 200));
        viewport.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        UITestKit.MakeImage("row", viewport.transform, new Vector2(100, 100), new Vector2(200, 50));

        var calls = Render();
        Assert.Equal(new[] { "clip", "fill", "unclip" }, calls.Select(c => c.kind));
        Assert.Equal(new[] { new Vector2(220, 430), new Vector2(320, 530) }, calls[0].points);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 170, 380, 220, 580)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 320, 380, 370, 580)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.25f, 170, 530, 370, 580)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 170, 380, 370, 480)]
    public void A_filled_image_draws_the_filled_part_from_its_origin(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var image = UITestKit.MakeImage("bar", canvas.transform, new Vector2(540, 960), new Vector2(400, 400));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        var quad = Assert.Single(Render());
        Assert.Equal(new Vector2(x0, y0), quad.points![0]);
        Assert.Equal(new Vector2(x1, y1), quad.points[2]);
    }

    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.6f, 3)]
    [InlineData(1f, 1)]
    public void A_radial_fill_covers_one_quadrant_per_quarter(float amount, int quads)
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var image = UITestKit.MakeImage("ring", canvas.transform, new Vector2(540, 960), new Vector2(400, 400));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = amount;

        var calls = Render();
        Assert.Equal(quads, calls.Count);
        if (amount >= 1f) return;
        // Origin at the bottom, clockwise on screen: the first quarter is the bottom-left quadrant.
        Assert.All(calls[0].points!.Take(4), p => Assert.True(p.X <= 270.01f && p.Y >= 479.99f, p.ToString()));
    }

    [Fact]
    public void A_focused_input_field_draws_a_caret_after_its_text()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var field = UITestKit.MakeImage("field", canvas.transform, new Vector2(540, 960), new Vector2(600, 100)).sceneObject.AddComponent<InputField>();
        var text = new SceneObject("text", field.transform, true, ui: true).AddComponent<Text>();
        text.rectTransform.sizeDelta = new Vector2(600, 100);
        field.textComponent = text;
        field.caretBlinkRate = 0;
        field.text = "abc";
        host.ClickAt(UITestKit.Pixel(new Vector2(540, 960)));

        var calls = Render();
        Assert.Equal(new[] { "fill", "text", "fill" }, calls.Select(c => c.kind));
        // The caret sits after "abc": 3 characters of 0.55 × 20 pixels from the text's left edge (120 pixels).
        Assert.Equal(120 + 3 * 0.55f * 20, calls[2].points![0].X, 2);
    }
}
