namespace Kerbline.Multiplayer;

/// <summary>
/// The multiplayer service of this run, as the composition root chose it (offline, loopback or the network);
/// the screens, the scene loader and the race find it here.
/// </summary>
public static class MultiplayerLink
{
    public static IMultiplayerService? service { get; set; }

    /// <summary>
    /// Starts a bot player (a headless process of this game) on the same room server, so a lone player can
    /// race; null where there is no such thing (offline, tests), and the room view then offers no ADD BOT.
    /// </summary>
    public static Action? addBot { get; set; }

    public static void Clear()
    {
        service = null;
        addBot = null;
    }
}
