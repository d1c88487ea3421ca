using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Scenes;

/// <summary>Choosing the road of the day: from the game mode page's DAILY RUN, or at start with <c>--daily</c>.</summary>
public static class DailyChoice
{
    /// <summary>Makes the next race (and its restarts) today's daily run.</summary>
    public static void Choose(GameServices services)
    {
        var day = DailyRoad.DayOf(services.utcNow());
        services.dailyDay = day;
        Log.Info($"Daily run {day}: road {DailyRoad.SeedFor(day)}");
    }

    /// <summary>Straight from the menu into today's daily run, as DAILY RUN on the game mode page does.</summary>
    public static void Play(GameServices services)
    {
        Choose(services);
        GameManager.SetMode(GameMode.DISTANCE_RACE);
        var menu = MenuController.instance;
        if (menu != null) menu.LoadGameScene(0.4f);
        else Log.Warning("--daily: no menu to start the race from");
    }
}
