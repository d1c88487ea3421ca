namespace Kerbline.Multiplayer;

/// <summary>
/// The multiplayer service of this run, as the composition root chose it (offline, loopback or the network);
/// the screens, the scene loader and the race find it here.
/// </summary>
public static class MultiplayerLink
{
    public static IMultiplayerService? service { get; set; }

    public static void Clear() => service = null;
}
