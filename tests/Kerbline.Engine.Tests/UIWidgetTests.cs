using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UIWidgetTests
{
    private static Slider MakeSlider(Transform parent, out RectTransform fill, out RectTransform handle)
    {
        // A track 800 units wide centred at (540, 960): x from 140 to 940.
        var slider = UITestKit.MakeImage("slider", parent, new Vector2(540, 960), new Vector2(800, 60)).sceneObject.AddComponent<Slider>();
        var fillArea = new SceneObject("fill area", slider.transform, true, ui: true).rectTransform;
        fillArea.anchorMin = Vector2.Zero;
        fillArea.anchorMax = Vector2.One;
        fillArea.sizeDelta = Vector2.Zero;
        fill = new SceneObject("fill", fillArea, true, ui: true).rectTransform;
        fill.sizeDelta = Vector2.Zero;
        fill.sceneObject.AddComponent<Image>();
        handle = new SceneObject("handle", fillArea, true, ui: true).rectTransform;
        handle.sizeDelta = new Vector2(40, 0);
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_fill_and_handle()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var slider = MakeSlider(canvas.transform, out var fill, out var handle);
        slider.minValue = 0;
        slider.maxValue = 10;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        UITestKit.PointerDown(host, UITestKit.Pixel(new Vector2(340, 960)));
        Assert.Equal(2.5f, slider.value, 3);
        UITestKit.PointerMove(host, UITestKit.Pixel(new Vector2(740, 970)));
        Assert.Equal(7.5f, slider.value, 3);
        UITestKit.PointerMove(host, UITestKit.Pixel(new Vector2(2000, 970)));
        UITestKit.PointerUp(host, UITestKit.Pixel(new Vector2(2000, 970)));
        Assert.Equal(10f, slider.value, 3);
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);

        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        Assert.Equal(0.3f, handle.anchorMin.X, 4);
        Assert.Equal(940f - 140f, fill.parent is RectTransform p ? p.rect.width : 0, 3);
        Assert.Equal(140f + 240f, fill.GetWorldRect().xMax, 2);

        slider.interactable = false;
        host.ClickAt(UITestKit.Pixel(new Vector2(900, 960)));
        Assert.Equal(3f, slider.value);
    }

    private static InputField MakeInputField(Transform parent, Vector2 center)
    {
        var field = UITestKit.MakeImage("field", parent, center, new Vector2(600, 100)).sceneObject.AddComponent<InputField>();
        var text = new SceneObject("text", field.transform, true, ui: true).AddComponent<Text>();
        text.rectTransform.anchorMin = Vector2.Zero;
        text.rectTransform.anchorMax = Vector2.One;
        text.rectTransform.sizeDelta = Vector2.Zero;
        var placeholder = new SceneObject("placeholder", field.transform, true, ui: true).AddComponent<Text>();
        placeholder.text = "Name…";
        field.textComponent = text;
        field.placeholder = placeholder;
        return field;
    }

    [Fact]
    public void An_input_field_edits_with_the_keyboard_while_focused_and_ends_the_edit_once()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var field = MakeInputField(canvas.transform, new Vector2(540, 1200));
        field.characterLimit = 6;
        var ends = new List<string>();
        var changes = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        field.onValueChanged.AddListener(changes.Add);
        Assert.True(field.placeholder!.enabled);

        UITestKit.Type(host, "ignored");
        Assert.Equal("", field.text);

        host.ClickAt(UITestKit.Pixel(new Vector2(540, 1200)));
        Assert.True(field.isFocused);
        Assert.Same(field.sceneObject, EventSystem.currentSelected);
        // Controls, a direction override and a zero-width mark are typed too, and not taken.
        UITestKit.Type(host, "a\u0007\u202Eb\u200B\u2028d");
        host.PressKey(Key.Left);
        UITestKit.Type(host, "c");
        Assert.Equal("abcd", field.text);
        host.PressKey(Key.Backspace);
        Assert.Equal("abd", field.text);
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);
        Assert.Equal("bd", field.text);
        host.PressKey(Key.End);
        UITestKit.Type(host, "efghij");
        Assert.Equal("bdefgh", field.text); // the character limit stops typing
        Assert.Equal("bdefgh", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        Assert.Empty(ends);

        host.PressKey(Key.Enter);
        host.PressKey(Key.Enter);
        UITestKit.Type(host, "x");
        Assert.Equal(new[] { "bdefgh" }, ends);
        Assert.False(field.isFocused);
        Assert.Equal("bdefgh", field.text);
        Assert.Equal("bdefgh", changes[^1]);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_of_the_focused_field()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var first = MakeInputField(canvas.transform, new Vector2(540, 1200));
        var second = MakeInputField(canvas.transform, new Vector2(540, 600));
        var ends = 0;
        first.onEndEdit.AddListener(_ => ends++);

        host.ClickAt(UITestKit.Pixel(new Vector2(540, 1200)));
        UITestKit.Type(host, "hi");
        host.ClickAt(UITestKit.Pixel(new Vector2(540, 600)));
        Assert.Equal(1, ends);
        Assert.True(second.isFocused);
        Assert.False(first.isFocused);

        host.ClickAt(UITestKit.Pixel(new Vector2(100, 100)));
        Assert.False(second.isFocused);
        Assert.Null(EventSystem.currentSelected);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_only_while_on()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var toggle = UITestKit.MakeImage("toggle", canvas.transform, new Vector2(300, 300), new Vector2(100, 100)).sceneObject.AddComponent<Toggle>();
        var check = UITestKit.MakeImage("check", toggle.transform, Vector2.Zero, new Vector2(10, 10));
        toggle.graphic = check;
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);

        host.ClickAt(UITestKit.Pixel(new Vector2(300, 300)));
        host.ClickAt(UITestKit.Pixel(new Vector2(300, 300)));
        Assert.Equal(new[] { false, true }, states);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        Assert.Equal(2, states.Count);
    }
}
