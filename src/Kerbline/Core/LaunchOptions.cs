namespace Kerbline.Core;

/// <summary>
/// How this run was started: switches that the command line or a test sets once, before the first scene, and
/// that the scene builders read from the run's services.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The car is driven by the autopilot instead of the player.</summary>
    public bool autopilot;

    /// <summary>Whom the autopilot drives like.</summary>
    public AutopilotDriver driver = AutopilotDriver.EXPERT;

    /// <summary>Plays online on its own, as a player would: joins or creates a room, races with the autopilot, goes back to the menu.</summary>
    public bool bot;

    /// <summary>A bot that is master starts the race once this many players are in the room.</summary>
    public int minPlayers = 2;

    /// <summary>Races a bot runs before it quits.</summary>
    public int races = 1;

    /// <summary>A bot makes a private room and waits there for the players its code brings.</summary>
    public bool botPrivate;

    /// <summary>A bot joins the private room of this code; none when null.</summary>
    public string? botCode;

    /// <summary>A bot watches the room of this code without a seat, and reports the race's ranking; none when null.</summary>
    public string? botWatch;

    /// <summary>For short test races: the online road's length in world units; 0 keeps the game's own.</summary>
    public float raceLength;

    /// <summary>Where a bot writes its run's report; none when null.</summary>
    public string? botReport;

    /// <summary>Where each finished distance run's inputs are written; none when null.</summary>
    public string? recordPath;

    /// <summary>A recorded run to drive the car with instead of the player; none when null.</summary>
    public RunInputs? replay;

    /// <summary>A debug gift for the save this run uses, applied once after the save is loaded; never set by default.</summary>
    public Action<SavedData>? debugGift;

    /// <summary>What a brand-new player is given once, when this run made their first save.</summary>
    public Action<SavedData>? newPlayerGift;

    /// <summary>Gives the new player's gift once, if this run made the first save.</summary>
    public void ApplyNewPlayerGift(SavedData? save)
    {
        var gift = newPlayerGift;
        if (gift == null || save == null || !SavedData.startedFresh) return;
        newPlayerGift = null;
        gift(save);
    }

    /// <summary>Gives the debug gift once, if the run asked for one.</summary>
    public void ApplyDebugGift(SavedData? save)
    {
        var gift = debugGift;
        if (gift == null || save == null) return;
        debugGift = null;
        gift(save);
    }
}
