using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Looks;

/// <summary>One text the player can see: the page it was on, where it sits, what it reads.</summary>
internal sealed record ShownText(string page, int stop, string path, string text, bool inFront, bool overflows,
    bool wholeWords, Box inked, float pixels);

/// <summary>A rectangle in window pixels.</summary>
internal readonly record struct Box(float left, float top, float right, float bottom)
{
    public static readonly Box empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    public Box Union(Box o) => new(Math.Min(left, o.left), Math.Min(top, o.top), Math.Max(right, o.right), Math.Max(bottom, o.bottom));
    public bool Overlaps(Box o) => left < o.right && o.left < right && top < o.bottom && o.top < bottom;
}

/// <summary>
/// Walks every page of the game headless, as a player with coins and boosts would meet them: the menu and each
/// of its screens, the prompts of the garage, toasts, the race's HUD, countdown, pause and result. At each stop
/// it notes every text drawn on screen.
/// </summary>
internal static class PageWalk
{
    private static int _stop;

    public static List<ShownText> Walk(Action<TestHost>? beforePages = null)
    {
        var shown = new List<ShownText>();
        _stop = 0;
        // A new host starts the game afresh, language included: the walk reads the pages in the caller's language.
        var language = Localization.lang;
        using var host = new TestHost(frameTime: 0.05f);
        Localization.lang = language;
        Prefs.Reload();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
        var save = SavedData.current!;
        save.playersData.Coins = 100_000;
        for (var i = 0; i < 2; i++)
            foreach (var b in Enum.GetValues<Boosts>()) save.playersData.BuyBoost(b.ToString());
        save.playersData.inventory = [nameof(Boosts.SPEED_BOOST), nameof(Boosts.OIL_SPLAT_BOOST), nameof(Boosts.MONEY_MAGNET_BOOST)];
        beforePages?.Invoke(host);
        var menu = MenuController.instance!;
        Settle(host);
        Snap(shown, "main");

        foreach (var screen in menu.screens.ToArray())
        {
            if (screen == menu.screens[0] || screen is PromptScreen) continue;
            menu.OpenScreen(screen);
            Settle(host);
            Snap(shown, screen.name);
            if (screen is GarageScreen garage) GaragePrompts(host, shown, garage);
            if (screen is UpgradeScreen) UpgradePrompts(host, shown, screen);
            menu.CloseCurrentScreen(true);
            Settle(host);
        }

        // What a player short of coins is told.
        save.playersData.Coins = 0;
        menu.OpenScreen(menu.screens.First(s => s is UpgradeScreen));
        Settle(host);
        foreach (var w in menu.GetComponentsInChildren<UpgradeWidget>(true)) w.TryUpgrade();
        host.Step(8);
        Snap(shown, "toasts");
        GamesToastsController.ShowToast(Localization.Shown("PROPERTY IS ALREADY\nMAXED"), IconStyle.FAIL);
        host.Step(8);
        Snap(shown, "toasts");
        menu.CloseCurrentScreen(true);
        host.AdvanceSeconds(4f);

        host.LoadScene(SceneIndex.race);
        host.Step(2);
        Snap(shown, "race");
        host.AdvanceSeconds(3.6f);
        Snap(shown, "countdown");
        host.AdvanceSeconds(2f);
        var race = MenuController.instance!;
        race.OpenScreen(PauseScreen.instance!);
        Settle(host);
        Snap(shown, "pause");
        race.CloseCurrentScreen(true);
        Settle(host);
        var result = race.screens.First(s => s is DistanceRaceEndsScreen);
        race.OpenScreen(result);
        Settle(host);
        Snap(shown, "result");

        Time.timeScale = 1f;
        Interactable.Clear();
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        return shown;
    }

