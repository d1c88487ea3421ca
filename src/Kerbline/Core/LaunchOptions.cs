namespace Kerbline.Core;

/// <summary>
/// How this run was started: switches that the command line or a test sets once, before the first scene, and
/// that the scene builders read. Reset with the rest of the game's state between tests.
/// </summary>
public sealed class LaunchOptions
{
    public static LaunchOptions current = new();

    /// <summary>The car is driven by the autopilot instead of the player.</summary>
    public bool autopilot;

    /// <summary>A debug gift for the save this run uses, applied once after the save is loaded; never set by default.</summary>
    public Action<SavedData>? debugGift;

    /// <summary>Gives the debug gift once, if the run asked for one.</summary>
    public void ApplyDebugGift(SavedData? save)
    {
        var gift = debugGift;
        if (gift == null || save == null) return;
        debugGift = null;
        gift(save);
    }
}
