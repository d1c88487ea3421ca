using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Online.Daily;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The DAILY BOARD page: today's top ten with the player's own row highlighted, reached from the game mode page.</summary>
public static class DailyBoardPage
{
    public const int shownRows = 10;
    private const float width = 960, rowHeight = 110;

    public static DailyBoardScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<DailyBoardScreen>(page.parent, "DailyBoardScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "DAILY BOARD");
        screen.link = page.services.link;
        screen.utcNow = page.services.utcNow;
        screen.dataFolder = GameManager.dataPath;
        screen.ownRow = UiTheme.coin;
        screen.makeGhost = page.services.makeGhost;
        var services = page.services;
        screen.raceGhost = ghost =>
        {
            // The road of the day with the ghost beside the car; a restart races it again, the menu forgets it.
            services.dailyGhost = ghost;
            DailyChoice.Play(services);
        };
        screen.otherRow = UiTheme.text;

        var panel = Panel(t, "Rows", UiTheme.panel, UiTheme.panelEdge);
        Place(panel, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 260 - shownRows * rowHeight / 2 - 20), new Vector2(width, shownRows * rowHeight + 40));
        screen.rows = new Text[shownRows];
        screen.rowBacks = new Image[shownRows];
        for (var i = 0; i < shownRows; i++)
        {
            var back = Node(panel.transform, "Row" + i);
            Stretch(back, 10, 20 + (shownRows - 1 - i) * rowHeight, 10, 20 + i * rowHeight);
            screen.rowBacks[i] = Fill(back, new Color(0f, 0f, 0f, 0f), catchPointer: true);
            var row = i;
            var pick = back.AddComponent<Button>();
            pick.onClick.AddListener(() => screen.Choose(row));
            var label = Label(back.transform, "Text", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
            Stretch(label.sceneObject, 30, 0, 30, 0);
            screen.rows[i] = label;
            label.sceneObject.SetActive(false);
        }
        var status = Label(panel.transform, "Status", "", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleCenter, translate: false);
        Stretch(status.sceneObject, 40, 40, 40, 40);
        screen.status = status;

        var race = Button(t, "RaceThisRunButton", "RACE THIS RUN", ButtonStyle.Primary, screen.RaceChosen);
        Place(race.sceneObject, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 260 - shownRows * rowHeight - 40 - 90), new Vector2(560, 140));

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }
}
