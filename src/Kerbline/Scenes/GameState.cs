using Kerbline.Engine;
using Kerbline.Ads;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>
/// The game's process-wide state: the singletons and static events, the save in use, the pickup pool, the language
/// and the casual generator. What belongs to one run lives in its <see cref="GameServices"/> instead.
/// </summary>
public static class GameState
{
    /// <summary>Puts every process-wide game value back to its start, as a fresh process would have it.</summary>
    public static void ResetAll()
    {
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        VfxHolder.ResetForNewProcess();
        Camera3DManager.ResetForNewProcess();
        InventoryWidget.ResetForNewProcess();
        RewardAds.ResetForNewProcess();
        Interactable.Clear();
        ConnectionManager.ResetForNewProcess();
        NetworkAccess.ResetForNewProcess();
        Localization.ResetForNewProcess();
        FadeScreen.ResetForNewProcess();
        Utils.ResetForNewProcess();
        TrackManager.ResetForNewProcess();
    }

    /// <summary>Has every new host reset the game's state with the engine's.</summary>
    public static void RegisterWithHost() => GameHost.RegisterStateReset(ResetAll);
}
