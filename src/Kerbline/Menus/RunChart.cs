using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// A bar chart of the latest runs, drawn with the game's own widgets: one bar per run, oldest on the left, its
/// height the run's distance over the chart's top, and a line across at the best run's distance. The top is the
/// longest of the shown runs and the best, so the best line is always inside the chart.
/// </summary>
public sealed class RunChart : Component
{
    public const int shownRuns = 30;

    /// <summary>The bars, left to right; the chart uses as many as it has runs and hides the rest.</summary>
    public RectTransform[] bars = [];
    public Image?[] barImages = [];
    public RectTransform? bestLine;
    /// <summary>The area the bars stand in, for the bars' and the line's height.</summary>
    public RectTransform? area;
    public Color barColor = Color.white;
    public Color bestBarColor = Color.white;

    private readonly float[] _points = new float[shownRuns];
    private readonly List<RunSavedData> _runs = new(shownRuns);

    /// <summary>Number of runs shown.</summary>
    public int count { get; private set; }
    /// <summary>The top of the chart in metres.</summary>
    public float top { get; private set; }
    /// <summary>Where the best line sits, 0 (bottom) … 1 (top); 0 with no runs.</summary>
    public float bestLevel { get; private set; }

    /// <summary>Bar <paramref name="index"/>'s height, 0 … 1 of the chart.</summary>
    public float PointAt(int index) => _points[index];

    public void Show(RunHistorySavedData history)
    {
        history.Last(shownRuns, _runs);
        count = _runs.Count;
        var best = history.best?.distance ?? 0f;
        top = best;
        foreach (var r in _runs) top = MathF.Max(top, r.distance);
        for (var i = 0; i < shownRuns; i++) _points[i] = i < count && top > 0f ? _runs[i].distance / top : 0f;
        bestLevel = top > 0f ? best / top : 0f;
        Layout(best);
    }

    private void Layout(float best)
    {
        var height = area != null ? area.rect.height : 0f;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            var shown = i < count;
            bar.sceneObject.SetActive(shown);
            if (!shown) continue;
            bar.sizeDelta = new Vector2(bar.sizeDelta.X, MathF.Max(4f, _points[i] * height));
            var image = i < barImages.Length ? barImages[i] : null;
            if (image != null) image.color = _runs[i].distance >= best && best > 0f ? bestBarColor : barColor;
        }
        if (bestLine == null) return;
        bestLine.sceneObject.SetActive(count > 0);
        bestLine.anchoredPosition = new Vector2(bestLine.anchoredPosition.X, bestLevel * height);
    }
}
