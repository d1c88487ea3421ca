using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The records page: the chart of the latest runs, the totals, and the best run with "race your best".</summary>
public static class RecordsPage
{
    private const float chartWidth = 960, chartHeight = 640, barsHeight = 440;

    public static RecordsScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<RecordsScreen>(page.parent, "RecordsScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "RECORDS");
        screen.chart = Chart(t, out var empty);
        screen.emptyNote = empty;

        // Two rows of totals under the chart, then the best run, its button and the way back, bottom up from 170.
        screen.runsLabel = Stat(t, "Runs", "RUNS", new Vector2(-245, 870));
        screen.kilometresLabel = Stat(t, "Kilometres", "KILOMETRES", new Vector2(245, 870));
        screen.coinsLabel = Stat(t, "Coins", "COINS", new Vector2(-245, 700));
        screen.crashesLabel = Stat(t, "Crashes", "CRASHES", new Vector2(245, 700));

        var best = Panel(t, "BestRun", UiTheme.panel, UiTheme.panelEdge);
        Place(best, 0.5f, 0f, new Vector2(0, 520), new Vector2(chartWidth, 180));
        var caption = Label(best.transform, "Caption", "BEST RUN", UiTheme.smallSize, UiTheme.textMuted, TextAnchor.UpperLeft);
        Stretch(caption.sceneObject, 40, 100, 40, 20);
        screen.bestLabel = Label(best.transform, "Distance", "\u2014", UiTheme.headingSize * 0.8f, UiTheme.coin, TextAnchor.LowerLeft, translate: false);
        Stretch(screen.bestLabel.sceneObject, 40, 20, 420, 70);
        screen.seedLabel = Label(best.transform, "Seed", "", UiTheme.smallSize, UiTheme.text, TextAnchor.MiddleRight, translate: false);
        Stretch(screen.seedLabel.sceneObject, 420, 20, 40, 20);

        var race = Button(t, "RaceYourBestButton", "RACE YOUR BEST", ButtonStyle.Primary, screen.RaceYourBest);
        Place(race.sceneObject, 0.5f, 0f, new Vector2(0, 330), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        screen.raceYourBestButton = race;
        screen.raceYourBest = seed =>
        {
            page.services.ghostSeed = seed;
            GameManager.SetMode(GameMode.DISTANCE_RACE);
            page.controller.LoadGameScene(0.4f);
        };

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    private static RunChart Chart(Transform t, out SceneObject empty)
    {
        var panel = Panel(t, "Chart", UiTheme.panel, UiTheme.panelEdge);
        Place(panel, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 260 - chartHeight / 2), new Vector2(chartWidth, chartHeight));
        var title = Label(panel.transform, "Title", "LAST 30 RUNS", UiTheme.smallSize, UiTheme.textMuted, TextAnchor.UpperLeft);
        Stretch(title.sceneObject, 40, chartHeight - 100, 40, 30);

        var area = Node(panel.transform, "Bars");
        area.rectTransform.anchorMin = area.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        area.rectTransform.pivot = new Vector2(0.5f, 0f);
        area.rectTransform.anchoredPosition = new Vector2(0, 60);
        area.rectTransform.sizeDelta = new Vector2(chartWidth - 100, barsHeight);
        var floor = Node(area.transform, "Floor");
        floor.rectTransform.anchorMin = new Vector2(0f, 0f);
        floor.rectTransform.anchorMax = new Vector2(1f, 0f);
        floor.rectTransform.pivot = new Vector2(0.5f, 1f);
        floor.rectTransform.sizeDelta = new Vector2(0, 4);
        Fill(floor, UiTheme.panelEdge);

        var chart = panel.AddComponent<RunChart>();
        chart.area = area.rectTransform;
        chart.barColor = UiTheme.secondaryEdge;
        chart.bestBarColor = UiTheme.coin;
        var slot = (chartWidth - 100) / RunChart.shownRuns;
        chart.bars = new RectTransform[RunChart.shownRuns];
        chart.barImages = new Image?[RunChart.shownRuns];
        for (var i = 0; i < RunChart.shownRuns; i++)
        {
            var bar = Node(area.transform, "Bar");
            var rt = bar.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(slot * (i + 0.5f), 0);
            rt.sizeDelta = new Vector2(slot * 0.7f, 4);
            chart.barImages[i] = Fill(bar, UiTheme.secondaryEdge);
            chart.bars[i] = rt;
        }

        var line = Node(area.transform, "BestLine");
        var lrt = line.rectTransform;
        lrt.anchorMin = new Vector2(0f, 0f);
        lrt.anchorMax = new Vector2(1f, 0f);
        lrt.pivot = new Vector2(0.5f, 0.5f);
        lrt.sizeDelta = new Vector2(20, 6);
        Fill(line, UiTheme.coin);
        var tag = Label(line.transform, "Tag", "BEST", UiTheme.smallSize * 0.7f, UiTheme.coin, TextAnchor.LowerRight);
        tag.rectTransform.anchorMin = new Vector2(1f, 0.5f);
        tag.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        tag.rectTransform.pivot = new Vector2(1f, 0f);
        tag.rectTransform.anchoredPosition = new Vector2(0, 8);
        tag.rectTransform.sizeDelta = new Vector2(300, 44);
        chart.bestLine = lrt;

        var note = Label(panel.transform, "Empty", "NO RUNS YET", UiTheme.bodySize, UiTheme.textMuted);
        Stretch(note.sceneObject, 40, 60, 40, 120);
        empty = note.sceneObject;
        return chart;
    }

    private static Text Stat(Transform t, string name, string caption, Vector2 offset)
    {
        var card = Panel(t, name, UiTheme.panel, UiTheme.panelEdge);
        Place(card, 0.5f, 0f, offset, new Vector2(470, 150));
        var label = Label(card.transform, "Caption", caption, UiTheme.smallSize * 0.85f, UiTheme.textMuted, TextAnchor.UpperLeft);
        Stretch(label.sceneObject, 30, 90, 30, 14);
        var value = Label(card.transform, "Value", "0", UiTheme.headingSize * 0.7f, UiTheme.text, TextAnchor.LowerLeft, translate: false);
        Stretch(value.sceneObject, 30, 10, 30, 56);
        return value;
    }
}
