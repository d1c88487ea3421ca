using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;

namespace Kerbline.Benchmarks;

/// <summary>
/// A menu of 200 widgets (rows of image, label, button and slider in a vertical layout group, a masked list):
/// one frame of layout, hit-testing and pointer events, and one of drawing into a surface that draws nothing.
/// Both must allocate nothing once settled.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private TestHost _host = null!;
    private readonly NullSurface _surface = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var canvas = new SceneObject("Canvas", null, true, ui: true).AddComponent<Canvas>();
        var list = new SceneObject("list", canvas.transform, true, ui: true).rectTransform;
        list.anchorMin = Vector2.Zero;
        list.anchorMax = Vector2.One;
        list.sizeDelta = Vector2.Zero;
        list.sceneObject.AddComponent<RectMask2D>();
        var group = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = true;
        group.childForceExpandHeight = false;
        group.spacing = 4;
        group.padding = new RectOffset(20, 20, 20, 20);
        // 40 rows × 5 widgets = 200 widgets.
        for (var i = 0; i < 40; i++)
        {
            var row = new SceneObject("row" + i, list, true, ui: true);
            row.rectTransform.sizeDelta = new Vector2(0, 90);
            row.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f);
            var label = new SceneObject("label", row.transform, true, ui: true).AddComponent<Text>();
            label.rectTransform.anchorMin = new Vector2(0, 0);
            label.rectTransform.anchorMax = new Vector2(0.5f, 1);
            label.rectTransform.sizeDelta = Vector2.Zero;
            label.text = "Row number " + i + " with a label long enough to wrap";
            label.alignment = TextAnchor.MiddleLeft;
            var button = new SceneObject("button", row.transform, true, ui: true);
            button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.6f, 0.5f);
            button.rectTransform.sizeDelta = new Vector2(120, 70);
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => _frame++);
            var slider = new SceneObject("slider", row.transform, true, ui: true);
            slider.rectTransform.anchorMin = slider.rectTransform.anchorMax = new Vector2(0.85f, 0.5f);
            slider.rectTransform.sizeDelta = new Vector2(250, 40);
            slider.AddComponent<Image>();
            var fill = new SceneObject("fill", slider.transform, true, ui: true);
            fill.rectTransform.sizeDelta = Vector2.Zero;
            var fillImage = fill.AddComponent<Image>();
            fillImage.raycastTarget = false;
            var s = slider.AddComponent<Slider>();
            s.fillRect = fill.rectTransform;
            s.value = i / 40f;
        }
        // Settle layout, text lines and hover state.
        for (var i = 0; i < 3; i++)
        {
            Frame();
            Draw();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Layout, hit-test at a pointer that sweeps over the rows, enter/exit and tint updates.</summary>
    [Benchmark]
    public int Frame()
    {
        _frame++;
        Input.SetPointer(new Vector2(300 + _frame % 7 * 20, 40 + _frame % 40 * 23), false);
        Input.BeginFrame();
        EventSystem.Process();
        return _frame;
    }

    [Benchmark]
    public int Draw()
    {
        _surface.calls = 0;
        RenderPipeline.RenderFrame(_surface);
        return _surface.calls;
    }
}
