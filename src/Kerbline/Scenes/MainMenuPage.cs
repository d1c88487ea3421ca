using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The first page: title, the selected car, the coin balance, the video button and the way to every other page.</summary>
public static class MainMenuPage
{
    public static MenuScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<MenuScreen>(page.parent, "MainMenuScreen", shown: true, road: true);
        var t = screen.transform;
        // The name sits on a plate of its own, so the road's lane lines pass behind it.
        var plate = Panel(t, "TitlePlate", UiTheme.background, UiTheme.panelEdge);
        Place(plate, 0.5f, 0.76f, new Vector2(0, -40), new Vector2(900, 290));
        var title = Label(t, "Title", "KERBLINE", UiTheme.titleSize, UiTheme.primary, translate: false);
        Place(title.sceneObject, 0.5f, 0.76f, Vector2.Zero, new Vector2(1000, 200));
        var tagline = Label(t, "Tagline", "ENDLESS ROAD RACING", UiTheme.smallSize, UiTheme.textMuted);
        Place(tagline.sceneObject, 0.5f, 0.76f, new Vector2(0, -130), new Vector2(1000, 60));

        // The player's car on the road between the title and the buttons.
        var car = Node(t, "SelectedCar");
        Place(car, 0.5f, 0.62f, Vector2.Zero, new Vector2(120, 240));
        var carImage = Fill(car, Color.clear);
        carImage.preserveAspect = true;
        car.AddComponent<MenuCarWidget>().image = carImage;

        // Coin counter, top right.
        MenuScene.CoinBalance(t, new Vector2(-UiTheme.margin - 190, -UiTheme.margin - 60), new Vector2(380, 120), 80, UiTheme.headingSize * 0.8f);

        // A rewarded video pays coins, top left.
        GameModeScene.VideoButton(t, page.services);

        var y = 150f;
        foreach (var (name, text, style, opens) in new[]
        {
            ("RaceButton", "RACE", ButtonStyle.Primary, PageKeys.gameMode),
            ("GarageButton", "GARAGE", ButtonStyle.Secondary, PageKeys.garage),
            ("PowerUpsButton", "POWER-UPS", ButtonStyle.Secondary, PageKeys.shop),
            ("RecordsButton", "RECORDS", ButtonStyle.Secondary, PageKeys.records),
        })
        {
            var b = Button(t, name, text, style, page.Open(opens));
            var h = style == ButtonStyle.Primary ? UiTheme.buttonHeight * 1.25f : UiTheme.buttonHeight;
            Place(b.sceneObject, 0.5f, 0.42f, new Vector2(0, y), new Vector2(UiTheme.buttonWidth, h));
            y -= h + UiTheme.spacing;
        }
        // Settings and the way out share the last row.
        var half = (UiTheme.buttonWidth - UiTheme.spacing) * 0.5f;
        var shift = (half + UiTheme.spacing) * 0.5f;
        var settings = Button(t, "SettingsButton", "SETTINGS", ButtonStyle.Secondary, page.Open(PageKeys.settings));
        Place(settings.sceneObject, 0.5f, 0.42f, new Vector2(-shift, y), new Vector2(half, UiTheme.buttonHeight));
        // The first page has nowhere to go back to: going back from it leaves the game, once the player says so.
        var quit = Button(t, "QuitButton", "QUIT", ButtonStyle.Secondary, () => AskToQuit(page.controller));
        Place(quit.sceneObject, 0.5f, 0.42f, new Vector2(shift, y), new Vector2(half, UiTheme.buttonHeight));
        screen.onBack.AddListener(() => AskToQuit(page.controller));
        screen.onBackSfx = AudioTypes.NONE;
        return screen;
    }

    private static void AskToQuit(MenuController menu) =>
        menu.Prompt(Localization.Shown("QUIT THE GAME?"), () =>
        {
            Log.Info("Quit from the main menu");
            menu.CloseCurrentScreen(true);
            GameHost.Quit();
        }, null);
}
