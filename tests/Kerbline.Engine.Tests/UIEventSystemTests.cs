using System.Numerics;

namespace Kerbline.Engine.Tests;

public class UIEventSystemTests
{
    private static readonly Vector2 Size = new(200, 200);

    private sealed class RejectAll : Component, IHitTestFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void Raycast_picks_the_top_most_graphic_first()
    {
        using var host = new TestHost();
        var back = UITestKit.MakeCanvas(sortingOrder: 0);
        var front = UITestKit.MakeCanvas(sortingOrder: 5);
        var at = new Vector2(500, 500);
        var parent = UITestKit.MakeImage("parent", back.transform, at, Size);
        var child = UITestKit.MakeImage("child", parent.transform, Vector2.Zero, Size);
        child.rectTransform.anchorMin = child.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        var laterSibling = UITestKit.MakeImage("later", back.transform, at, Size);
        var pixel = UITestKit.Pixel(at);

        var hits = new List<Graphic>();
        EventSystem.RaycastAll(pixel, hits);
        Assert.Equal(new Graphic[] { laterSibling, child, parent }, hits);

        var overlay = UITestKit.MakeImage("overlay", front.transform, at, Size);
        Assert.Same(overlay, EventSystem.Raycast(pixel));

        // Sorting order, not creation order, decides which canvas is on top.
        front.sortingOrder = -1;
        Assert.Same(laterSibling, EventSystem.Raycast(pixel));

        laterSibling.raycastTarget = false;
        Assert.Same(child, EventSystem.Raycast(pixel));
        child.sceneObject.AddComponent<RejectAll>();
        Assert.Same(parent, EventSystem.Raycast(pixel));
        parent.sceneObject.SetActive(false);
        Assert.Same(overlay, EventSystem.Raycast(pixel));
        Assert.Null(EventSystem.Raycast(UITestKit.Pixel(new Vector2(900, 1800))));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_canvas_group_with_input_off_keeps_its_subtree_from_clicks(bool interactable, bool blocksRaycasts)
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var below = UITestKit.MakeButton("below", canvas.transform, new Vector2(500, 500), Size);
        var panel = UITestKit.MakeRect("panel", canvas.transform, new Vector2(540, 960), new Vector2(1080, 1920));
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = interactable;
        group.blocksRaycasts = blocksRaycasts;
        var inner = UITestKit.MakeRect("inner", panel, new Vector2(540, 960), new Vector2(1080, 1920));
        inner.sceneObject.AddComponent<CanvasGroup>(); // cannot switch back on what the outer group switched off
        var covering = UITestKit.MakeButton("covering", inner, new Vector2(500, 500), Size);
        var elsewhere = UITestKit.MakeButton("elsewhere", inner, new Vector2(200, 200), Size);
        int belowClicks = 0, coveringClicks = 0, elsewhereClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        covering.onClick.AddListener(() => coveringClicks++);
        elsewhere.onClick.AddListener(() => elsewhereClicks++);

        host.ClickAt(UITestKit.Pixel(new Vector2(500, 500)));
        host.ClickAt(UITestKit.Pixel(new Vector2(200, 200)));

        Assert.Equal(0, coveringClicks);
        Assert.Equal(0, elsewhereClicks);
        Assert.False(covering.IsInteractable() && blocksRaycasts);
        // Only a group that lets the pointer through uncovers the button below.
        Assert.Equal(blocksRaycasts ? 0 : 1, belowClicks);

        group.interactable = group.blocksRaycasts = true;
        host.ClickAt(UITestKit.Pixel(new Vector2(500, 500)));
        Assert.Equal(1, coveringClicks);

        // An inner group that ignores its parents decides for itself.
        group.interactable = false;
        inner.sceneObject.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        host.ClickAt(UITestKit.Pixel(new Vector2(200, 200)));
        Assert.Equal(1, elsewhereClicks);
    }

    [Fact]
    public void A_button_fires_once_per_click_and_only_for_down_and_up_on_it()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var a = UITestKit.MakeButton("a", canvas.transform, new Vector2(300, 300), Size);
        var b = UITestKit.MakeButton("b", canvas.transform, new Vector2(700, 300), Size);
        var label = new SceneObject("label", a.transform, true, ui: true).AddComponent<Text>();
        label.rectTransform.sizeDelta = new Vector2(100, 50);
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        var pa = UITestKit.Pixel(new Vector2(300, 300));
        var pb = UITestKit.Pixel(new Vector2(700, 300));

        host.ClickAt(pa, framesAfter: 3);
        Assert.Equal(1, clicksA);

        // A press on the label bubbles to its button.
        Assert.Same(label, EventSystem.Raycast(pa));
        host.ClickAt(pa);
        Assert.Equal(2, clicksA);

        // Down on one button, up on the other: no click for either.
        UITestKit.PointerDown(host, pa);
        UITestKit.PointerMove(host, pb);
        UITestKit.PointerUp(host, pb);
        Assert.Equal((2, 0), (clicksA, clicksB));

        a.interactable = false;
        host.ClickAt(pa);
        Assert.Equal(2, clicksA);
        Assert.Equal(a.colors.disabledColor, a.targetGraphic!.stateTint);
    }

    [Fact]
    public void Pointer_events_bubble_to_the_nearest_handler_and_enter_exit_follow_the_pointer()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var outer = UITestKit.MakeImage("outer", canvas.transform, new Vector2(300, 300), Size);
        var recorder = outer.sceneObject.AddComponent<Recorder>();
        var inner = UITestKit.MakeImage("inner", outer.transform, new Vector2(100, 100), new Vector2(50, 50));
        var p = UITestKit.Pixel(new Vector2(300, 300));

        host.ClickAt(p);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.log);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Same(inner, EventSystem.Raycast(p));

        recorder.log.Clear();
        UITestKit.PointerUp(host, UITestKit.Pixel(new Vector2(900, 1500)));
        Assert.Equal(new[] { "exit" }, recorder.log);
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Masks_clip_hits_to_their_rectangle()
    {
        using var host = new TestHost();
        var canvas = UITestKit.MakeCanvas();
        var viewport = UITestKit.MakeRect("viewport", canvas.transform, new Vector2(500, 500), Size);
        viewport.sceneObject.AddComponent<RectMask2D>();
        var content = UITestKit.MakeImage("content", viewport, new Vector2(100, 100), new Vector2(200, 800));
        Assert.Same(content, EventSystem.Raycast(UITestKit.Pixel(new Vector2(500, 500))));
        Assert.Null(EventSystem.Raycast(UITestKit.Pixel(new Vector2(500, 750))));
    }
}