    private static void GaragePrompts(TestHost host, List<ShownText> shown, GarageScreen garage)
    {
        for (var i = 0; i < GameManager.instance!.vehicles.vehiclesData.Length; i++)
        {
            garage.ScrollNext();
            Settle(host);
            Snap(shown, garage.name + " car " + i);
            if (SavedData.current!.vehiclesData.IsVehicleUnlocked(garage.shownVehicle!.vehicleID)) continue;
            garage.BuyVehicle();
            Settle(host);
            Snap(shown, "buy prompt");
            PromptScreen.instance?.Decline();
            Settle(host);
        }
    }

    private static void UpgradePrompts(TestHost host, List<ShownText> shown, MenuScreen upgrade)
    {
        foreach (var w in upgrade.GetComponentsInChildren<UpgradeWidget>(true))
        {
            w.TryUpgrade();
            Settle(host);
            Snap(shown, "upgrade prompt " + w.propertyType);
            PromptScreen.instance?.Decline();
            Settle(host);
        }
        var colors = upgrade.GetComponentInChildren<ColorListWidget>(true)!;
        var other = colors.itemsInOrder.FirstOrDefault(i => i != colors.current);
        if (other == null) return;
        colors.SetCurrentItem(other);
        colors.ChangeColor();
        Settle(host);
        Snap(shown, "colour prompt");
        PromptScreen.instance?.Decline();
        Settle(host);
    }

    // Long enough for slides and fades of pages and toasts to come to rest.
    private static void Settle(TestHost host) => host.Step(12);

    private static void Snap(List<ShownText> shown, string page)
    {
        // The top page and the toasts are what the player looks at; pages below are covered by it.
        _stop++;
        var top = MenuController.instance?.screensStack.Count > 0 ? MenuController.instance.screensStack.Peek().name : null;
        foreach (var scene in new[] { SceneManager.activeScene, SceneManager.persistentScene })
        {
            if (scene == null) continue;
            foreach (var root in scene.GetRootObjects()) Visit(root.transform, 1f, root.name, page, top, shown);
        }
    }

    private static void Visit(Transform t, float alpha, string path, string page, string? top, List<ShownText> shown)
    {
        var obj = t.sceneObject;
        if (!obj.activeSelf) return;
        var g = obj.GetComponent<CanvasGroup>();
        if (g != null && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0.05f) return;
        var text = obj.GetComponent<Text>();
        if (text != null && text.enabled && text.color.a * alpha > 0.05f && text.text.Trim().Length > 0)
        {
            var parts = path.Split('/');
            var front = parts[0] == "GamesToasts" || parts.Length > 1 && parts[1] == top;
            shown.Add(new ShownText(page, _stop, path, text.text, front, text.overflows, WholeWords(text), Inked(text),
                text.resolvedFontSize * text.rectTransform.canvasScale));
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            Visit(child, alpha, path + "/" + child.sceneObject.name, page, top, shown);
        }
    }

    /// <summary>Where a text's letters land on screen, in pixels, laid out as the text draws them.</summary>
    private static Box Inked(Text field)
    {
        var r = field.rectTransform.GetScreenRect();
        var px = field.resolvedFontSize * field.rectTransform.canvasScale;
        var lineHeight = TextMetrics.LineHeight(px) * field.lineSpacing;
        var lines = field.lines;
        var hf = (int)field.alignment % 3 * 0.5f;
        var vf = (int)field.alignment / 3 * 0.5f;
        var top = r.y + (r.height - lines.Count * lineHeight) * vf;
        var box = Box.empty;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            var w = TextMetrics.Measure(lines[i], px).X;
            var x = r.x + (r.width - w) * hf;
            // The capitals' height, not the line box: a line's room above and below may touch a neighbour's.
            box = box.Union(new Box(x, top + i * lineHeight + px * 0.25f, x + w, top + i * lineHeight + px * 1.0f));
        }
        return box;
    }


    /// <summary>The lines, put back together, give the text's own words: no line ends inside one.</summary>
    private static bool WholeWords(Text field)
    {
        var words = field.text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var laid = string.Join(' ', field.lines).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.SequenceEqual(laid);
    }
}
